using Platform.Engine.Rendering;

namespace Zorv.Presentation.UI;

/// <summary>Screen fades by fade id (the name hash of a "DefaultFade" row) and the current fade.</summary>
public interface IUIFadeRepository
{
    /// <summary>True without a current fade or when it has reached its end.</summary>
    bool IsFadeEnd();

    /// <summary>True when a current fade covers or is covering the screen.</summary>
    bool IsFadeOut();

    /// <summary>True without a current fade or while it uncovers or has uncovered the screen.</summary>
    bool IsFadeIn();

    IUIFade FadeIn(long fadeId, float startTime, float speed, Action? callback);

    IUIFade FadeOut(long fadeId, float startTime, float speed, Action? callback);

    IUIFade FadeInForce(long fadeId);

    /// <summary>Hides the current fade at once; it stays current and keeps its pending callback.</summary>
    void FadeInForce();

    /// <summary>Drops the current fade's pending callback, then hides it.</summary>
    void FadeEndForce();

    IUIFade FadeOutForce(long fadeId);

    void FadeInCurrent(float startTime, float speed, Action? callback);

    void FadeInCurrentForce();

    void FadeOutCurrent(float startTime, float speed, Action? callback);

    void FadeOutCurrentForce();

    /// <summary>Appends to the base camera's stack the camera of every fade that has one and is not in it yet.</summary>
    void PushFadeCamera(Camera baseCamera);

    /// <summary>True while a 3D fade is shown.</summary>
    bool IsDisplay3DFade();

    /// <summary>The fade of an id; an unknown id raises the not-found error.</summary>
    IUIFade Get(long fadeId);

    void SetCurrentFade(long id);

    void ClearCurrentFade();
}
