using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>The template address of a tap-effect kind.</summary>
[TableName("DefaultTapEffect")]
[DataTypeName("zorv.Infrastructure.DataModel.DefaultTapEffect")]
public sealed class DefaultTapEffect
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long Id { get; set; }

    public string? Address { get; set; }
}
