/*
 * Pins the binary layout of the master databases and the behaviour of the tables read from it. A
 * database is a MessagePack map from table name to an offset and a length, followed by the table
 * blobs, which are plain arrays or LZ4-compressed extensions. The tests build bytes with a
 * DatabaseBuilder, or by hand, and open them with a MemoryDatabase, so writer and reader are
 * checked against fixed bytes and not only against each other. MessagePackHand supplies a payload
 * encoded without the production formatters.
 */
using Zorv.Core.Hash;
using Zorv.Data.Formats;
using Zorv.Data.Master;
using Zorv.Data.Master.Tables;
using CommonBuilder = Zorv.Data.Master.Common.DatabaseBuilder;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectBuilder = Zorv.Data.Master.Project.DatabaseBuilder;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Tests.Data.Master;

public class MasterDatabaseTests
{
    public MasterDatabaseTests() => TestData.Setup();

    /// <summary>Vector B: the common database holding only "SveFileVersion" with two rows.</summary>
    public const string VectorB =
        "81 ae 53 76 65 46 69 6c 65 56 65 72 73 69 6f 6e 92 d2 00 00 00 00 d2 00 00 00 39" +
        "92" +
        "82 a8 53 61 76 65 4e 61 6d 65 d3 8e 74 7d 64 a4 35 c1 7e a7 56 65 72 73 69 6f 6e 01" +
        "82 a8 53 61 76 65 4e 61 6d 65 d3 ae 4d 42 ca fe 38 dd 03 a7 56 65 72 73 69 6f 6e 01";

    private static SaveFileVersion[] SaveRows() =>
    [
        new() { SaveName = HashUtils.Create("DownloadAssetVersion"), Version = 1 },
        new() { SaveName = HashUtils.Create("ApplicationState"), Version = 1 },
    ];

    /// <summary>
    /// The 84 bytes are a 27-byte header and a blob of 57 (0x39): one array marker and two rows of
    /// 28 bytes. Rows lie in signed key order, so 8e74... comes before ae4d...; that first key is
    /// the -8181776751820160642 looked up below.
    /// </summary>
    [Fact]
    public void Builder_reproduces_vector_B_and_reads_it_back()
    {
        var bytes = new CommonBuilder(MessagePackUtil.Resolver).Append(SaveRows()).Build();
        Assert.Equal(TestData.Hex(VectorB).ToHex(), bytes.ToHex());
        Assert.Equal(84, bytes.Length);
        // Without an argument the builder must produce the same bytes as with the explicit
        // resolver.
        Assert.Equal(TestData.Hex(VectorB).ToHex(), new CommonBuilder().Append(SaveRows()).Build().ToHex());

        var db = new CommonDatabase(TestData.Hex(VectorB));
        Assert.Equal(1, db.SaveFileVersionTable.FindBySaveName(-8181776751820160642).Version);
        Assert.Equal(2, db.SaveFileVersionTable.Count);
        // Tables absent from the header come out empty, not null, so their counts can be read.
        Assert.Equal(0, db.ConfigValueTable.Count + db.DefaultDialogTable.Count + db.DefaultFadeTable.Count + db.DefaultLoadingTable.Count
            + db.DefaultNotificationTable.Count + db.DefaultTapEffectTable.Count + db.DialogMessageTable.Count);
        var error = Assert.Throws<KeyNotFoundException>(() => db.ConfigValueTable.FindByName(HashUtils.Create("FrameRate")));
        // The message carries a fixed type name that differs from the C# namespace of the record,
        // so it cannot be derived from typeof.
        Assert.Equal("DataType: zorv.Infrastructure.DataModel.ConfigValue, Key: -133180916058376", error.Message);
        var missing = Assert.Throws<KeyNotFoundException>(() => new CommonDatabase(TestData.Hex("80")).SaveFileVersionTable.FindBySaveName(-8181776751820160642));
        Assert.Equal("DataType: zorv.Infrastructure.DataModel.SaveFileVersion, Key: -8181776751820160642", missing.Message);
    }

