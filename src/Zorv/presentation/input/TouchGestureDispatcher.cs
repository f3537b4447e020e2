using System.Numerics;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Observation;
using Zorv.Core.Services;
using Zorv.Core.Update;
using static Zorv.Presentation.Input.ITouchGestureDispatcher;

namespace Zorv.Presentation.Input;

/// <summary>
/// The gesture service. Each fixed update it reads the touch service's phase and position of up to five fingers,
/// classifies releases (tap within "TouchInput.TapEnableDistance" of the start, flick when the last movement is at
/// least "TouchInput.FlickEnableDistance", else swipe) and notifies every listener, also when no finger touches. A
/// release's gesture is visible in exactly one notification.
/// </summary>
public sealed class TouchGestureDispatcher : ServiceBase, ITouchGestureDispatcher
{
    private static readonly long TapEnableDistance = HashUtils.Create(ConfigKeys.TapEnableDistance);
    private static readonly long FlickEnableDistance = HashUtils.Create(ConfigKeys.FlickEnableDistance);

    public Subject<Parameter> ListenerObserverSubject { get; } = new(32);

    public Parameter CurrentParameter { get; } = new();

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
        SetFixedUpdateEnable(UpdatePriority.Default, 0, false);
        ListenerObserverSubject.RemoveAll();
    }

    public override void OnAllServiceInitialized() => SetFixedUpdateEnable(UpdatePriority.Default, 0, true);

    public Observer<Parameter> AddListener(Action<Parameter> action, ZorvMonobehaviour owner, int priority) =>
        ListenerObserverSubject.AddObserver(action, owner, priority);

    public void RemoveListener(Observer<Parameter> observer) => ListenerObserverSubject.RemoveObserver(observer);

    protected override void FixedUpdateSystem(float deltaTime)
    {
        // The engine's count, not the touch service's: a finger over UI is still walked, with phase None and position zero.
        var touches = ServiceLocator.Get<ITouchChecker>();
        var count = Math.Min(Parameter.FingerCount, PresentationSystem.Current.Touches.TouchCount);
        for (var i = 0; touches is not null && i < count; i++) Track(CurrentParameter.FingerStateArray[i], touches.GetTouch(i), touches.GetTouchPosition(i));
        // A lifted finger's touch is gone from the next frame on; its gesture still shows in one notification only.
        for (var i = count; i < Parameter.FingerCount; i++)
        {
            var finger = CurrentParameter.FingerStateArray[i];
            if (finger.State == EState.Released) finger.GestureKind = EGestureKind.None;
        }
        ListenerObserverSubject.Notify(CurrentParameter);
    }

    private static void Track(FingerState finger, ITouchChecker.ETouchState phase, Vector2 position)
    {
        var ended = phase == ITouchChecker.ETouchState.Ended;
        if (finger.State == EState.Touched)
        {
            if (ended && Vector2.Distance(position, finger.TouchBeginPosition) <= Distance(TapEnableDistance)) finger.GestureKind = EGestureKind.Tap;
            else if (ended && Vector2.Distance(position, finger.TouchBeforePosition) >= Distance(FlickEnableDistance)) finger.GestureKind = EGestureKind.Flick;
            else if (ended) finger.GestureKind = EGestureKind.Swaip;
            if (ended) finger.State = EState.Released;
        }
        else
        {
            finger.GestureKind = EGestureKind.None;
            if (phase == ITouchChecker.ETouchState.Began)
            {
                finger.TouchBeginPosition = position;
                finger.TouchPosition = position;
                finger.State = EState.Touched;
            }
        }
        finger.TouchBeforePosition = finger.TouchPosition;
        finger.TouchPosition = position;
    }

    // Read at every test, so a changed setting takes effect at once; absent counts as 0.
    private static float Distance(long key) => ServiceLocator.Get<IConfig>()?.GetFloat(key, 0f) ?? 0f;
}
