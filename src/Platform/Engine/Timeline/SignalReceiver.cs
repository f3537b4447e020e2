using Platform.Engine.Objects;

namespace Platform.Engine.Timeline;

/// <summary>Runs the reactions registered in code for signal names; several reactions to one name run in order.</summary>
public sealed class SignalReceiver : Behaviour, ISignalReceiver
{
    private readonly Dictionary<string, List<Action>> reactions = new(StringComparer.Ordinal);

    /// <summary>Adds a reaction to the signal of that name.</summary>
    public void On(string signal, Action reaction)
    {
        ArgumentNullException.ThrowIfNull(reaction);
        if (!reactions.TryGetValue(signal, out var list)) reactions[signal] = list = [];
        list.Add(reaction);
    }

    public void Remove(string signal) => reactions.Remove(signal);

    public void OnSignal(SignalMarker signal, TimelineDirector director)
    {
        if (!reactions.TryGetValue(signal.SignalName, out var list)) return;
        foreach (var reaction in list.ToArray()) reaction();
    }
}
