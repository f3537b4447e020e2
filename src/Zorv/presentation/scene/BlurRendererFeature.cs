using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Zorv.Presentation.Scene;

/// <summary>
/// Puts a blur pass on the camera of its object while enabled; the camera's post-processing switch and the
/// volume stack decide whether it draws.
/// </summary>
public abstract class BlurRendererFeature : Behaviour
{
    /// <summary>The blur shader, set in authoring data; without one the pass never draws.</summary>
    [field: SerializeField]
    public Shader? Shader { get; set; }

    public IPostProcessPass? Pass { get; private set; }

    protected abstract IPostProcessPass Create();

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        Pass ??= Create();
        if (!camera.PostProcessPasses.Contains(Pass)) camera.PostProcessPasses.Add(Pass);
    }

    protected override void OnDisable()
    {
        if (Pass is not null) GetComponent<Camera>()?.PostProcessPasses.Remove(Pass);
    }
}

public sealed class FastBlurRendererFeature : BlurRendererFeature
{
    protected override IPostProcessPass Create() => new FastBlurRenderPass(() => Shader, World);
}

public sealed class RadialBlurRendererFeature : BlurRendererFeature
{
    protected override IPostProcessPass Create() => new RadialBlurRenderPass(() => Shader, World);
}
