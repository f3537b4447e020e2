using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>The template address of a dialog kind.</summary>
[TableName("DefaultDialog")]
[DataTypeName("zorv.Infrastructure.DataModel.DefaultDialog")]
public sealed class DefaultDialog
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long Id { get; set; }

    public string? Address { get; set; }
}
