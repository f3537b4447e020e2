using Platform.Engine.Templates;
using Zorv.Core.Objects;
using Zorv.Core.Services;
using Zorv.Shell.App;

namespace Zorv.Presentation.Scene;

/// <summary>A scene component that switches the post effect off again when the scene object that carries it goes.</summary>
public sealed class PostEffectSpawner : ZorvMonobehaviour
{
    [field: SerializeField]
    public string? AddrID { get; set; }

    [field: SerializeField]
    public bool IsAutoDisable { get; set; } = true;

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
        if (BootStrap.IsRehearsal || !IsAutoDisable) return;
        ServiceLocator.Get<IPostEffectRepository>()?.Disable();
    }
}
