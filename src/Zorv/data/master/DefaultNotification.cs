using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>The template address of a notification kind.</summary>
[TableName("DefaultNotification")]
[DataTypeName("zorv.Infrastructure.DataModel.DefaultNotification")]
public sealed class DefaultNotification
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long Id { get; set; }

    public string? Address { get; set; }
}
