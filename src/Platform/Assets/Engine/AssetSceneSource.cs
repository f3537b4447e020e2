using System.Diagnostics.CodeAnalysis;
using Platform.Assets.Operations;
using Platform.Engine.Scenes;
using Platform.Engine.Templates;

namespace Platform.Assets.Engine;

/// <summary>
/// Scenes by address: an entry of type "scene" is a scene named by its address, whose content is the
/// template's roots. The scene holds its content asset until it is unloaded.
/// </summary>
public sealed class AssetSceneSource : ISceneSource, IDisposable
{
    private readonly AssetSystem assets;
    private readonly SceneSystem scenes;
    private readonly Dictionary<Scene, AssetOperationHandle<Template>> held = [];

    public AssetSceneSource(AssetSystem assets, SceneSystem scenes)
    {
        this.assets = assets;
        this.scenes = scenes;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>Scenes loaded from this source and still loaded.</summary>
    public int LoadedCount => held.Count;

    public bool TryGetBuilder(string name, [NotNullWhen(true)] out Action<Scene>? build)
    {
        build = null;
        if (!assets.TryGetAssetType(name, out var type) || type != EngineAssets.SceneType) return false;
        build = scene => Build(name, scene);
        return true;
    }

    /// <summary>
    /// Loads the content asset without blocking, then the scene (at the start of the next frame after the
    /// content is in). Single replaces every loaded scene; additive adds one.
    /// </summary>
    /// <exception cref="ArgumentException">No scene entry has that address.</exception>
    public async Task<Scene> LoadSceneAsync(string address, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!assets.TryGetAssetType(address, out var type) || type != EngineAssets.SceneType)
            throw new ArgumentException($"no scene entry has the address \"{address}\"", nameof(address));
        var content = assets.LoadAssetAsync<Template>(address);
        try
        {
            await content.Task;
            return await scenes.LoadSceneAsync(address, mode);
        }
        finally
        {
            content.Release();
        }
    }

    public void Dispose()
    {
        scenes.SceneUnloaded -= OnSceneUnloaded;
        foreach (var handle in held.Values) handle.Release();
        held.Clear();
    }

    private void Build(string address, Scene scene)
    {
        var content = MainThreadWait.Load<Template>(assets, address);
        if (content.Status != AssetOperationStatus.Succeeded)
        {
            var error = content.OperationException;
            content.Release();
            throw new InvalidOperationException($"scene \"{address}\" could not be loaded: {error?.Message}", error);
        }
        try
        {
            content.Result!.InstantiateAll();
        }
        catch
        {
            content.Release();
            throw;
        }
        held[scene] = content;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (held.Remove(scene, out var content)) content.Release();
    }
}
