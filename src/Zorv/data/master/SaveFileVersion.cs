using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>The current version of a save name.</summary>
[TableName("SveFileVersion")]
[DataTypeName("zorv.Infrastructure.DataModel.SaveFileVersion")]
public sealed class SaveFileVersion
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long SaveName { get; set; }

    public int Version { get; set; }
}
