/*
 * Gathers the common master tables for one binary, fixing for each record type which long member
 * is its key. Append calls can be chained, since each goes through Add to the base and returns the
 * same builder.
 */
using MessagePack;
using Platform.Tables;

namespace Zorv.Data.Master.Common;

/// <summary>Writes the common master database binary.</summary>
/// <param name="resolver">The record resolver; null takes the serializer's default options at each append.</param>
public sealed class DatabaseBuilder(IFormatterResolver? resolver = null) : DatabaseBuilderBase(resolver)
{
    public DatabaseBuilder Append(IEnumerable<ConfigValue>? dataSource) => Add(dataSource, static x => x.Name);
    public DatabaseBuilder Append(IEnumerable<DefaultDialog>? dataSource) => Add(dataSource, static x => x.Id);
    public DatabaseBuilder Append(IEnumerable<DefaultFade>? dataSource) => Add(dataSource, static x => x.Id);
    public DatabaseBuilder Append(IEnumerable<DefaultLoading>? dataSource) => Add(dataSource, static x => x.Id);
    public DatabaseBuilder Append(IEnumerable<DefaultNotification>? dataSource) => Add(dataSource, static x => x.Id);
    public DatabaseBuilder Append(IEnumerable<DefaultTapEffect>? dataSource) => Add(dataSource, static x => x.Id);
    public DatabaseBuilder Append(IEnumerable<DialogMessage>? dataSource) => Add(dataSource, static x => x.Id);
    /// <summary>
    /// This record is keyed by SaveName and ConfigValue by Name; the other records use Id.
    /// </summary>
    public DatabaseBuilder Append(IEnumerable<SaveFileVersion>? dataSource) => Add(dataSource, static x => x.SaveName);

    /// <summary>
    /// A null source is passed on unchanged; MasterDatabaseWriter relies on that to leave out a
    /// table that was not authored.
    /// </summary>
    private DatabaseBuilder Add<T>(IEnumerable<T>? dataSource, Func<T, long> key)
    {
        AppendCore(dataSource, key);
        return this;
    }
}
