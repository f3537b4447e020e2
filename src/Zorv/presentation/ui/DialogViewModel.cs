using System.Globalization;
using Zorv.Core.Domain;
using Zorv.Core.Services;
using Zorv.Data.Master;
using Zorv.Data.Model;

namespace Zorv.Presentation.UI;

/// <summary>The message a dialog shows: a copy of a "DialogMessage" row or the caller's texts, its markers filled.</summary>
public sealed class DialogViewModel : ViewModelBase
{
    public DialogMessage? DialogMessage { get; private set; }

    /// <summary>Copies the row of the id and fills the copy; a missing id raises the table's key-not-found error.</summary>
    public void LoadMessage(long dialogMessageId, string[]? replaceArray)
    {
        var row = ServiceLocator.Get<IDataModelContainer>()!.CommonMaster.DialogMessageTable.FindById(dialogMessageId);
        Store(row.Id, row.Title, row.Description, row.Decision, row.Cancel, replaceArray);
    }

    public void LoadMessage(string? title, string? description, string? decision, string? cancel, string[]? replaceArray) =>
        Store(0, title, description, decision, cancel, replaceArray);

    /// <summary>
    /// Replaces every "[[0]]" by replacement 0, then every "[[1]]" by replacement 1, and so on; a replacement that
    /// holds a later marker is filled by the later step. Without a list the text stays as it is.
    /// </summary>
    public static string? ConvertDescription(string? description, string[]? replaceArray)
    {
        if (description is null || replaceArray is null) return description;
        for (var i = 0; i < replaceArray.Length; i++)
            description = description.Replace(Marker(i), replaceArray[i] ?? "", StringComparison.Ordinal);
        return description;
    }

    private static string Marker(int index) => "[[" + index.ToString(CultureInfo.InvariantCulture) + "]]";

    private void Store(long id, string? title, string? description, string? decision, string? cancel, string[]? replaceArray)
    {
        DialogMessage = new DialogMessage
        {
            Id = id,
            Title = title,
            Description = ConvertDescription(description, replaceArray),
            Decision = decision,
            Cancel = cancel,
        };
        SetDirty(true);
    }
}
