using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>The texts of a dialog message; <see cref="Decision"/> and <see cref="Cancel"/> are the button captions.</summary>
[TableName("DialogMessage")]
[DataTypeName("zorv.Infrastructure.DataModel.DialogMessage")]
public sealed class DialogMessage
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long Id { get; set; }

    public string? Title { get; set; }

    public string? Description { get; set; }

    public string? Decision { get; set; }

    public string? Cancel { get; set; }
}
