namespace Platform.Skeletal;

/// <summary>A named event with its default values; keys of an animation may override int, float and string.</summary>
public sealed class EventData
{
    public EventData(string name) => Name = name;

    public string Name { get; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string String { get; set; } = "";
    /// <summary>Audio file path, empty when the event has no sound.</summary>
    public string AudioPath { get; set; } = "";
    public float Volume { get; set; } = 1;
    public float Balance { get; set; }
}

/// <summary>One firing of an event by an animation.</summary>
public sealed class Event
{
    public Event(EventData data, float time)
    {
        Data = data;
        Time = time;
        Int = data.Int;
        Float = data.Float;
        String = data.String;
        Volume = data.Volume;
        Balance = data.Balance;
    }

    public EventData Data { get; }
    /// <summary>Animation time of the key, seconds.</summary>
    public float Time { get; }
    public int Int { get; init; }
    public float Float { get; init; }
    public string String { get; init; }
    public float Volume { get; init; }
    public float Balance { get; init; }
    public string AudioPath => Data.AudioPath;

    public override string ToString() => Data.Name;
}
