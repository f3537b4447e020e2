/*
 * Tracks which loading indicator is showing and how many Display calls are still open for it, so
 * nested loads share one indicator. OnAllServiceInitialized creates the indicators from the master
 * data, so Display can find them only after that. Display and UnDisplay must come in pairs, while
 * UnDisplayForce drops all open calls at once.
 */
using Platform.Engine.Logging;
using Zorv.Core.Services;
using Zorv.Data.Model;

namespace Zorv.Presentation.UI;

/// <summary>The loading service: one hidden indicator per "DefaultLoading" row on the "Loading" layer.</summary>
public sealed class UILoadingRepository : UIIdRepository<UILoadingBase>, IUILoadingRepository
{
    protected override long LayerId => UILayerID.UILayer_Loading;

    public IUILoading? CurrentDisplayLoading { get; private set; }

    public long CurrentLoadingId { get; private set; }

    public int LoadingStackCount { get; private set; }

    public override void OnAllServiceInitialized() =>
        AddRows(ServiceLocator.Get<IDataModelContainer>()!.CommonMaster.DefaultLoadingTable.All.Select(row => (row.Id, row.Address)));

    /// <summary>
    /// Hides the indicator but keeps it current with its count, so ResumeCurrent can show it again.
    /// </summary>
    public void PauseCurrent() => CurrentDisplayLoading?.UnDisplay();

    public void ResumeCurrent() => CurrentDisplayLoading?.Display();

    public void Display(long loadingId)
    {
        // The count belongs to one id: after two calls for A, a call for B hides A, restarts from
        // 0 and ends at 1, so one UnDisplay hides B.
        if (loadingId != CurrentLoadingId && CurrentDisplayLoading is { } shown)
        {
            LoadingStackCount = 0;
            shown.UnDisplay();
        }
        var loading = Get(loadingId) ?? throw new KeyNotFoundException($"no loading indicator has the id {loadingId}; check the \"DefaultLoading\" rows");
        loading.Display();
        CurrentDisplayLoading = loading;
        CurrentLoadingId = loadingId;
        LoadingStackCount++;
    }

    public void UnDisplay()
    {
        if (CurrentDisplayLoading is not { } shown) return;
        if (LoadingStackCount <= 0)
        {
            // An indicator hidden by a failed Display of another id stays current with nothing to count down.
            Log.Warning("UILoadingRepository: UnDisplay without a matching Display");
            LoadingStackCount = 0;
        }
        else
        {
            LoadingStackCount--;
        }
        // Earlier Display calls are still open, so the indicator stays up.
        if (LoadingStackCount > 0) return;
        shown.UnDisplay();
        Forget();
    }

    public void UnDisplayForce()
    {
        if (CurrentDisplayLoading is not { } shown) return;
        LoadingStackCount = 0;
        shown.UnDisplay();
        Forget();
    }

    private void Forget()
    {
        CurrentDisplayLoading = null;
        CurrentLoadingId = 0;
    }
}
