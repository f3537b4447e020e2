using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>The template address of a fade kind.</summary>
[TableName("DefaultFade")]
[DataTypeName("zorv.Infrastructure.DataModel.DefaultFade")]
public sealed class DefaultFade
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long Id { get; set; }

    public string? Address { get; set; }
}
