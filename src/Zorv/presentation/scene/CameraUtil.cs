using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Zorv.Presentation.UI;

namespace Zorv.Presentation.Scene;

public static class CameraUtil
{
    /// <summary>Stacks the UI camera, then every 3D fade's camera, onto the base camera; cameras already stacked are skipped.</summary>
    public static void PushSystemOverrayCamera(Camera baseCamera)
    {
        ServiceLocator.Get<IUILayerRepository>()?.PushUICamera(baseCamera);
        ServiceLocator.Get<IUIFadeRepository>()?.PushFadeCamera(baseCamera);
    }
}
