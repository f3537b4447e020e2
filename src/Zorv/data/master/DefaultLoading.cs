using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>The template address of a loading-indicator kind.</summary>
[TableName("DefaultLoading")]
[DataTypeName("zorv.Infrastructure.DataModel.DefaultLoading")]
public sealed class DefaultLoading
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long Id { get; set; }

    public string? Address { get; set; }
}