    [Fact]
    public void A_hand_made_literal_only_lz4_blob_reads_vector_C()
    {
        // One marker byte, two rows of 52 bytes without their values, and 3 and 13 bytes for the
        // encoded values make 121.
        var u = MessagePackHand.ConfigArray(("FrameRate", "60"), ("InitState", "$/Root/Title"));
        Assert.Equal(121, u.Length);
        // An ext8 holding 0x80 = 128 bytes of type 0x63: five bytes for the unpacked length 0x79 =
        // 121, two bytes of LZ4 literal length, and the payload. The token f0 means 15 literals or
        // more, and 0x6a adds 106, giving 121 with no back-references.
        byte[] blob = [0xc7, 0x80, 0x63, 0xd2, 0, 0, 0, 0x79, 0xf0, 0x6a, .. u];
        // The blob is 131 bytes, so its length fits the last byte of the big-endian int32; a
        // fixture above 255 bytes would need more than this cast.
        byte[] header = [0x81, 0xa6, .. "Config"u8, 0x92, 0xd2, 0, 0, 0, 0, 0xd2, 0, 0, 0, (byte)blob.Length];

        var db = new CommonDatabase([.. header, .. blob]);
        Assert.Equal("60", db.ConfigValueTable.FindByName(HashUtils.Create("FrameRate")).Value);
        Assert.Equal("$/Root/Title", db.ConfigValueTable.FindByName(HashUtils.Create("InitState")).Value);

        // Index 7 is the low byte of the unpacked length. Declaring 120 for 121 literals must fail
        // instead of yielding a cut table.
        blob[7] = 0x78;
        Assert.ThrowsAny<Exception>(() => new CommonDatabase([.. header, .. blob]));
    }

    /// <summary>
    /// The array with one row takes 14 bytes plus the text, so 49 characters give 63 bytes, stored
    /// raw, and 50 give 64, the first size that is compressed.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void Vector_D_threshold_between_raw_and_compressed(int valueLength, bool compressed)
    {
        var row = new ProjDummy { Id = 1, Value = new string('x', valueLength) };
        var bytes = new ProjectBuilder(MessagePackUtil.Resolver).Append([row]).Build();
        // The map marker and table name take 11 bytes; the array marker and two five-byte integers
        // take the other 11.
        var header = TestData.Hex("81 a9 50 72 6f 6a 44 75 6d 6d 79").Length + 11;
        var blob = bytes.AsSpan(header);
        if (compressed)
        {
            // A fixext16 (d8) has no length byte, so its type code sits at index 1; in an ext8 it
            // follows the length at index 2. The unpacked length, 0x40 = 64, comes right after the
            // type.
            Assert.Equal(0x63, blob[blob[0] == 0xd8 ? 1 : 2]);
            Assert.Equal("d200000040", blob.Slice(blob[0] == 0xd8 ? 2 : 3, 5).ToHex());
        }
        else
        {
            Assert.Equal(63, blob.Length);
            Assert.StartsWith(TestData.Hex("91 82 a2 49 64 01 a5 56 61 6c 75 65 d9 31 78 78").ToHex(), blob.ToHex());
        }
        Assert.Equal(row.Value, new ProjectDatabase(bytes).ProjDummyTable.FindById(1).Value);
    }

    /// <summary>
    /// A table appended with no rows still gets a header entry, with offset 0 and length 1 for the
    /// single byte 90, the empty array.
    /// </summary>
    [Fact]
    public void Vector_E_empty_project_database()
    {
        var bytes = new ProjectBuilder(MessagePackUtil.Resolver).Append([]).Build();
        Assert.Equal(TestData.Hex("81 a9 50 72 6f 6a 44 75 6d 6d 79 92 d2 00 00 00 00 d2 00 00 00 01 90").ToHex(), bytes.ToHex());
        Assert.Equal(0, new ProjectDatabase(bytes).ProjDummyTable.Count);
    }

    /// <summary>
    /// Lookup uses the exact, case-sensitive header name, which need not match the record type:
    /// "SveFileVersion" finds the table and "SaveFileVersion" gives null. Correcting the spelling
    /// would break existing data.
    /// </summary>
    [Fact]
    public void Tables_are_found_by_their_exact_header_names()
    {
        var db = new CommonDatabase(TestData.Hex(VectorB));
        Assert.Same(db.SaveFileVersionTable, CommonDatabase.GetTable(db, "SveFileVersion"));
        Assert.Same(db.ConfigValueTable, CommonDatabase.GetTable(db, "Config"));
        Assert.Null(CommonDatabase.GetTable(db, "SaveFileVersion"));
        Assert.Null(CommonDatabase.GetTable(db, "config"));
        var project = new ProjectDatabase(TestData.Hex("80"));
        Assert.Same(project.ProjDummyTable, ProjectDatabase.GetTable(project, "ProjDummy"));

        var meta = CommonDatabase.GetMetaDatabase();
        Assert.Same(meta, CommonDatabase.GetMetaDatabase());
        Assert.Equal(8, meta.Count);
        var config = meta.GetTableInfo("Config")!;
        Assert.Equal(["Name", "Value", "ValueDev", "ValueStg", "ValueProd"], config.Properties.Select(p => p.Name));
        Assert.Equal(typeof(ConfigValueTable), config.TableType);
        var index = Assert.Single(config.Indexes);
        Assert.True(index.IsPrimaryIndex && index.IsUnique);
        Assert.Equal(typeof(SaveFileVersion), meta.GetTableInfo("SveFileVersion")!.DataType);
        Assert.Equal("ProjDummy", Assert.Single(ProjectDatabase.GetMetaDatabase().GetTableInfos()).TableName);
    }

