using Platform.Engine.Rendering;

namespace Zorv.Presentation.UI;

/// <summary>One screen fade: fading out covers the screen, fading in uncovers it.</summary>
public interface IUIFade : IUI
{
    void FadeIn(float startTime, float speed, Action? callback);

    void FadeOut(float startTime, float speed, Action? callback);

    void FadeInForce();

    void FadeOutForce();

    /// <summary>Drops the pending end callback without calling it.</summary>
    void ClearCallback();

    bool IsEnd();

    bool IsFadeIn();

    bool IsPlaying();

    bool Is3DFade { get; }

    /// <summary>The fade's own camera; null for 2D fades.</summary>
    Camera? GetUnityCamera { get; }
}

/// <summary>The plain-colour fade, whose colour can be set.</summary>
public interface IUIColorFade : IUIFade
{
    void SetColor(float r, float g, float b, float a);
}
