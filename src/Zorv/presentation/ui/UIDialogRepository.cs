/*
 * Routes each opening to the dialog its id names. OnAllServiceInitialized has to run first, as it
 * creates the dialogs and fills the id map. After that both Open overloads look the dialog up and
 * hand over to UIDialogBase, which shows it and later calls back.
 */
using Zorv.Core.Services;
using Zorv.Data.Model;

namespace Zorv.Presentation.UI;

/// <summary>The dialog service: one hidden dialog per "DefaultDialog" row on the "Dialog" layer, reused for every opening.</summary>
public sealed class UIDialogRepository : UIIdRepository<UIDialogBase>, IUIDialogRepository
{
    protected override long LayerId => UILayerID.UILayer_Dialog;

    public override void OnAllServiceInitialized() =>
        AddRows(ServiceLocator.Get<IDataModelContainer>()!.CommonMaster.DefaultDialogTable.All.Select(row => (row.Id, row.Address)));

    public void Open(long dialogId, long dialogMessageId, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray) =>
        Dialog(dialogId).Open(dialogMessageId, addInfo, callBack, replaceArray);

    public void Open(long dialogId, string title, string description, string decision, string cancel, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray) =>
        Dialog(dialogId).Open(title, description, decision, cancel, addInfo, callBack, replaceArray);

    /// <summary>
    /// AddRows skips rows whose address is empty or not in the catalog, so their ids throw here
    /// too.
    /// </summary>
    private UIDialogBase Dialog(long dialogId) =>
        Get(dialogId) ?? throw new KeyNotFoundException($"no dialog has the id {dialogId}; check the \"DefaultDialog\" rows and their addresses");
}
