/*
 * Queries for single fingers share two gates: IsOverUI, then TryGetTouch for the index. Position,
 * world point, ray and plane hit build on one another in that order, so a change to
 * GetTouchPosition reaches them all. The per-frame update uses the same path to place the tap
 * effect, which also refreshes TouchPosition.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Core.Update;
using Zorv.Presentation.UI;

namespace Zorv.Presentation.Input;

/// <summary>
/// The touch service: answers from the engine's touches of the current frame, and each frame shows the "Basic" tap
/// effect under the first finger while it touches outside UI elements (the release frame included).
/// </summary>
public sealed class TouchChecker : ServiceBase, ITouchChecker
{
    private static readonly long BasicTapEffect = HashUtils.Create("Basic");

    public bool IsEditor => false;

    /// <summary>The last position read; zero at start.</summary>
    public Vector2 TouchPosition { get; private set; }

    public override void InitializeService() => SetUpdateEnable(UpdatePriority.Default, 0, true);

    public override void TerminateService() => SetUpdateEnable(UpdatePriority.Default, 0, false);

    protected override void UpdateSystem(float deltaTime)
    {
        if (GetTouchPosition(out var position, 0)) ServiceLocator.Get<IUITapEffectRepository>()?.Display(BasicTapEffect, position);
    }

    /// <summary>
    /// The cast relies on ETouchState having the same numbers as the engine's phases; renumbering
    /// either would silently report wrong states.
    /// </summary>
    public ITouchChecker.ETouchState GetTouch(int fingerIndex) =>
        !IsOverUI() && TryGetTouch(fingerIndex, out var touch) ? (ITouchChecker.ETouchState)(int)touch.Phase : ITouchChecker.ETouchState.None;

    public Vector2 GetTouchPosition(int fingerIndex) => GetTouchPosition(out var position, fingerIndex) ? position : Vector2.Zero;

    public bool GetTouchPosition(out Vector2 destPos, int fingerIndex)
    {
        destPos = Vector2.Zero;
        if (IsOverUI() || !TryGetTouch(fingerIndex, out var touch)) return false;
        destPos = touch.Position;
        TouchPosition = destPos;
        return true;
    }

    public int GetToucheCount() => IsOverUI() ? 0 : Touches.TouchCount;

    /// <summary>
    /// Only the UI case gives zero. A missing finger yields position zero, which is still projected
    /// to the world point at the screen origin.
    /// </summary>
    public Vector3 GetTouchWorldPosition(Camera camera, int fingerIndex)
    {
        if (IsOverUI()) return Vector3.Zero;
        var position = GetTouchPosition(fingerIndex);
        return camera.ScreenToWorldPoint(new Vector3(position, 0));
    }

    /// <summary>
    /// A missing finger likewise gives the ray through the screen origin, not the default ray.
    /// </summary>
    public Ray GetScreenPointToRay(Camera camera, int fingerIndex) =>
        IsOverUI() ? default : camera.ScreenPointToRay(GetTouchPosition(fingerIndex));

    public bool GetScreenPointToXZPlanePosition(out Vector3 result, Camera camera, int fingerIndex) =>
        PlaneHit(out result, camera, fingerIndex, Vector3.UnitY);

    public bool GetScreenPointToXYPlanePosition(out Vector3 result, Camera camera, int fingerIndex) =>
        PlaneHit(out result, camera, fingerIndex, Vector3.UnitZ);

    /// <summary>
    /// The plane passes through the world origin, with the normal choosing it. The early assignment
    /// covers the UI case, where the short circuit skips IntersectPlane.
    /// </summary>
    private bool PlaneHit(out Vector3 result, Camera camera, int fingerIndex, Vector3 normal)
    {
        result = Vector3.Zero;
        return !IsOverUI() && GetScreenPointToRay(camera, fingerIndex).IntersectPlane(normal, Vector3.Zero, out result);
    }

    private static TouchInput Touches => PresentationSystem.Current.Touches;

    /// <summary>
    /// Tests pointer 0 whatever finger is asked about, so it blocks all fingers together. Without
    /// an event system nothing counts as UI.
    /// </summary>
    private static bool IsOverUI() => EventSystem.Current?.IsPointerOverGameObject(0) == true;

    private static bool TryGetTouch(int fingerIndex, out Touch touch)
    {
        var touches = Touches;
        touch = default;
        // With two touches, indices 0 and 1 pass; others leave the default touch.
        if (fingerIndex < 0 || fingerIndex >= touches.TouchCount) return false;
        touch = touches.GetTouch(fingerIndex);
        return true;
    }
}
