namespace Platform.Engine.Particles;

/// <summary>A number of particles emitted at once, at <see cref="Time"/> into each cycle, <see cref="Cycles"/> times <see cref="Interval"/> apart.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
    public int Cycles = 1;
    public float Interval = 0.1f;
}
