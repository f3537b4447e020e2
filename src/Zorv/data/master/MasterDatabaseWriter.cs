/*
 * Compiles authored JSON rows into master database binaries, and optionally encrypts them.
 * BuildCommon and BuildProject follow the same path: ReadTables checks the outer object and keeps
 * one JSON array per table, Rows turns each array into typed records keyed by hash, and a
 * DatabaseBuilder serializes them. RowReader notes each member that is asked for, so that
 * leftovers can be reported once the record is made. Wrong input ends the build with an exception
 * instead of being skipped.
 */
using System.Text.Json;
using Zorv.Core.Hash;
using Zorv.Data.Formats;
using CommonBuilder = Zorv.Data.Master.Common.DatabaseBuilder;
using ProjectBuilder = Zorv.Data.Master.Project.DatabaseBuilder;

namespace Zorv.Data.Master;

/// <summary>
/// Turns master rows authored as JSON (one object of table name to row array, names as text) into the master
/// database files. Keys are the name hashes of the names; rows are sorted by signed key, so the output is
/// deterministic apart from the encryption's fresh vector. Unknown tables or members and repeated keys are errors.
/// </summary>
public static class MasterDatabaseWriter
{
    /// <summary>
    /// Names of the input files. BuildEncrypted reads both, so if either is missing the whole call
    /// throws and no pair is returned.
    /// </summary>
    public const string CommonRowsFileName = "ZorvComMasterDB.json";
    public const string ProjectRowsFileName = "ProjMasterDB.json";

    /// <summary>The plain common database binary of <paramref name="rowsJson"/>.</summary>
    public static byte[] BuildCommon(string rowsJson)
    {
        // Each name here needs a matching Rows call below. A name listed without one would be
        // accepted and its rows dropped; a Rows call for a name not listed would always give null.
        var tables = ReadTables(rowsJson, "Config", "DefaultDialog", "DefaultFade", "DefaultLoading", "DefaultNotification", "DefaultTapEffect", "DialogMessage", "SveFileVersion");
        // The initializers do double duty: each Text or Int32 call both fills a member and marks
        // it as known. A member added to a record must be read here too, or rows that use it are
        // rejected.
        return new CommonBuilder(MessagePackUtil.Resolver)
            .Append(Rows(tables, "Config", "Name", static (r, key) => new ConfigValue
            {
                Name = key, Value = r.Text("Value"), ValueDev = r.Text("ValueDev"), ValueStg = r.Text("ValueStg"), ValueProd = r.Text("ValueProd"),
            }))
            .Append(Rows(tables, "DefaultDialog", "Id", static (r, key) => new DefaultDialog { Id = key, Address = r.Text("Address") }))
            .Append(Rows(tables, "DefaultFade", "Id", static (r, key) => new DefaultFade { Id = key, Address = r.Text("Address") }))
            .Append(Rows(tables, "DefaultLoading", "Id", static (r, key) => new DefaultLoading { Id = key, Address = r.Text("Address") }))
            .Append(Rows(tables, "DefaultNotification", "Id", static (r, key) => new DefaultNotification { Id = key, Address = r.Text("Address") }))
            .Append(Rows(tables, "DefaultTapEffect", "Id", static (r, key) => new DefaultTapEffect { Id = key, Address = r.Text("Address") }))
            .Append(Rows(tables, "DialogMessage", "Id", static (r, key) => new DialogMessage
            {
                Id = key, Title = r.Text("Title"), Description = r.Text("Description"), Decision = r.Text("Decision"), Cancel = r.Text("Cancel"),
            }))
            .Append(Rows(tables, "SveFileVersion", "SaveName", static (r, key) => new SaveFileVersion { SaveName = key, Version = r.Int32("Version") }))
            .Build();
    }

    /// <summary>The plain project database binary of <paramref name="rowsJson"/>.</summary>
    public static byte[] BuildProject(string rowsJson)
    {
        var tables = ReadTables(rowsJson, "ProjDummy");
        return new ProjectBuilder(MessagePackUtil.Resolver)
            .Append(Rows(tables, "ProjDummy", "Id", static (r, key) => new ProjDummy { Id = key, Value = r.Text("Value") }))
            .Build();
    }

