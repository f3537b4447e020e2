using Zorv.Core.Crypto;
using Zorv.Data.Formats;
using Zorv.Data.Master;

namespace ContentBuilder.Steps;

/// <summary>
/// The two master databases from the rows in content/MasterData, encrypted under the installed key, built in
/// at "Local/MasterData/…" and remote at "MasterData/…" (the remote copy wins once its catalog is loaded).
/// The random vector makes each encryption differ, so unchanged rows keep the last build's file.
/// </summary>
public sealed class MasterDataStep : IContentStep
{
    public const string SourceFolder = "MasterData";
    public const string RemoteFolder = "MasterData";
    public const string LocalFolder = "Local/MasterData";

    private static readonly (string Rows, string File, Func<string, byte[]> Build)[] Databases =
    [
        (MasterDatabaseWriter.CommonRowsFileName, "ZorvComMasterDB.bytes", MasterDatabaseWriter.BuildCommon),
        (MasterDatabaseWriter.ProjectRowsFileName, "ProjMasterDB.bytes", MasterDatabaseWriter.BuildProject),
    ];

    public string Name => "master databases";

    public void Build(ContentBuildContext context)
    {
        if (!EncryptionUtil.IsKeySet) throw new ContentBuildException("no encryption key is installed (the builder takes it from EncryptionKeySource)");
        MessagePackUtil.Initialize();
        foreach (var (rowsFile, fileName, build) in Databases)
        {
            var source = Path.Combine(SourceFolder, rowsFile);
            var text = System.Text.Encoding.UTF8.GetString(context.ReadSource(source));
            byte[] plain;
            try
            {
                plain = build(text);
            }
            catch (Exception e) when (e is not ContentBuildException)
            {
                throw new ContentBuildException($"{context.SourcePath(source)}: {e.Message}", e);
            }
            Add(context, ContentTarget.BuiltIn, $"{LocalFolder}/{fileName}", "local_master", plain);
            Add(context, ContentTarget.Remote, $"{RemoteFolder}/{fileName}", "master", plain);
        }
    }

    private static void Add(ContentBuildContext context, ContentTarget target, string address, string bundle, byte[] plain)
    {
        var bytes = context.ReusePrevious(target, address,
            previous => EncryptedDataFile.DecryptRaw(previous).AsSpan().SequenceEqual(plain),
            () => EncryptedDataFile.EncryptRaw(plain));
        context.AddAsset(target, address, Platform.Assets.Loading.AssetLoaderRegistry.BytesType, bundle, bytes);
    }
}
