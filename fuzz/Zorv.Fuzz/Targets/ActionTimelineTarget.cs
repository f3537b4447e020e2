using System.Text;
using System.Text.Json;
using Zorv.Data.Timeline;

namespace Zorv.Fuzz.Targets;

/// <summary>
/// A reply carrying an action-timeline definition: read, indexed by state, and every clip's parameters looked up.
/// Malformed data is a <see cref="JsonException"/>; a clip whose parameters break the clip's rules fails its
/// parameter lookup with an <see cref="ArgumentException"/>.
/// </summary>
public sealed class ActionTimelineTarget : FuzzTarget
{
    public override string Name => "action-timeline";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var bytes = input.ToArray();
        return Refusal<JsonException, ArgumentException>(() =>
        {
            var model = JsonSerializer.Deserialize<ActionTimelineStateJsonReadApiResponse>(bytes)?.action_timeline_state;
            if (model is null) return;
            model.OnLoad();
            foreach (var state in model.All ?? [])
                foreach (var clip in state.Action ?? [])
                    clip.ContainsKey(0);
        });
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        var clip = new ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip
        {
            Name = "PlayAnimation", StartTime = 0.5f, Time = 1.25f, IsEndWait = true, ActionEndEvent = "AnimEnd",
            Param = [new() { Name = "Animation", Value = "attack" }, new() { Name = "Loop", Value = "False" }, new() { Name = "Count", Value = "3" }],
        };
        var reply = new ActionTimelineStateJsonReadApiResponse
        {
            action_timeline_state = new ActionTimelineStateDataModel
            {
                All =
                [
                    new() { State = "Idle", IsInitState = true, Event = [new() { Event = "Attack", State = "Attack" }], Action = [clip] },
                    new() { State = "Attack", AllActionEndEvent = "Done", Event = [new() { Event = "Done", State = "Idle" }], Action = [clip] },
                ],
            },
        };
        yield return ("seed-two-states.json", JsonSerializer.SerializeToUtf8Bytes(reply));
    }
}
