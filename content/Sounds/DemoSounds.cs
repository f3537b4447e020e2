namespace Zorv.Content.Sounds;

/// <summary>
/// The demo sounds the host plays for "PlaySound" tags, as 16-bit mono WAV: sine chimes for sound effects, a soft
/// chord for music, gliding tones for voices. Names follow the host's layout under the sound folder.
/// </summary>
public static class DemoSounds
{
    private const int SampleRate = 22050;

    public static IReadOnlyList<(string Name, Func<byte[]> Make)> All { get; } =
    [
        ("SE/se_1.wav", () => Wav(Chime(880, 0.25f))),
        ("SE/se_2.wav", () => Wav(Noise(0.15f))),
        ("SE/se_12.wav", () => Wav(Chime(1320, 0.3f))),
        // The battle's hit sounds, played by name: a weak-point hit and a critical hit.
        ("SE/se_week.wav", () => Wav(Glide(1200, 700, 0.18f))),
        ("SE/se_kyusyo.wav", () => Wav(Glide(500, 1400, 0.22f))),
        ("BGM/bgm_01.wav", () => Wav(Chord([262, 330, 392], 2f))),
        ("BGM/bgm_03.wav", () => Wav(Chord([220, 277, 330], 2f))),
        ("CV/cv_00001.wav", () => Wav(Glide(300, 450, 0.6f))),
        ("CV/cv_00012.wav", () => Wav(Glide(420, 280, 0.6f))),
        ("CV/cv_00007.wav", () => Wav(Glide(380, 500, 0.5f))),
        ("CVEX/00012/01.wav", () => Wav(Glide(350, 520, 0.5f))),
        ("CVEX/00012/03.wav", () => Wav(Glide(520, 340, 0.5f))),
    ];

    private static float[] Chime(float frequency, float seconds) =>
        Samples(seconds, t => MathF.Sin(2 * MathF.PI * frequency * t) * MathF.Exp(-8 * t));

    private static float[] Chord(float[] frequencies, float seconds) =>
        // Whole periods at the ends and no envelope, so the music loops without a click.
        Samples(seconds, t => frequencies.Sum(f => MathF.Sin(2 * MathF.PI * f * t)) / frequencies.Length * 0.5f);

    private static float[] Glide(float from, float to, float seconds)
    {
        var phase = 0f;
        return Samples(seconds, t =>
        {
            phase += 2 * MathF.PI * (from + (to - from) * t / seconds) / SampleRate;
            return MathF.Sin(phase) * MathF.Sin(MathF.PI * t / seconds);
        });
    }

    private static float[] Noise(float seconds)
    {
        var random = new Random(7);
        return Samples(seconds, t => (random.NextSingle() * 2 - 1) * MathF.Exp(-20 * t));
    }

    private static float[] Samples(float seconds, Func<float, float> at)
    {
        var samples = new float[(int)(SampleRate * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = at(i / (float)SampleRate);
        return samples;
    }

    private static byte[] Wav(float[] samples)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + samples.Length * 2);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        foreach (var sample in samples) writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * 0.8f * short.MaxValue));
        writer.Flush();
        return stream.ToArray();
    }
}
