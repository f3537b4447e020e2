using static Platform.Skeletal.Tests.Fixtures;

namespace Platform.Skeletal.Tests;

public class CurveTests
{
    private static CurveKeys TwoKeys(CurveKind kind, params float[] control) =>
        new(1, [1, 3], [10, 30], [kind, CurveKind.Linear], [.. control.Length == 0 ? new float[4] : control, 0, 0, 0, 0]);

    [Theory]
    [InlineData(0, 10)]    // before the first key: the first value
    [InlineData(1, 10)]
    [InlineData(1.5, 15)]
    [InlineData(2.5, 25)]
    [InlineData(3, 30)]
    [InlineData(9, 30)]    // after the last key: the last value
    public void Linear_interpolates_between_keys(float time, float expected) =>
        AssertNear(expected, TwoKeys(CurveKind.Linear).Sample(time, 0));

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2.99, 10)]
    [InlineData(3, 30)]
    public void Stepped_holds_until_the_next_key(float time, float expected) =>
        AssertNear(expected, TwoKeys(CurveKind.Stepped).Sample(time, 0));

    // Control times a third apart make time linear in the curve parameter, so value(t) is the cubic itself:
    // from (1,10) through (5/3,30), (7/3,30) to (3,30): 30 - 20 (1-s)^3, at the middle 10 + 20 * 7/8, a quarter in 10 + 20 * 0.578125.
    [Theory]
    [InlineData(1, 10)]
    [InlineData(1.5, 10 + 20 * 0.578125)]
    [InlineData(2, 10 + 20 * 0.875)]
    [InlineData(3, 30)]
    public void Bezier_matches_the_cubic_at_known_points(float time, float expected) =>
        AssertNear(expected, TwoKeys(CurveKind.Bezier, 5 / 3f, 30, 7 / 3f, 30).Sample(time, 0), 1e-3f);

    [Fact]
    public void Bezier_with_a_strong_ease_is_symmetric_about_its_middle()
    {
        // Ease in-out: both control points on the key values, at the middle time.
        var keys = TwoKeys(CurveKind.Bezier, 2, 10, 2, 30);
        AssertNear(20, keys.Sample(2, 0), 1e-3f);
        AssertNear(40 - keys.Sample(1.4f, 0), keys.Sample(2.6f, 0), 1e-3f);
        Assert.True(keys.Sample(1.2f, 0) < 10 + 20 * 0.1f, "slow start");
    }

    [Fact]
    public void Curves_are_read_per_channel_from_json()
    {
        var data = SkeletonJsonReader.Read("""
            { "bones": [ { "name": "root" } ],
              "animations": { "a": { "bones": { "root": {
                "translate": [ { "time": 0, "x": 0, "y": 0, "curve": [ 0.25, 0, 0.75, 10,   0.25, 10, 0.75, 10 ] }, { "time": 1, "x": 10, "y": 10 } ],
                "scale": [ { "time": 0, "curve": "stepped" }, { "time": 1, "x": 2, "y": 3 } ]
              } } } } }
            """, "curve.json", scale: 2);
        var skeleton = new Skeleton(data);
        var root = skeleton.FindBone("root")!;
        data.FindAnimation("a")!.Apply(skeleton, 0.5f, loop: false);

        // Symmetric control times put t = 0.5 at the curve's middle: x eases (0, 0, 10, 10) -> 0.5; y jumps (0, 10, 10, 10) -> 7/8.
        AssertNear(20 * 0.5f, root.X, 1e-3f);
        AssertNear(20 * 0.875f, root.Y, 1e-3f);
        Assert.Equal((1f, 1f), (root.ScaleX, root.ScaleY));
        data.FindAnimation("a")!.Apply(skeleton, 1, loop: false);
        Assert.Equal((2f, 3f), (root.ScaleX, root.ScaleY));
    }
}