    /// <summary>
    /// Interning is on by default, so repeated addresses share one string; with internString false,
    /// each row keeps its own instance.
    /// </summary>
    [Fact]
    public void Equal_texts_share_one_instance_when_interned()
    {
        DefaultFade[] rows = [new() { Id = 1, Address = "ZorvCom/Fade.prefab" }, new() { Id = 2, Address = "ZorvCom/Fade.prefab" }];
        var bytes = new CommonBuilder(MessagePackUtil.Resolver).Append(rows).Build();
        var interned = new CommonDatabase(bytes).DefaultFadeTable;
        Assert.Same(interned.FindById(1).Address, interned.FindById(2).Address);
        var plain = new CommonDatabase(bytes, internString: false).DefaultFadeTable;
        Assert.NotSame(plain.FindById(1).Address, plain.FindById(2).Address);
    }

    /// <summary>
    /// The table constructor accepts duplicate keys, and only Validate reports them, as one failure
    /// for the pair.
    /// </summary>
    [Fact]
    public void Validate_and_rewrite_cover_every_table()
    {
        var db = new CommonDatabase(
            new ConfigValueTable([new() { Name = 7 }, new() { Name = 7 }]),
            new DefaultDialogTable([]), new DefaultFadeTable([]), new DefaultLoadingTable([]), new DefaultNotificationTable([]),
            new DefaultTapEffectTable([]), new DialogMessageTable([new() { Id = 3, Title = "t" }]), new SaveFileVersionTable(SaveRows().OrderBy(x => x.SaveName).ToArray()));
        var failure = Assert.Single(db.Validate().FailedResults);
        Assert.Equal("Unique failed: Name, value = 7", failure.Message);

        // Writing the database out again does not merge the duplicates, so the copy still has 2
        // rows.
        var copy = new CommonDatabase(db.ToDatabaseBuilder(MessagePackUtil.Resolver).Build());
        Assert.Equal(2, copy.ConfigValueTable.Count);
        Assert.Equal("t", copy.DialogMessageTable.FindById(3).Title);
        Assert.Equal(1, copy.SaveFileVersionTable.FindBySaveName(HashUtils.Create("ApplicationState")).Version);
        Assert.Equal(db.ToDatabaseBuilder().Build(), db.ToDatabaseBuilder(MessagePackUtil.Resolver).Build());
    }

    /// <summary>
    /// Hashed Ids arrive in no useful order, so this also shows that the round trip sorts them.
    /// Every third Description is null, and the Japanese titles exercise multi-byte text.
    /// </summary>
    [Fact]
    public void Big_tables_round_trip_compressed()
    {
        var rows = Enumerable.Range(0, 2000).Select(i => new DialogMessage { Id = HashUtils.Create("m" + i), Title = "タイトル" + i, Description = i % 3 == 0 ? null : "本文" }).ToArray();
        var db = new CommonDatabase(new CommonBuilder(MessagePackUtil.Resolver).Append(rows).Build());
        Assert.Equal(rows.Length, db.DialogMessageTable.Count);
        Assert.Equal("タイトル1234", db.DialogMessageTable.FindById(HashUtils.Create("m1234")).Title);
        var keys = db.DialogMessageTable.All.Select(x => x.Id).ToArray();
        Assert.Equal(keys.Order(), keys);
    }
}

/// <summary>A hand-written MessagePack encoder for fixtures, independent of the production formatters.</summary>
internal static class MessagePackHand
{
    /// <summary>
    /// Writes the rows as a ConfigValue array sorted by signed key hash. Each row is a map of five
    /// (85) whose last three values are nil.
    /// </summary>
    public static byte[] ConfigArray(params (string Name, string Value)[] rows)
    {
        // The row count shares a byte with the marker, which allows at most 15 rows.
        var bytes = new List<byte> { (byte)(0x90 | rows.Length) };
        foreach (var (name, value) in rows.OrderBy(r => HashUtils.Create(r.Name)))
        {
            bytes.Add(0x85);
            Str(bytes, "Name");
            bytes.Add(0xd3);
            // MessagePack integers are big-endian, while BitConverter follows the host, so the
            // bytes are reversed on a little-endian machine.
            bytes.AddRange(BitConverter.GetBytes(HashUtils.Create(name)).Reverse());
            Str(bytes, "Value");
            Str(bytes, value);
            foreach (var key in new[] { "ValueDev", "ValueStg", "ValueProd" })
            {
                Str(bytes, key);
                bytes.Add(0xc0);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Writes the short text form only: the length sits in the low five bits, so the text may take
    /// at most 31 UTF-8 bytes. The 12 bytes of "$/Root/Title" give the marker ac.
    /// </summary>
    private static void Str(List<byte> bytes, string text)
    {
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        bytes.Add((byte)(0xa0 | utf8.Length));
        bytes.AddRange(utf8);
    }
}
