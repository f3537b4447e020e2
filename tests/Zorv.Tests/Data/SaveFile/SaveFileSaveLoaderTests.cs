/*
 * Runs SaveFileSaveLoader against real files in a temporary folder and checks what it writes, what
 * it hands to its callbacks and when it deletes a file. A test first fills the version table
 * through FakeContainer.Versions, then saves or plants bytes at AppStatePath, and loads through
 * LoadAppState. Swapping the table between calls is how an outdated or unknown save name is
 * staged. xUnit builds a new instance for each test, so folder, container and log start fresh.
 */
using System.Text;
using Zorv.Core.Hash;
using Zorv.Data.Formats;
using Zorv.Data.Master;
using Zorv.Data.Master.Tables;
using Zorv.Data.Model;
using Zorv.Data.SaveFile;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Tests.Data.SaveFile;

public sealed class SaveFileSaveLoaderTests : IDisposable
{
    private const string AppState = ZorvComSaveFileName.ApplicationState;
    private readonly TestData.TempFolder _folder = new();
    private readonly FakeContainer _container = new();
    /// <summary>
    /// Receives the loader's log lines. An outdated file must leave it empty, while an unreadable
    /// one adds exactly one line.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly SaveFileSaveLoader _loader;

    public SaveFileSaveLoaderTests()
    {
        // The key is static state, and the tests also call EncryptedDataFile directly, so it has
        // to be set before a test body runs.
        TestData.Setup();
        _loader = new SaveFileSaveLoader(_container, _folder.Path, _log.Add);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Written as a literal so that a change in the name hash breaks the tests. The hash of this
    /// name is -8181776751820160642, and its minus sign appears as "m" in the file name.
    /// </summary>
    private string AppStatePath => Path.Combine(_folder.Path, "m8181776751820160642.bytes");

    /// <summary>
    /// Turns the callback into a return value. This relies on Load calling back before it returns;
    /// otherwise the result is still null and the helper throws.
    /// </summary>
    private (ApplicationStateSaveData? Entity, bool IsClear) LoadAppState()
    {
        (ApplicationStateSaveData?, bool)? result = null;
        _loader.Load<ApplicationStateSaveData>(AppState, (e, clear) => result = (e, clear));
        return result ?? throw new InvalidOperationException("no callback");
    }

    [Fact]
    public void No_file_loads_as_clear_without_consulting_the_table()
    {
        _container.Versions(); // no rows at all: a lookup would throw
        Assert.Equal((null, true), LoadAppState());
    }

    [Fact]
    public void Save_stamps_the_version_and_loads_back()
    {
        _container.Versions((AppState, 3));
        // Version is left unset here: Save writes the table's 3 into the caller's own object, as
        // well as into the file.
        var entity = new ApplicationStateSaveData { IsAllDownloadSuccessOnce = true };
        var called = 0;
        _loader.Save(AppState, entity, () => called++);

        Assert.Equal(1, called);
        Assert.Equal(3, entity.Version);
        Assert.True(File.Exists(AppStatePath));
        // MakePath joins with forward slashes, so the expected path is normalised for Windows.
        Assert.Equal(SaveFileSaveLoader.MakePath(_folder.Path, AppState), AppStatePath.Replace('\\', '/'));
        // The file opens with the IV length as a little-endian 32-bit number, so 16 reads 10 00 00
        // 00.
        Assert.Equal("10000000", File.ReadAllBytes(AppStatePath).AsSpan(0, 4).ToHex());
        Assert.Equal("{\"Version\":3,\"IsAllDownloadSuccessOnce\":true}", EncryptedDataFile.DecryptText(File.ReadAllBytes(AppStatePath)));

        var (loaded, isClear) = LoadAppState();
        Assert.False(isClear);
        Assert.Equal((3, true), (loaded!.Version, loaded.IsAllDownloadSuccessOnce));
        Assert.True(_loader.IsFileExist(AppState));
        Assert.Empty(_log);
    }

    [Fact]
    public void Two_saves_differ_in_bytes_and_leave_no_temporary_file()
    {
        _container.Versions((ZorvComSaveFileName.DownloadAssetVersion, 1));
        var path = SaveFileSaveLoader.MakePath(_folder.Path, ZorvComSaveFileName.DownloadAssetVersion);
        Assert.EndsWith("/m5886975698287403773.bytes", path);
        _loader.Save(ZorvComSaveFileName.DownloadAssetVersion, new DownloadAssetVersionSaveData { DownloadAssetVersion = "1.0.3" });
        var first = File.ReadAllBytes(path);
        _loader.Save(ZorvComSaveFileName.DownloadAssetVersion, new DownloadAssetVersionSaveData { DownloadAssetVersion = "1.0.3" });
        // Equal content must still give different bytes, so comparing files cannot tell whether a
        // save has changed.
        Assert.NotEqual(first, File.ReadAllBytes(path));
        Assert.Equal([path.Replace('/', Path.DirectorySeparatorChar)], Directory.GetFiles(_folder.Path).Select(p => p.Replace('/', Path.DirectorySeparatorChar)));

        DownloadAssetVersionSaveData? loaded = null;
        _loader.Load<DownloadAssetVersionSaveData>(ZorvComSaveFileName.DownloadAssetVersion, (e, _) => loaded = e);
        Assert.Equal("1.0.3", loaded!.DownloadAssetVersion);
    }

    [Fact]
    public void A_version_bump_deletes_the_file()
    {
        _container.Versions((AppState, 1));
        _loader.Save(AppState, new ApplicationStateSaveData { IsAllDownloadSuccessOnce = true });
        // The file stays stamped with 1 while the table now asks for 2, which makes it outdated.
        _container.Versions((AppState, 2));
        Assert.Equal((null, true), LoadAppState());
        Assert.False(File.Exists(AppStatePath));
        // The file is gone by now, so this load takes the no-file path and must give the same
        // result.
        Assert.Equal((null, true), LoadAppState());
    }

    [Fact]
    public void The_version_is_checked_before_the_rest_is_mapped()
    {
        // An old save whose field has another type now: outdated, not a failure.
        _container.Versions((AppState, 2));
        // Mapping "yes" to a bool would fail and be logged. The empty log below therefore shows
        // that version 1 was compared with 2 first.
        File.WriteAllBytes(AppStatePath, EncryptedDataFile.EncryptText("{\"Version\":1,\"IsAllDownloadSuccessOnce\":\"yes\"}"));
        Assert.Equal((null, true), LoadAppState());
        Assert.False(File.Exists(AppStatePath));
        Assert.Empty(_log);
    }

    [Fact]
    public void Vector_G_made_outside_loads()
    {
        _container.Versions((AppState, 1));
        // Lays the format out by hand: IV length 16, the IV, text length 0x40 = 64, then 64 base64
        // characters. That makes 4 + 16 + 4 + 64 = 88 bytes.
        var file = new List<byte>();
        file.AddRange(TestData.Hex("10 00 00 00"));
        file.AddRange(Encoding.ASCII.GetBytes(TestData.TestIv));
        file.AddRange(TestData.Hex("40 00 00 00"));
        file.AddRange(Encoding.ASCII.GetBytes("wIn2yzYrurhb3gWZHJIyWpG6sVZdnF0ShKp0TsYvB9rezEXS89Lr3kfnTiALbx0T"));
        Assert.Equal(88, file.Count);
        File.WriteAllBytes(AppStatePath, file.ToArray());

        var (loaded, isClear) = LoadAppState();
        Assert.False(isClear);
        Assert.Equal((1, true), (loaded!.Version, loaded.IsAllDownloadSuccessOnce));
    }

    /// <summary>
    /// Each row turns a good save into a damaged one. The good file is 88 bytes with its base64
    /// text from offset 24, so index 30 hits the text, and cutting 16 bytes leaves 48 characters
    /// where the length field promises 64. The EncryptText rows decrypt properly and fail later, at
    /// the JSON or at the mapping.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Unreadable => new()
    {
        { "torn mid-payload", good => good[..(good.Length / 2)] },
        { "torn at a block boundary", good => good[..^16] },
        { "empty", _ => [] },
        { "flipped base64", good => { var bad = (byte[])good.Clone(); bad[^3] = (byte)(bad[^3] == 'A' ? 'B' : 'A'); return bad; } },
        { "not base64", good => { var bad = (byte[])good.Clone(); bad[30] = (byte)'-'; return bad; } },
        { "not json", _ => EncryptedDataFile.EncryptText("Version=1") },
        { "json array", _ => EncryptedDataFile.EncryptText("[1]") },
        { "text version", _ => EncryptedDataFile.EncryptText("{\"Version\":\"1\"}") },
        { "matching version, wrong field type", _ => EncryptedDataFile.EncryptText("{\"Version\":1,\"IsAllDownloadSuccessOnce\":3}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_logged_deleted_and_loads_as_clear(string why, Func<byte[], byte[]> damage)
    {
        _container.Versions((AppState, 1));
        // Gives the damage functions a valid file to start from; rows that ignore their argument
        // replace it whole.
        _loader.Save(AppState, new ApplicationStateSaveData { IsAllDownloadSuccessOnce = true });
        File.WriteAllBytes(AppStatePath, damage(File.ReadAllBytes(AppStatePath)));

        Assert.Equal((null, true), LoadAppState());
        Assert.False(File.Exists(AppStatePath), why);
        var line = Assert.Single(_log);
        // The log line has to identify the file without giving away the key.
        Assert.Contains("m8181776751820160642.bytes", line);
        Assert.DoesNotContain(TestData.TestKey, line);
    }

    [Fact]
    public void A_save_name_without_a_version_row_fails_on_save_and_load()
    {
        _container.Versions((AppState, 1));
        _loader.Save(AppState, new ApplicationStateSaveData());
        // Emptied only after a file exists, because a load without a file returns clear before it
        // looks at the table.
        _container.Versions();

        var called = false;
        var save = Assert.Throws<KeyNotFoundException>(() => _loader.Save(AppState, new ApplicationStateSaveData(), () => called = true));
        var load = Assert.Throws<KeyNotFoundException>(() => LoadAppState());
        Assert.Equal("DataType: zorv.Infrastructure.DataModel.SaveFileVersion, Key: -8181776751820160642", save.Message);
        Assert.Equal(save.Message, load.Message);
        Assert.False(called);
        // The failed save and load must both leave the earlier file in place, unlike the outdated
        // and unreadable cases.
        Assert.True(File.Exists(AppStatePath));
    }

    [Fact]
    public void Delete_calls_back_with_or_without_a_file()
    {
        _container.Versions((AppState, 1));
        var calls = 0;
        // No file exists yet, and the callback must run all the same.
        _loader.Delete(AppState, () => calls++);
        _loader.Save(AppState, new ApplicationStateSaveData());
        _loader.Delete(AppState, () => calls++);
        Assert.Equal(2, calls);
        Assert.False(_loader.IsFileExist(AppState));
    }

    [Fact]
    public void A_left_over_temporary_file_does_not_disturb_saving()
    {
        _container.Versions((AppState, 1));
        // Imitates a write that was interrupted. The next save must cope with the stale file under
        // the temporary name and leave none behind.
        File.WriteAllText(AppStatePath + AtomicFile.TemporarySuffix, "half a file");
        _loader.Save(AppState, new ApplicationStateSaveData { IsAllDownloadSuccessOnce = true });
        Assert.True(LoadAppState().Entity!.IsAllDownloadSuccessOnce);
        Assert.False(File.Exists(AppStatePath + AtomicFile.TemporarySuffix));
    }

    [Fact]
    public void Version_settings_merge_by_exact_name()
    {
        var mine = new SaveFileVersionSettings { SaveFileVersionList = [new() { SaveName = "A", Comment = "mine", Version = 1 }] };
        mine.RewriteAndMarge(null);
        mine.RewriteAndMarge(new SaveFileVersionSettings
        {
            SaveFileVersionList = [new() { SaveName = "A", Comment = "theirs", Version = 2 }, new() { SaveName = "a", Version = 5 }],
        });
        // Merging null changed nothing. "A" keeps its own comment but takes version 2, and "a"
        // differs in case, so it is appended as a new entry.
        Assert.Equal([("A", "mine", 2), ("a", null, 5)], mine.SaveFileVersionList.Select(x => (x.SaveName, x.Comment, x.Version)));
    }

    /// <summary>
    /// Serves just the version table. The project database and user data throw, so a loader that
    /// began to use them would fail here.
    /// </summary>
    private sealed class FakeContainer : IDataModelContainer
    {
        /// <summary>
        /// Null until Versions is called, so a test calls that before it uses the loader.
        /// </summary>
        public CommonDatabase CommonMaster { get; private set; } = null!;
        public ProjectDatabase ProjectMaster => throw new NotSupportedException();
        public AppConstSettings? ProjectConst => null;
        public T? GetUserData<T>() where T : class, IUserData, new() => throw new NotSupportedException();
        public void SetUserData<T>(T? userData) where T : class, IUserData, new() => throw new NotSupportedException();

        /// <summary>
        /// Replaces the whole database, and the loader sees the new rows on its next call. Rows are
        /// keyed by the hash of the name, not its text, and sorted by that key before the table
        /// receives them.
        /// </summary>
        public void Versions(params (string Name, int Version)[] rows) => CommonMaster = new CommonDatabase(
            new ConfigValueTable([]), new DefaultDialogTable([]), new DefaultFadeTable([]), new DefaultLoadingTable([]),
            new DefaultNotificationTable([]), new DefaultTapEffectTable([]), new DialogMessageTable([]),
            new SaveFileVersionTable(rows.Select(r => new SaveFileVersion { SaveName = HashUtils.Create(r.Name), Version = r.Version }).OrderBy(r => r.SaveName).ToArray()));
    }
}
