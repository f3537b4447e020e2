/*
 * Checks how DataModelContainer loads the master databases and constants, and how it keeps user
 * data. InitializeService loads the common master, then the project master, then the constants,
 * through the asset layer. FakeAssets stands in for that layer and records loads and releases, so
 * tests can assert both the order and that handles are given back. User data is separate from
 * this: it works without InitializeService and is kept per type argument.
 */
using System.Security.Cryptography;
using Zorv.Core.Hash;
using Zorv.Data.Formats;
using Zorv.Data.Master;
using Zorv.Data.Model;
using CommonBuilder = Zorv.Data.Master.Common.DatabaseBuilder;
using ProjectBuilder = Zorv.Data.Master.Project.DatabaseBuilder;

namespace Zorv.Tests.Data.Model;

public class DataModelContainerTests
{
    /// <summary>
    /// The remote address has no prefix, while the bundled copy of the same file sits under
    /// "Local/".
    /// </summary>
    private const string RemoteCommon = "MasterData/ZorvComMasterDB.bytes";
    private const string LocalCommon = "Local/MasterData/ZorvComMasterDB.bytes";
    private const string LocalProject = "Local/MasterData/ProjMasterDB.bytes";
    private const string Const = "Local/Const/AppConstSettings.asset";

    public DataModelContainerTests() => TestData.Setup();

    /// <summary>
    /// Builds an encrypted common database with a single row. Giving the remote and local copies
    /// different frame rates lets a test tell which one was loaded.
    /// </summary>
    private static byte[] Common(string frameRate) => EncryptedDataFile.EncryptRaw(
        new CommonBuilder(MessagePackUtil.Resolver).Append([new ConfigValue { Name = HashUtils.Create("FrameRate"), Value = frameRate }]).Build());

    private static byte[] Project() => EncryptedDataFile.EncryptRaw(new ProjectBuilder(MessagePackUtil.Resolver).Append([new ProjDummy { Id = 1, Value = "p" }]).Build());

    private static string FrameRate(DataModelContainer c) => c.CommonMaster.ConfigValueTable.FindByName(HashUtils.Create("FrameRate")).Value!;

    /// <summary>
    /// Values are objects because the fake serves master files as byte arrays and constants as
    /// settings instances.
    /// </summary>
    private static FakeAssets Assets(params (string, object)[] entries)
    {
        var assets = new FakeAssets();
        foreach (var (address, asset) in entries) assets.Assets[address] = asset;
        return assets;
    }

    [Fact]
    public void Remote_master_wins_over_local_and_constants_come_from_local()
    {
        var assets = Assets((RemoteCommon, Common("30")), (LocalCommon, Common("60")), (LocalProject, Project()), (Const, new AppConstSettings { appVersion = "1.0.0" }));
        var container = new DataModelContainer(assets);
        container.InitializeService();

        Assert.Equal("30", FrameRate(container));
        Assert.Equal("p", container.ProjectMaster.ProjDummyTable.FindById(1).Value);
        Assert.Equal("1.0.0", container.ProjectConst!.appVersion);
        // The local common file is available but never loaded, and the project file falls back to
        // its local address because no remote one exists. The releases follow the same sequence.
        Assert.Equal([RemoteCommon, LocalProject, Const], assets.Loaded);
        Assert.Equal(assets.Loaded, assets.Released);
    }

    [Fact]
    public void Local_master_serves_when_there_is_no_remote_one()
    {
        var container = new DataModelContainer(Assets((LocalCommon, Common("60")), (LocalProject, Project()), (Const, new AppConstSettings())));
        container.InitializeService();
        Assert.Equal("60", FrameRate(container));
        Assert.Equal(LocalCommon, container.FindMasterAddress("ZorvComMasterDB.bytes"));
        // A name found at neither address gives null here; the exception for a missing file is
        // raised by InitializeService.
        Assert.Null(container.FindMasterAddress("Other.bytes"));
    }

    /// <summary>
    /// The common database is set before the project file is read, so it survives the failure. The
    /// exception also stops the constants from being loaded, which is why ProjectConst is null, yet
    /// the handle of the damaged file must still be released.
    /// </summary>
    [Fact]
    public void A_failing_project_file_keeps_the_common_database_and_releases_its_handle()
    {
        // Cut short, not flipped: a flipped byte still decrypts under about one key in 256.
        var damaged = Project()[..^1];
        var assets = Assets((LocalCommon, Common("60")), (LocalProject, damaged), (Const, new AppConstSettings()));
        var container = new DataModelContainer(assets);

        Assert.Throws<InvalidDataException>(container.InitializeService);
        Assert.Equal("60", FrameRate(container));
        Assert.Contains(LocalProject, assets.Released);
        Assert.Null(container.ProjectConst);
    }

    /// <summary>
    /// The message has to name both places searched, so that a missing file can be traced to
    /// either.
    /// </summary>
    [Fact]
    public void A_missing_master_file_fails_naming_both_addresses()
    {
        var error = Assert.Throws<FileNotFoundException>(new DataModelContainer(Assets((Const, new AppConstSettings()))).InitializeService);
        Assert.Contains(RemoteCommon, error.Message);
        Assert.Contains(LocalCommon, error.Message);
    }

    /// <summary>
    /// An asset of the wrong type is treated as no constants rather than an error, and its handle
    /// is still released.
    /// </summary>
    [Fact]
    public void Constants_of_another_type_give_null()
    {
        var assets = Assets((LocalCommon, Common("60")), (LocalProject, Project()), (Const, "not settings"));
        var container = new DataModelContainer(assets);
        container.InitializeService();
        Assert.Null(container.ProjectConst);
        Assert.Contains(Const, assets.Released);
    }

    [Fact]
    public void User_data_is_kept_per_type_argument()
    {
        var container = new DataModelContainer(new FakeAssets());
        // The first request creates the object and initializes it once; later requests return the
        // same instance.
        var first = container.GetUserData<CountingUserData>()!;
        Assert.Same(first, container.GetUserData<CountingUserData>());
        Assert.Equal(1, first.Initialized);

        // An object supplied by the caller replaces the stored one and is not initialized by the
        // container.
        var given = new CountingUserData();
        container.SetUserData(given);
        Assert.Same(given, container.GetUserData<CountingUserData>());
        Assert.Equal(0, given.Initialized);

        // A stored null counts as a value, so the next request returns null instead of creating a
        // new object.
        container.SetUserData<CountingUserData>(null);
        Assert.Null(container.GetUserData<CountingUserData>());

        // The key is the type argument, not the runtime type. The reply with code 5 is stored
        // under ZorvUserDataCommon, so asking for DownloadAssetVersion creates a separate object
        // with code 0.
        container.SetUserData<ZorvUserDataCommon>(new DownloadAssetVersion { code = 5 });
        var byOwnType = container.GetUserData<DownloadAssetVersion>()!;
        Assert.Equal(0, byOwnType.code);
        Assert.Equal(5, container.GetUserData<ZorvUserDataCommon>()!.code);
    }

    private sealed class CountingUserData : UserDataBase
    {
        public int Initialized { get; private set; }

        public override void InitializeUserData() => Initialized++;
    }
}
