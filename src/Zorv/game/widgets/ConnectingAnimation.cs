using Platform.Engine.Animations;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Zorv.Game.Widgets;

/// <summary>A key of an authored curve: time, value and the tangents on either side.</summary>
[Serializable]
public sealed class CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
}

/// <summary>Pulses an image's alpha along a curve over one period, for connecting states.</summary>
public sealed class ConnectingAnimation : Behaviour
{
    public Image? image;

    /// <summary>Alpha over the period, the period scaled to 0..1.</summary>
    public CurveKey[] animationCurve = [];

    public float duration = 1f;
    public float timer;

    private AnimationCurve? _curve;

    private AnimationCurve Curve => _curve ??= new AnimationCurve([.. animationCurve.Select(k => new Keyframe(k.time, k.value, k.inTangent, k.outTangent))]);

    protected override void Update()
    {
        if (image is not null)
        {
            // A period of no length shows the curve's start instead of dividing by zero.
            var phase = duration > 0f ? Math.Clamp(timer - duration * MathF.Floor(timer / duration), 0f, duration) / duration : 0f;
            var color = image.Color;
            image.Color = color with { A = Curve.Evaluate(phase) };
        }
        timer += Time.DeltaTime;
        if (timer > duration) timer -= duration;
    }
}
