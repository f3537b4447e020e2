using Zorv.Core.Objects;

namespace Zorv.Presentation.Scene;

/// <summary>Base of behaviours that move a camera (the debug camera movers); a camera carries one at a time.</summary>
public abstract class CameraComponentBase : ZorvMonobehaviour
{
    /// <summary>The camera served; null when detached.</summary>
    public CameraBase? Camera { get; private set; }

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    public void AttachCamera(CameraBase camera) => Camera = camera;

    public void DetachCamera(CameraBase camera) => Camera = null;
}
