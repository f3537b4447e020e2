/*
 * Turns the linear progress of a run into the shaped progress that Tween.MoveTo passes to Render.
 * Evaluate keeps no state: it clamps its input and picks one formula by ease. Each Out formula is
 * its In formula turned round, 1 - f(1 - t), and the InOut formulas switch halves at t = 0.5, so a
 * change to one curve usually needs the same change in its partners.
 */
namespace Platform.Tween;

/// <summary>The ease curves: progress 0 to 1 in, eased progress out (0 at 0 and 1 at 1; back and elastic overshoot between).</summary>
public static class EaseFunctions
{
    private const float BackOvershoot = 1.70158f;
    private const float BackInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplied by ten times the progress, this makes the sine repeat every 0.3 of a run.
    /// </summary>
    private const float ElasticPeriod = 2 * MathF.PI / 3;
    private const float ElasticInOutPeriod = 2 * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // Only the input is bounded; back and elastic results may still leave 0 to 1, and setters
        // receive those values.
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // At 0.25 this gives 0.125 and at 0.75 it gives 0.875; both halves meet at 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - Square(-2 * t + 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Cube(1 - t);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Cube(-2 * t + 2) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // The power alone would give 2^-10, about 0.001, at the start, so 0 is returned
            // outright.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InBack: return (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;
            // At 0.5 this is already about 1.088, past the end value, before it settles back to 1.
            case Ease.OutBack: return 1 + (BackOvershoot + 1) * Cube(t - 1) + BackOvershoot * Square(t - 1);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Square(2 * t) * ((BackInOut + 1) * 2 * t - BackInOut) / 2
                    : (Square(2 * t - 2) * ((BackInOut + 1) * (t * 2 - 2) + BackInOut) + 2) / 2;
            case Ease.InElastic:
                if (t == 0 || t == 1) return t;
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ElasticPeriod) + 1;
            case Ease.InOutElastic:
                if (t == 0 || t == 1) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticInOutPeriod)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticInOutPeriod) / 2 + 1;
            // Linear lands here, as does any value without a case, and returns the clamped
            // progress.
            default: return t;
        }
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
