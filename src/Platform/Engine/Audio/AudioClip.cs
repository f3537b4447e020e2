namespace Platform.Engine.Audio;

public enum AudioFormat
{
    Wav,
    Ogg,
    Mp3,
}

/// <summary>Loaded sound data that voices play. Owned by the backend that loaded it.</summary>
public sealed class AudioClip
{
    internal AudioClip(int id, string name, AudioFormat format, float length)
    {
        Id = id;
        Name = name;
        Format = format;
        Length = length;
    }

    internal int Id { get; }
    public string Name { get; }
    public AudioFormat Format { get; }
    /// <summary>Duration in seconds.</summary>
    public float Length { get; }
    public bool IsReleased { get; internal set; }

    public override string ToString() => $"AudioClip '{Name}' ({Format}, {Length:0.###} s)";
}
