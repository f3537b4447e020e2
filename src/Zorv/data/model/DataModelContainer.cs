using Zorv.Core.Services;
using Zorv.Data.Formats;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Data.Model;

/// <summary>
/// Owns the data models. <see cref="InitializeService"/> loads, blocking, both master databases (the remote copy
/// when its address exists, else the local one) and the local constant settings.
/// </summary>
public sealed class DataModelContainer(IDataModelAssets assets) : ServiceBase, IDataModelContainer
{
    public const string ZorvComMasterDataDBName = "ZorvComMasterDB.bytes";
    public const string ProjMasterDataDBName = "ProjMasterDB.bytes";
    public const string ProjConstDataSettingsName = "AppConstSettings.asset";
    public const string MasterDataDirName = "MasterData";

    private readonly Dictionary<Type, IUserData?> _userDataTable = [];

    public CommonDatabase CommonMaster { get; private set; } = null!;

    public ProjectDatabase ProjectMaster { get; private set; } = null!;

    public AppConstSettings? ProjectConst { get; private set; }

    /// <summary>Loads the masters, then the constants. Errors go on to the caller; what loaded before an error stays.</summary>
    public override void InitializeService()
    {
        LoadMaster();
        LoadConst();
    }

    public override void TerminateService() { }

    public T? GetUserData<T>() where T : class, IUserData, new()
    {
        if (!_userDataTable.TryGetValue(typeof(T), out var stored))
        {
            var created = new T();
            _userDataTable[typeof(T)] = created;
            created.InitializeUserData();
            return created;
        }
        return (T?)stored;
    }

    public void SetUserData<T>(T? userData) where T : class, IUserData, new() => _userDataTable[typeof(T)] = userData;

    /// <summary>The remote address "MasterData/<paramref name="fileName"/>" when it exists, else the local one; null when neither does.</summary>
    public string? FindMasterAddress(string fileName)
    {
        var remote = MasterDataDirName + "/" + fileName;
        if (assets.IsAddressExists(remote)) return remote;
        var local = ZorvCommonConst.LocalDirName + "/" + remote;
        return assets.IsAddressExists(local) ? local : null;
    }

    private void LoadMaster()
    {
        CommonMaster = new CommonDatabase(LoadMasterBytes(ZorvComMasterDataDBName), internString: true, MessagePackUtil.Resolver);
        ProjectMaster = new ProjectDatabase(LoadMasterBytes(ProjMasterDataDBName), internString: true, MessagePackUtil.Resolver);
    }

    private byte[] LoadMasterBytes(string fileName)
    {
        var address = FindMasterAddress(fileName)
            ?? throw new FileNotFoundException($"The master database {fileName} is at neither {MasterDataDirName}/{fileName} nor {ZorvCommonConst.LocalDirName}/{MasterDataDirName}/{fileName}.");
        DataModelUtil.LoadDataModelFromAddressable(assets, address, out var bytes);
        return bytes!;
    }

    private void LoadConst()
    {
        var address = ZorvCommonConst.LocalDirName + "/Const/" + ProjConstDataSettingsName;
        var loaded = assets.LoadObject(address);
        ProjectConst = loaded as AppConstSettings;
        assets.UnLoadAsset(address);
    }
}
