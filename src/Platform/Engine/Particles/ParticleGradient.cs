namespace Platform.Engine.Particles;

/// <summary>A colour key of a <see cref="ParticleGradient"/> at a point of a particle's life (0 to 1).</summary>
[Serializable]
public struct GradientKey(float time, Color color)
{
    public float Time = time;
    public Color Color = color;
}

/// <summary>Colours over a particle's life, linear between keys; white without keys.</summary>
[Serializable]
public sealed class ParticleGradient
{
    public List<GradientKey> Keys = [];

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        if (t <= Keys[0].Time) return Keys[0].Color;
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (t > b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return Keys[^1].Color;
    }
}
