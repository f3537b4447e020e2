namespace Platform.Engine.Particles;

/// <summary>
/// The random numbers of one particle: a split-mix sequence from the system's seed and the particle's emission
/// index, so that a particle looks the same however the simulation got to it.
/// </summary>
internal struct ParticleRandom(uint seed, long index)
{
    private ulong state = (seed * 0x9E3779B97F4A7C15UL) ^ ((ulong)(index + 1) * 0xBF58476D1CE4E5B9UL);

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (Next() >> 40) * (1f / (1 << 24));

    private ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
