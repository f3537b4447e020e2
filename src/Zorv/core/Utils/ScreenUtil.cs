using Platform.Engine.Display;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;

namespace Zorv.Core.Utils;

/// <summary>
/// The scale that fits the design screen (config "DesignWidth" and "DesignHeight", 640 by 1136 by default)
/// into the engine's screen.
/// </summary>
public static class ScreenUtil
{
    private const float DefaultDesignWidth = 640;
    private const float DefaultDesignHeight = 1136;

    /// <summary>The vertical fit for a portrait design, else the horizontal fit.</summary>
    public static float CalresolutionScale() => CalresolutionScale(Screen.Width, Screen.Height);

    public static float CalresolutionScaleVertical() => CalresolutionScaleVertical(Screen.Width, Screen.Height);

    public static float CalresolutionScaleHorizontal() => CalresolutionScaleHorizontal(Screen.Width, Screen.Height);

    internal static float CalresolutionScale(float screenWidth, float screenHeight)
    {
        var (designWidth, designHeight) = DesignSize();
        return designWidth < designHeight
            ? Vertical(designWidth, designHeight, screenWidth, screenHeight)
            : Horizontal(designWidth, designHeight, screenWidth, screenHeight);
    }

    internal static float CalresolutionScaleVertical(float screenWidth, float screenHeight)
    {
        var (designWidth, designHeight) = DesignSize();
        return Vertical(designWidth, designHeight, screenWidth, screenHeight);
    }

    internal static float CalresolutionScaleHorizontal(float screenWidth, float screenHeight)
    {
        var (designWidth, designHeight) = DesignSize();
        return Horizontal(designWidth, designHeight, screenWidth, screenHeight);
    }

    // Below 1 when the screen is relatively taller than the design.
    private static float Vertical(float designWidth, float designHeight, float w, float h)
    {
        var design = designHeight / designWidth;
        var screen = h / w;
        return screen > design ? design / screen : 1f;
    }

    // Below 1 when the screen is relatively narrower than the design.
    private static float Horizontal(float designWidth, float designHeight, float w, float h)
    {
        var design = designWidth / designHeight;
        var screen = w / h;
        return screen < design ? screen / design : 1f;
    }

    private static (float Width, float Height) DesignSize()
    {
        var config = ServiceLocator.Get<IConfig>()
            ?? throw new InvalidOperationException("No configuration service is registered.");
        return (config.GetFloat(HashUtils.Create("DesignWidth"), DefaultDesignWidth),
            config.GetFloat(HashUtils.Create("DesignHeight"), DefaultDesignHeight));
    }
}
