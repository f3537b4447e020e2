/*
 * Covers and uncovers the screen through one current fade, picked from a set built in advance.
 * OnAllServiceInitialized must run before a fade is asked for by id, since it fills the map that
 * Fade looks in. Calls with an id hide the current fade, start theirs and make it current; the
 * "Current" calls act on that fade only when it is in the opposite state. The fade's own update
 * then moves it on and runs the callback. Host messages take the same path.
 */
using System.Globalization;
using Platform.Engine.Rendering;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Model;
using Zorv.Shell.Bridge;

namespace Zorv.Presentation.UI;

/// <summary>
/// The fade service: one hidden fade per "DefaultFade" row (2D fades on the "Fade" layer), one of them current.
/// The host drives it with "FadeIn", "FadeOut", "FadeInCurrent" and "FadeOutCurrent", ignored while a web-view
/// request is pending; the reveals answer "FadeInEnd".
/// </summary>
public sealed class UIFadeRepository : UIIdRepository<UIFadeBase>, IUIFadeRepository
{
    public const string FadeInEndCommand = "FadeInEnd";

    protected override long LayerId => UILayerID.UILayer_Fade;

    public IUIFade? CurrentDisplayFade { get; private set; }

    public override void OnAllServiceInitialized()
    {
        // The rows come first: without a host bridge the method returns just below, and the fades
        // must exist all the same.
        AddRows(ServiceLocator.Get<IDataModelContainer>()!.CommonMaster.DefaultFadeTable.All.Select(row => (row.Id, row.Address)));
        if (ServiceLocator.Get<INativeApplication>() is not { } native) return;
        // The parameter is the fade's name, hashed to get the row id; 0 and 1 mean from the
        // beginning at normal speed.
        native.Subscribe(this, "FadeIn", Unless(p => FadeIn(HashUtils.Create(p.Parameter ?? ""), 0, 1, SendFadeInEnd)));
        native.Subscribe(this, "FadeOut", Unless(p => FadeOut(HashUtils.Create(p.Parameter ?? ""), 0, 1, null)));
        native.Subscribe(this, "FadeInCurrent", Unless(_ => FadeInCurrent(0, 1, SendFadeInEnd)));
        native.Subscribe(this, "FadeOutCurrent", Unless(_ => FadeOutCurrent(0, 1, null)));
    }

    /// <summary>
    /// With no current fade the screen counts as uncovered: ended and faded in, not faded out.
    /// </summary>
    public bool IsFadeEnd() => CurrentDisplayFade?.IsEnd() ?? true;

    public bool IsFadeOut() => CurrentDisplayFade is { } fade && !fade.IsFadeIn();

    public bool IsFadeIn() => CurrentDisplayFade?.IsFadeIn() ?? true;

    public new IUIFade FadeIn(long fadeId, float startTime, float speed, Action? callback)
    {
        var fade = Fade(fadeId);
        // A repeated request joins the running fade, which keeps its start, speed and callback;
        // the new callback is neither stored nor run.
        if (ReferenceEquals(fade, CurrentDisplayFade) && fade.IsFadeIn() && fade.IsPlaying()) return fade;
        HideCurrent();
        // A callback still pending on this fade runs inside the call, while CurrentDisplayFade
        // still names the earlier fade.
        fade.FadeIn(startTime, speed, callback);
        CurrentDisplayFade = fade;
        return fade;
    }

    public new IUIFade FadeOut(long fadeId, float startTime, float speed, Action? callback)
    {
        var fade = Fade(fadeId);
        if (ReferenceEquals(fade, CurrentDisplayFade) && !fade.IsFadeIn() && fade.IsPlaying()) return fade;
        HideCurrent();
        fade.FadeOut(startTime, speed, callback);
        CurrentDisplayFade = fade;
        return fade;
    }

    public new IUIFade FadeInForce(long fadeId)
    {
        HideCurrent();
        var fade = Fade(fadeId);
        fade.FadeInForce();
        CurrentDisplayFade = fade;
        return fade;
    }

    /// <summary>
    /// Only hides: the fade stays current and keeps its pending callback, whereas FadeEndForce
    /// drops that callback first.
    /// </summary>
    public new void FadeInForce() => HideCurrent();

    public new void FadeEndForce()
    {
        CurrentDisplayFade?.ClearCallback();
        HideCurrent();
    }

    public new IUIFade FadeOutForce(long fadeId)
    {
        HideCurrent();
        var fade = Fade(fadeId);
        fade.FadeOutForce();
        CurrentDisplayFade = fade;
        return fade;
    }

    public new void FadeInCurrent(float startTime, float speed, Action? callback)
    {
        // With nothing to uncover the callback runs at once, so a host that sent "FadeInCurrent"
        // still gets its answer.
        if (CurrentDisplayFade is { } fade && !fade.IsFadeIn()) fade.FadeIn(startTime, speed, callback);
        else callback?.Invoke();
    }

    public new void FadeInCurrentForce()
    {
        if (CurrentDisplayFade is { } fade && !fade.IsFadeIn()) fade.FadeInForce();
    }

    public new void FadeOutCurrent(float startTime, float speed, Action? callback)
    {
        // A 2D fade that has not run yet has Speed 0 and counts as faded in, so it can start
        // covering here.
        if (CurrentDisplayFade is { } fade && fade.IsFadeIn()) fade.FadeOut(startTime, speed, callback);
        else callback?.Invoke();
    }

    public new void FadeOutCurrentForce()
    {
        if (CurrentDisplayFade is { } fade && fade.IsFadeIn()) fade.FadeOutForce();
    }

    public void PushFadeCamera(Camera baseCamera)
    {
        // 2D fades return no camera, and the stack check keeps repeated calls from adding a camera
        // twice.
        foreach (var fade in Fades)
            if (fade.GetUnityCamera is { } camera && !baseCamera.StackContains(camera)) baseCamera.AddToStack(camera);
    }

    public bool IsDisplay3DFade() => Fades.Any(fade => fade.Is3DFade && fade.EngineObject.ActiveSelf);

    IUIFade IUIFadeRepository.Get(long fadeId) => Fade(fadeId);

    public void SetCurrentFade(long id) => CurrentDisplayFade = Fade(id);

    public void ClearCurrentFade() => CurrentDisplayFade = null;

    /// <summary>2D fades go on the "Fade" layer; a 3D fade stays where it was made.</summary>
    protected override void AttachInstance(UIFadeBase instance, object? attachState)
    {
        if (!instance.Is3DFade) base.AttachInstance(instance, attachState);
    }

    private IEnumerable<UIFadeBase> Fades => Handles.Select(Get).OfType<UIFadeBase>();

    private UIFadeBase Fade(long fadeId) =>
        Get(fadeId) ?? throw new KeyNotFoundException($"fade ui {fadeId.ToString(CultureInfo.InvariantCulture)} not found please check DefaultFadeData.asset file and set key");

    private void HideCurrent() => CurrentDisplayFade?.EngineObject?.SetActive(false);

    private void SendFadeInEnd() => ServiceLocator.Get<INativeApplication>()?.SendToNative(FadeInEndCommand, "");

    private static Action<INativeApplication.PublishParameter> Unless(Action<INativeApplication.PublishParameter> action) => parameter =>
    {
        // Read as each message arrives, not once at subscription.
        if (!parameter.IsProcessing) action(parameter);
    };
}
