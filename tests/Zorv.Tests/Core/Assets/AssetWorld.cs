using System.IO.Compression;
using System.Net;
using System.Text;
using Platform.Assets;
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Zorv.Core.Assets;

namespace Zorv.Tests.Core.Assets;

/// <summary>
/// A kernel world with a built-in content folder and remote content served from a folder through an HTTP
/// handler (no network), put in use by <see cref="AddressableUtil"/>. Remote requests can be held back.
/// </summary>
public sealed class AssetWorld : IDisposable
{
    public const string Domain = "http://content.test/";

    public AssetWorld(IEnumerable<ContentAsset> builtIn, bool withServices = true, IGraphicsBackend? graphics = null)
    {
        Kernel = new KernelWorld(withServices);
        Root = Directory.CreateTempSubdirectory("zorv-assets-").FullName;
        ContentSetWriter.Write(BuiltInFolder, "catalog.json", "builtin", builtIn, CompressionLevel.NoCompression);
        Handler = new FolderHandler(Path.Combine(Root, "server"));
        Assets = new AssetSystem(new AssetSystemOptions
        {
            CacheRoot = Path.Combine(Root, "cache"),
            BuiltInContentFolder = BuiltInFolder,
            HttpClient = new HttpClient(Handler),
        });
        Engine = EngineAssets.Install(Assets, Kernel.World, graphics ?? new NullGraphicsBackend(), new NullAudioBackend());
        AddressableUtil.Use(Assets);
        AddressableUtil.Initialize();
    }

    public KernelWorld Kernel { get; }

    public string Root { get; }

    public string BuiltInFolder => Path.Combine(Root, "builtin");

    public FolderHandler Handler { get; }

    public AssetSystem Assets { get; }

    public EngineAssets Engine { get; }

    /// <summary>Writes a remote content set of the version where its catalog URL points.</summary>
    public void WriteRemote(string version, IEnumerable<ContentAsset> assets) =>
        ContentSetWriter.Write(Path.Combine(Root, "server", "asset", "Android", version), $"catalog_{version}.json", version, assets, CompressionLevel.NoCompression);

    public static ContentAsset Text(string address, string text, string bundle = "main", params string[] labels) =>
        new(address, "text", bundle, Encoding.UTF8.GetBytes(text), labels);

    public static ContentAsset Template(string address, string json, string bundle = "templates") =>
        new(address, EngineAssets.TemplateType, bundle, Encoding.UTF8.GetBytes(json), []);

    /// <summary>A one-object template whose root carries the given component types.</summary>
    public static string TemplateJson(string name, params Type[] components) =>
        "{\"objects\":[{\"name\":\"" + name + "\",\"components\":[" +
        string.Join(",", components.Select(c => "{\"type\":\"" + c.FullName + "\"}")) + "]}]}";

    public void Dispose()
    {
        Engine.Dispose();
        Kernel.Dispose();
        Assets.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Serves files under a folder by URL path; while <see cref="Hold"/> is set, answers wait for it.</summary>
    public sealed class FolderHandler(string folder) : HttpMessageHandler
    {
        private int requests;

        public TaskCompletionSource? Hold { get; set; }

        public int Requests => Volatile.Read(ref requests);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref requests);
            if (Hold is { } hold) await hold.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            var path = Path.Combine(folder, Uri.UnescapeDataString(request.RequestUri!.AbsolutePath.TrimStart('/')));
            return File.Exists(path)
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(await File.ReadAllBytesAsync(path, cancellationToken).ConfigureAwait(false)) }
                : new HttpResponseMessage(HttpStatusCode.NotFound);
        }
    }
}
