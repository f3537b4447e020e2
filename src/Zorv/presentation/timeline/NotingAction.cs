using ActionClip = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip;

namespace Zorv.Presentation.Timeline;

/// <summary>The clip kind "Noting": it does nothing but last from its start time to its end time.</summary>
public sealed class NotingAction(ActionTimeLineState state, ActionClip clipData) : ActionTimeLineClipBase(state, clipData)
{
    public const string Name = "Noting";

    public override void Initialize()
    {
    }
}
