using Platform.Engine.Objects;

namespace Platform.Engine.Timeline;

/// <summary>A track of the director's timeline bound by name to an object, as templates store it.</summary>
[Serializable]
public sealed class TrackBinding
{
    public string Track = "";

    public ObjectBase? Target;
}
