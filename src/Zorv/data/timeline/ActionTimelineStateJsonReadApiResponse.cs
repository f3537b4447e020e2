namespace Zorv.Data.Timeline;

/// <summary>A reply that carries a timeline definition as "action_timeline_state".</summary>
public sealed class ActionTimelineStateJsonReadApiResponse
{
    public ActionTimelineStateDataModel? action_timeline_state { get; set; }
}
