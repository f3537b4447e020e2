using Zorv.Core.Hash;
using ActionClip = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip;

namespace Zorv.Presentation.Timeline;

/// <summary>
/// Makes clips by the name hash of their kind. Game code registers its kinds with <see cref="Add"/>; the first
/// registration of a name stays. "Noting" is registered at the first <see cref="Create"/>.
/// </summary>
public static class ActionTimeLineClipFactory
{
    public static Dictionary<long, Func<ActionTimeLineState, ActionClip, IActionTimeLineClip>> ActionMap { get; } = new();

    public static bool IsInitEnd { get; private set; }

    public static void Add(long name, Func<ActionTimeLineState, ActionClip, IActionTimeLineClip> creator) => ActionMap.TryAdd(name, creator);

    /// <summary>The clip of the record's kind, or null when no creator is registered for it.</summary>
    public static IActionTimeLineClip? Create(ActionTimeLineState state, ActionClip clip)
    {
        if (!IsInitEnd)
        {
            Add(HashUtils.Create(NotingAction.Name), static (s, c) => new NotingAction(s, c));
            IsInitEnd = true;
        }
        return clip.Name is not null && ActionMap.TryGetValue(HashUtils.Create(clip.Name), out var creator) ? creator(state, clip) : null;
    }
}
