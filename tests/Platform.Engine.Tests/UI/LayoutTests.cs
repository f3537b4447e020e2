/*
 * Checks where UI rectangles end up on screen for given anchors, pivots, sizes and window sizes,
 * and how the canvas scaler picks its factor. Layout is brought up to date by stepping the world,
 * so each test steps after building or resizing and only then reads rectangles. Screen rectangles
 * are measured from the bottom left, with y pointing up.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Tests.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class LayoutTests : PresentationTest
{
    // Reference 800x600 with Expand: 800x600 gives scale 1 (canvas 800x600); 1200x1200 gives 1.5 (canvas 800x800).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Rows => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(350, 275, 100, 50), new(525, 562.5f, 150, 75) },
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -20), new(10, 10, 780, 580), new(15, 15, 1170, 1170) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 40), new(20, 530, 100, 40), new(30, 1095, 150, 60) },
        { "bottom bar", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-100, 60), new(50, 10, 700, 60), new(75, 15, 1050, 90) },
        { "right of the centred box", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-5, 0), new(50, 50), new(395, 275, 50, 50), new(592.5f, 562.5f, 75, 75) },
    };

    /// <summary>
    /// For the top-left row the upper edge is 600 − 30 = 570, and a height of 40 puts y at 530. In
    /// the larger window the canvas is 800 high, so y is 730 in canvas units and 730 × 1.5 = 1095
    /// on screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Rectangles_follow_anchors_pivot_and_size_under_the_scaler_at_two_window_sizes(
        string row, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect at800x600, Rect at1200x1200)
    {
        var canvas = NewCanvas();
        var scaler = canvas.EngineObject.AddComponent<CanvasScaler>();
        (scaler.ReferenceResolution, scaler.ScreenMatchMode) = (new Vector2(800, 600), ScreenMatchMode.Expand);
        var box = NewUI<Image>("Box", canvas.Transform, new Rect(0, 0, 100, 50));
        // One row hangs from the box, which spans x from 350 to 450: its right edge is 450 − 5 =
        // 445 and its width 50, so it starts at 395.
        var parent = row == "right of the centred box" ? box.Transform : canvas.Transform;
        var element = NewUI<Image>(row, parent, anchorMin, anchorMax, pivot, position, size);

        World.Step(1f / 60);
        AssertRect(at800x600, ScreenRect(element.RectTransform));

        Resize(1200, 1200);
        World.Step(1f / 60);
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        AssertRect(at1200x1200, ScreenRect(element.RectTransform));
    }

    /// <summary>
    /// A 1600x900 window against 800x600 gives ratios of 2 for width and 1.5 for height. Expand
    /// takes the smaller and Shrink the larger; a match of 0.5 gives their geometric mean, √3.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 1.5f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.7320508f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 1.5f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 2f)]
    public void Scale_factor_by_match_mode(ScreenMatchMode mode, float match, float expected)
    {
        var scaler = NewCanvas().EngineObject.AddComponent<CanvasScaler>();
        (scaler.ReferenceResolution, scaler.ScreenMatchMode, scaler.MatchWidthOrHeight) = (new Vector2(800, 600), mode, match);
        Assert.Equal(expected, scaler.ComputeScaleFactor(1600, 900), 4);
    }

    [Fact]
    public void Resizing_the_window_tells_stretched_children_their_size_changed()
    {
        var canvas = NewCanvas();
        canvas.EngineObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(800, 600);
        var panel = NewUI<DimensionsProbe>("Panel", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        World.Step(1f / 60);
        // The first layout may already have reported changes, so only those after this point
        // count.
        var before = panel.Changes;

        Resize(1000, 600);
        World.Step(1f / 60);

        Assert.True(panel.Changes > before);
        // Dividing by the scale factor turns window pixels into canvas units, so the check holds
        // whichever factor the scaler chose.
        Assert.Equal(new Vector2(1000, 600) / canvas.ScaleFactor, ((RectTransform)panel.Transform).Rect.Size);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Allows 0.01 per edge because scaled positions are floats.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private sealed class DimensionsProbe : Behaviour
    {
        public int Changes { get; private set; }

        protected override void OnRectTransformDimensionsChange() => Changes++;
    }
}
