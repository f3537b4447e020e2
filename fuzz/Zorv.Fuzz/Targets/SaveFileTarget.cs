using System.Text;
using Zorv.Core.Hash;
using Zorv.Data.Formats;
using Zorv.Data.Master;
using Zorv.Data.Master.Tables;
using Zorv.Data.Model;
using Zorv.Data.SaveFile;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Fuzz.Targets;

/// <summary>
/// The JSON of a save file, encrypted as the program writes it and loaded through the save-file service.
/// A damaged save loads as no entity and is logged; it never throws.
/// </summary>
public sealed class SaveFileTarget : FuzzTarget
{
    private const string SaveName = ZorvComSaveFileName.DownloadAssetVersion;
    // Made at the first decode: under afl-fuzz, instrumented code may run only once the fuzzer has started.
    private readonly Lazy<VersionsOnly> versions = new(() =>
    {
        FuzzSetup.Run();
        return new VersionsOnly(SaveName, 2);
    });

    public override string Name => "save-file";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var folder = FuzzFiles.Folder("saves");
        var versionTable = versions.Value;
        File.WriteAllBytes(SaveFileSaveLoader.MakePath(folder, SaveName), EncryptedDataFile.EncryptText(Encoding.UTF8.GetString(input)));
        var log = new List<string>();
        var loader = new SaveFileSaveLoader(versionTable, folder, log.Add);
        var called = false;
        loader.Load<DownloadAssetVersionSaveData>(SaveName, (_, _) => called = true);
        if (!called) throw new InvalidOperationException("the load did not call back");
        if (log.Count > 1) throw new InvalidOperationException($"a damaged save was logged {log.Count} times");
        // A save of another version is discarded without a word; only a damaged one is logged.
        return log.FirstOrDefault();
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        yield return ("seed-current.json", Encoding.UTF8.GetBytes("{\"Version\":2,\"DownloadAssetVersion\":\"1.0.3\"}"));
        yield return ("seed-old-version.json", Encoding.UTF8.GetBytes("{\"Version\":1,\"DownloadAssetVersion\":\"0.9\"}"));
    }

    /// <summary>A container holding only the save-file version table.</summary>
    private sealed class VersionsOnly(string saveName, int version) : IDataModelContainer
    {
        public CommonDatabase CommonMaster { get; } = new(
            new ConfigValueTable([]), new DefaultDialogTable([]), new DefaultFadeTable([]), new DefaultLoadingTable([]),
            new DefaultNotificationTable([]), new DefaultTapEffectTable([]), new DialogMessageTable([]),
            new SaveFileVersionTable([new SaveFileVersion { SaveName = HashUtils.Create(saveName), Version = version }]));

        public ProjectDatabase ProjectMaster => throw new NotSupportedException();
        public AppConstSettings? ProjectConst => null;
        public T? GetUserData<T>() where T : class, IUserData, new() => throw new NotSupportedException();
        public void SetUserData<T>(T? userData) where T : class, IUserData, new() => throw new NotSupportedException();
    }
}
