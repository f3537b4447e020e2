using Platform.Engine.Objects;
using Zorv.Presentation.UI;

namespace Zorv.Debug.UI;

/// <summary>A full-rectangle element under the launcher window that keeps touches on the window from reaching the game.</summary>
public sealed class UITouchGuard : UIBase
{
    public RectTransform? RectTransform { get; set; }

    public override void InitializeUI() => RectTransform = EngineObject.Transform as RectTransform;

    public override void TerminateUI()
    {
    }
}
