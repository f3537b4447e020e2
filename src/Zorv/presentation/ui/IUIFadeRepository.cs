namespace Zorv.Presentation.UI;

/// <summary>Screen fades by fade id (the name hash of a "DefaultFade" row) and the current fade.</summary>
public interface IUIFadeRepository
{
    bool IsFadeEnd();

    bool IsFadeOut();

    bool IsFadeIn();

    IUIFade FadeIn(long fadeId, float startTime, float speed, Action? callback);

    IUIFade FadeOut(long fadeId, float startTime, float speed, Action? callback);

    IUIFade FadeInForce(long fadeId);

    void FadeInForce();

    void FadeEndForce();

    IUIFade FadeOutForce(long fadeId);

    void FadeInCurrent(float startTime, float speed, Action? callback);

    void FadeInCurrentForce();

    void FadeOutCurrent(float startTime, float speed, Action? callback);

    void FadeOutCurrentForce();

    /// <summary>Appends to the base camera's stack the camera of every fade that has one and is not in it yet.</summary>
    void PushFadeCamera(Platform.Engine.Rendering.Camera baseCamera);

    /// <summary>True while a 3D fade is shown.</summary>
    bool IsDisplay3DFade();

    /// <summary>The fade of an id; an unknown id raises the not-found error.</summary>
    IUIFade Get(long fadeId);

    void SetCurrentFade(long id);

    void ClearCurrentFade();
}
