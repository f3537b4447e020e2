using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.UI;

/// <summary>
/// Delivers pointer events from the touches (on the desktop, synthesised from the mouse) to the topmost raycast
/// target, bubbling up the hierarchy to the first component that handles each event: down on press, up on release to
/// the pressed object, click when released over the same click handler, and begin-drag/drag/end-drag once the pointer
/// moved <see cref="PixelDragThreshold"/> pixels. A click is not sent after a drag began.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<RaycastResult> _hits = [];

    /// <summary>The enabled event system of the current world, or null.</summary>
    public static EventSystem? Current =>
        EngineWorld.CurrentOrNull is { } world ? PresentationSystem.Of(world).EventSystem : null;

    [field: SerializeField]
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>True when the mouse pointer is over a raycast target.</summary>
    public bool IsPointerOverGameObject()
    {
        var system = PresentationSystem.Of(World);
        return RaycastAll(system.MousePosition).Count > 0;
    }

    /// <summary>True when that finger touches the screen this frame over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        var system = PresentationSystem.Of(World);
        foreach (var touch in system.Touches.Touches)
            if (touch.FingerId == pointerId) return RaycastAll(touch.Position).Count > 0;
        return false;
    }

    /// <summary>Raycast targets under a screen point (bottom-left origin), topmost first.</summary>
    public IReadOnlyList<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var system = PresentationSystem.Of(World);
        system.UpdateCanvases();
        var found = new List<(RaycastResult Hit, (int, float, int, int) Order)>();
        foreach (var canvas in system.Canvases)
        {
            if (!canvas.IsRootCanvas || !canvas.IsActiveAndEnabled) continue;
            var camera = canvas.EventCamera;
            if (camera is not null && !camera.IsActiveAndEnabled) continue;
            var canvasOrder = (camera is null ? 1 : 0, camera?.Depth ?? 0, canvas.SortingOrder);
            var index = 0;
            Collect(canvas, camera, canvas.Transform, screenPoint, found, canvasOrder, ref index);
        }
        found.Sort((a, b) => b.Order.CompareTo(a.Order));
        return found.Select(f => f.Hit).ToList();
    }

    protected override void OnEnable()
    {
        var system = PresentationSystem.Of(World);
        system.EventSystem ??= this;
    }

    protected override void OnDisable()
    {
        var system = PresentationSystem.Of(World);
        if (ReferenceEquals(system.EventSystem, this)) system.EventSystem = null;
        _pointers.Clear();
    }

    protected override void Update()
    {
        var system = PresentationSystem.Of(World);
        if (!ReferenceEquals(system.EventSystem, this)) return;
        foreach (var touch in system.Touches.Touches) Process(touch);
    }

    private void Process(Touch touch)
    {
        if (!_pointers.TryGetValue(touch.FingerId, out var data)) _pointers[touch.FingerId] = data = new PointerEventData(touch.FingerId);
        var position = touch.Position;
        data.Delta = position - data.Position;
        data.Position = position;
        var hits = RaycastAll(position);
        data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : null;
        var over = data.PointerCurrentRaycast?.EngineObject;

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                data.Delta = Vector2.Zero;
                data.PressPosition = position;
                data.PointerPressRaycast = data.PointerCurrentRaycast;
                data.Dragging = false;
                var down = Execute<IPointerDownHandler>(over, data, h => h.OnPointerDown(data));
                data.PointerPress = down ?? HandlerOf<IPointerClickHandler>(over);
                data.PointerDrag = HandlerOf<IDragHandler>(over);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                Drag(data);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                Drag(data);
                if (data.PointerPress is { } pressed) Execute<IPointerUpHandler>(pressed, data, h => h.OnPointerUp(data));
                var click = HandlerOf<IPointerClickHandler>(over);
                if (touch.Phase == TouchPhase.Ended && !data.Dragging && click is not null && click == data.PointerPress)
                    Execute<IPointerClickHandler>(click, data, h => h.OnPointerClick(data));
                if (data.Dragging && data.PointerDrag is { } dragged) Execute<IEndDragHandler>(dragged, data, h => h.OnEndDrag(data));
                _pointers.Remove(touch.FingerId);
                break;
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { } target || !target) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < PixelDragThreshold) return;
            data.Dragging = true;
            Execute<IBeginDragHandler>(target, data, h => h.OnBeginDrag(data));
        }
        if (data.Delta != Vector2.Zero) Execute<IDragHandler>(target, data, h => h.OnDrag(data));
    }

    /// <summary>The object at or above <paramref name="start"/> with an enabled handler of that kind.</summary>
    private static EngineObject? HandlerOf<T>(EngineObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.EngineObject.Components)
                if (c is T && c is not Behaviour { IsActiveAndEnabled: false } && c.IsAlive) return t.EngineObject;
        return null;
    }

    /// <summary>Calls the handlers of the first object at or above <paramref name="start"/> that has one; returns that object.</summary>
    private EngineObject? Execute<T>(EngineObject? start, PointerEventData data, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = HandlerOf<T>(start);
        if (target is null) return null;
        data.Reset();
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || c is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                World.Log.Exception(e);
            }
        }
        return target;
    }

    private static void Collect(Canvas canvas, Camera? camera, Transform node, Vector2 point,
        List<(RaycastResult, (int, float, int, int))> found, (int, float, int) canvasOrder, ref int index)
    {
        var o = node.EngineObject;
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return;
        var rect = node as RectTransform;
        var clips = rect is not null && (o.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } || o.GetComponent<Mask>() is { IsActiveAndEnabled: true });
        foreach (var c in o.Components)
        {
            index++;
            if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.Raycast(point, camera))
                found.Add((new RaycastResult(graphic, canvas, camera), (canvasOrder.Item1, canvasOrder.Item2, canvasOrder.Item3, index)));
        }
        // A clipping rectangle hides its children from the pointer outside it.
        if (clips && !RectTransformUtility.RectangleContainsScreenPoint(rect!, point, camera)) return;
        foreach (var child in node.Children) Collect(canvas, camera, child, point, found, canvasOrder, ref index);
    }
}
