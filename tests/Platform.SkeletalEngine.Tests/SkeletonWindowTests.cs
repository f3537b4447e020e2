using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Windowing;
using Color = Platform.Engine.Color;

namespace Platform.SkeletalEngine.Tests;

/// <summary>A test that opens a raylib window; skipped without an X display (run under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no DISPLAY: run under xvfb-run for window tests" : null);
        set => base.Skip = value;
    }
}

public sealed class SkeletonWindowTests
{
    // The fixture at one pixel per skeleton unit around the centre of a 320x240 window cleared to black: region "ra"
    // (100 x 100, page p1 of straight (200, 100, 50, 128)) alone; "ra" under the half-transparent white "rc" (arm at
    // x 10, 40 x 40); and the centre, where the additive "rb" (20 x 20, page p1) adds p1 once more before "rc" covers it.
    [WindowFact]
    public void Premultiplied_normal_additive_and_half_transparent_slots_composite_as_expected_on_screen()
    {
        using var window = RaylibWindow.Open(new WindowOptions("skeleton test", 320, 240, Resizable: false));
        using var graphics = new RaylibGraphicsBackend();
        using var world = new EngineWorld();
        using var system = PresentationSystem.Install(world, new PresentationOptions { Graphics = graphics, Window = window });
        var cameraObject = new EngineObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0, 0, 0, 1);
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.ReferencePixelsPerUnit = 1;
        var o = new EngineObject("Skeleton", typeof(RectTransform));
        o.Transform.SetParent(canvas.Transform, false);
        var skeleton = o.AddComponent<UISkeletonRenderer>();
        skeleton.SkeletonDataAsset = SkeletonFixtures.Asset();
        skeleton.Initialize(false);

        PixelImage? pixels = null;
        system.Renderer.FrameDrawn += g => pixels = g.ReadPixels();
        world.Step(1f / 60);

        AssertNear(new Color32(100, 50, 25), pixels!.GetPixel(160 - 40, 120));
        AssertNear(new Color32(178, 153, 140), pixels.GetPixel(160 + 25, 120));
        AssertNear(new Color32(228, 178, 153), pixels.GetPixel(160, 120));
        AssertNear(Color32.Black, pixels.GetPixel(160 - 60, 120));
    }

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 3)
    {
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }
}
