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

    void SetCurrentFade(long id);

    void ClearCurrentFade();
}
