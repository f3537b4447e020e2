/*
 * Checks the easing curves at known points, at both ends and for symmetry. Results are compared to
 * five decimals, since the curves are computed in floats.
 */
namespace Platform.Tween.Tests;

public sealed class EaseTests
{
    /// <summary>
    /// InQuad at 0.5 is 0.5 x 0.5 = 0.25, and InOutQuad at 0.75 is 1 - 2 x 0.25 x 0.25 = 0.875.
    /// Back and elastic curves may leave the range 0 to 1 on the way, so results must not be
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Curves_give_the_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1_and_clamps_its_input()
    {
        // Goes through the enum itself, so a newly added ease is checked here without a change to
        // the test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0, EaseFunctions.Evaluate(ease, 0), 5);
            Assert.Equal(1, EaseFunctions.Evaluate(ease, 1), 5);
            Assert.Equal(1, EaseFunctions.Evaluate(ease, 1.5f), 5);
        }
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    public void In_out_curves_are_symmetric(Ease ease)
    {
        // The second half must mirror the first: InOutQuad gives 0.02 at 0.1 and 0.98 at 0.9.
        foreach (var t in new[] { 0.1f, 0.2f, 0.35f, 0.45f })
            Assert.Equal(1 - EaseFunctions.Evaluate(ease, t), EaseFunctions.Evaluate(ease, 1 - t), 5);
    }
}
