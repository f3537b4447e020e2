using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>The project database's placeholder row.</summary>
[TableName("ProjDummy")]
[DataTypeName("zorv.Infrastructure.DataModel.ProjDummy")]
public sealed class ProjDummy
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long Id { get; set; }

    public string? Value { get; set; }
}
