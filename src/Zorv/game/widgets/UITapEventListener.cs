using System.Numerics;
using Platform.Engine.Async;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Game.Widgets;

/// <summary>
/// Tells a click from a long press on a UI element: a release within <see cref="longPressDuration"/> and
/// <see cref="ClickPosition"/> pixels of the press is a click; holding that long within them is a long press, and
/// no click follows; moving further away gives neither.
/// </summary>
public sealed class UITapEventListener : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How far, in pixels, the pointer may wander and still click or long-press.</summary>
    public const int ClickPosition = 40;

    public UIEvent onClick = new();
    public UIEvent onPressDown = new();
    public UIEvent onPressRelease = new();
    public UIEvent onLongPress = new();
    public float longPressDuration = 0.5f;

    private Vector3 _startPosition;
    private bool _isLongPressing;
    private CancellationTokenSource? _longPress;

    public void OnPointerDown(PointerEventData eventData)
    {
        onPressDown.Invoke();
        _startPosition = new Vector3(eventData.Position, 0f);
        if (EngineObject.ActiveInHierarchy) LongPress().Forget();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isLongPressing)
        {
            _isLongPressing = false;
            StopLongPress();
            if (IsNearStart(eventData.Position)) onClick.Invoke();
        }
        onPressRelease.Invoke();
    }

    protected override void OnDestroy() => StopLongPress();

    private async Task LongPress()
    {
        StopLongPress();
        var run = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _longPress = run;
        _isLongPressing = true;
        try
        {
            await EngineTask.Delay(longPressDuration, cancellationToken: run.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (IsNearStart(PresentationSystem.Current.MousePosition)) onLongPress.Invoke();
        _isLongPressing = false;
    }

    private bool IsNearStart(Vector2 position) => Vector2.Distance(position, new Vector2(_startPosition.X, _startPosition.Y)) <= ClickPosition;

    private void StopLongPress()
    {
        if (_longPress is not { } run) return;
        _longPress = null;
        run.Cancel();
        run.Dispose();
    }
}
