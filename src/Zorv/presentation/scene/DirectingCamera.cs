using Platform.Engine.Rendering;
using Zorv.Core.Objects;
using Zorv.Core.Services;

namespace Zorv.Presentation.Scene;

/// <summary>Marks a camera placed in a scene, so that the camera service lists it while it lives.</summary>
public sealed class DirectingCamera : ZorvMonobehaviour
{
    public Camera? Camera { get; private set; }

    protected override void Initialize()
    {
        Camera = GetComponent<Camera>();
        ServiceLocator.Get<ICameraRepository>()?.DirectingCameraList.Add(this);
    }

    protected override void Terminate() => ServiceLocator.Get<ICameraRepository>()?.DirectingCameraList.Remove(this);
}
