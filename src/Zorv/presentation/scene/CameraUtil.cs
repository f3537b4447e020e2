using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Zorv.Presentation.UI;

namespace Zorv.Presentation.Scene;

public static class CameraUtil
{
    /// <summary>
    /// Stacks the system's overlay cameras onto a base camera: the UI-layer camera, then each 3D fade's own. A
    /// camera already in the stack is not added again.
    /// </summary>
    public static void PushSystemOverrayCamera(Camera baseCamera)
    {
        ServiceLocator.Get<IUILayerRepository>()?.PushUICamera(baseCamera);
        ServiceLocator.Get<IUIFadeRepository>()?.PushFadeCamera(baseCamera);
    }
}