    /// <summary>
    /// "ZorvComMasterDB.bytes" and "ProjMasterDB.bytes" from the row files in <paramref name="masterDataDirectory"/>,
    /// encrypted under the key installed in <see cref="Core.Crypto.EncryptionUtil"/>.
    /// </summary>
    public static IReadOnlyList<(string FileName, byte[] Bytes)> BuildEncrypted(string masterDataDirectory) =>
    [
        ("ZorvComMasterDB.bytes", EncryptedDataFile.EncryptRaw(BuildCommon(File.ReadAllText(Path.Combine(masterDataDirectory, CommonRowsFileName))))),
        ("ProjMasterDB.bytes", EncryptedDataFile.EncryptRaw(BuildProject(File.ReadAllText(Path.Combine(masterDataDirectory, ProjectRowsFileName))))),
    ];

    private static Dictionary<string, JsonElement> ReadTables(string rowsJson, params string[] tableNames)
    {
        // Comments and trailing commas are allowed because people write these files by hand; other
        // malformed JSON makes Parse throw.
        using var document = JsonDocument.Parse(rowsJson, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("Master rows must be a JSON object of table name to rows.");
        var tables = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var table in document.RootElement.EnumerateObject())
        {
            // Names are compared by exact case, so "config" is refused where "Config" is expected.
            if (!tableNames.Contains(table.Name, StringComparer.Ordinal))
                throw new FormatException($"Unknown master table \"{table.Name}\"; the tables are {string.Join(", ", tableNames)}.");
            if (table.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"The rows of \"{table.Name}\" must be an array.");
            // Clone is needed because the document is disposed when this method returns, and its
            // elements cannot be read after that. TryAdd catches a repeated table, since
            // enumeration yields both properties.
            if (!tables.TryAdd(table.Name, table.Value.Clone())) throw new FormatException($"The table \"{table.Name}\" is given twice.");
        }
        return tables;
    }

    // Null when the table is not authored, so it stays out of the header and loads empty.
    private static List<T>? Rows<T>(Dictionary<string, JsonElement> tables, string tableName, string keyMember, Func<RowReader, long, T> make)
    {
        // An authored but empty array gives an empty list rather than null, so the two cases reach
        // the builder differently.
        if (!tables.TryGetValue(tableName, out var rows)) return null;
        var result = new List<T>();
        // Maps each key to the name that produced it, so the error for a clash can quote the
        // earlier name.
        var names = new Dictionary<long, string>();
        var index = 0;
        foreach (var element in rows.EnumerateArray())
        {
            // Numbering starts at 0, so the first row is reported as "Config row 0".
            var row = new RowReader(element, $"{tableName} row {index++}");
            // A missing member and an explicit JSON null both end here, because Text returns null
            // for either.
            var name = row.Text(keyMember) ?? throw new FormatException($"{row.Where} has no {keyMember}.");
            var key = HashUtils.Create(name);
            // Fails both when a name is repeated and when two different names hash to the same
            // value; in the second case one of them has to be renamed.
            if (!names.TryAdd(key, name)) throw new FormatException($"{row.Where}: the {keyMember} \"{name}\" gives the same key as \"{names[key]}\".");
            result.Add(make(row, key));
            // Must come after make, which is what records the members as read. Called earlier, it
            // would reject every member but the key and "Comment". A DefaultFade row with "Adress"
            // fails here, because only "Id" and "Address" were read.
            row.CheckAllMembersRead();
        }
        return result;
    }

    private sealed class RowReader
    {
        private readonly JsonElement _row;
        /// <summary>
        /// Holds the names asked for, whether or not the row has them, so an optional member that
        /// is absent causes no error.
        /// </summary>
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public RowReader(JsonElement row, string where)
        {
            if (row.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object.");
            _row = row;
            Where = where;
        }

        public string Where { get; }

        public string? Text(string member)
        {
            // Recorded before the lookup, so the name counts as known on every path.
            _read.Add(member);
            if (!_row.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
            // Other kinds are not converted: a value of 5 must be written as "5" to be accepted.
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new FormatException($"{Where}: {member} must be a text.");
        }

        public int Int32(string member)
        {
            _read.Add(member);
            // Only an absent member defaults to 0. An explicit null is an error here, unlike in
            // Text.
            if (!_row.TryGetProperty(member, out var value)) return 0;
            // The kind is tested first because TryGetInt32 throws its own exception for anything
            // but a number. It returns false for values that do not fit, such as 2147483648, or
            // that have a fraction, such as 1.5.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
                ? number
                : throw new FormatException($"{Where}: {member} must be a 32-bit integer.");
        }

        public void CheckAllMembersRead()
        {
            // "Comment" is let through so that authors can annotate a row; its value can be of any
            // kind and does not reach the record.
            foreach (var member in _row.EnumerateObject())
                if (!_read.Contains(member.Name) && member.Name != "Comment")
                    throw new FormatException($"{Where}: unknown member \"{member.Name}\".");
        }
    }
}
