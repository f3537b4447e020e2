using MessagePack;
using Platform.Tables;

namespace Zorv.Data.Master.Project;

/// <summary>Writes the project master database binary.</summary>
/// <param name="resolver">The record resolver; null takes the serializer's default options at each append.</param>
public sealed class DatabaseBuilder(IFormatterResolver? resolver = null) : DatabaseBuilderBase(resolver)
{
    public DatabaseBuilder Append(IEnumerable<ProjDummy>? dataSource)
    {
        AppendCore(dataSource, static x => x.Id);
        return this;
    }
}
