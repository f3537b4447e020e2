using Zorv.Core.Assets;
using Zorv.Core.Hash;
using Zorv.Core.Objects;

namespace Zorv.Shell.App;

/// <summary>A loaded scene as a lifetime object: disposing it unloads the engine scene and waits for the unload.</summary>
public abstract class SceneBase : ZorvObject, IScene
{
    private bool _disposed;

    public Handle Handle { get; set; }

    public string? Address { get; set; }

    public SceneLoadHandle? loadHandle { get; set; }

    /// <summary>Set by the scene service: unloads the engine scene.</summary>
    internal Action? Unload { get; set; }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        base.Dispose();
        Unload?.Invoke();
    }
}

/// <summary>The scene the scene service makes for each completed load.</summary>
public sealed class Scene : SceneBase
{
}
