/*
 * Draws real frames through a camera with both blur features and judges the blur by the red values
 * of the pixels read back. Frame builds a whole engine world for one frame: a test passes in one
 * action that puts a picture on an object and another that fills the camera's volume profile. The
 * picture helpers work in screen pixels, because the camera is set so that one world unit covers
 * one pixel. The checks compare ranges and contrasts and leave exact blurred values open.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Rendering.Volumes;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation.UI;

namespace Zorv.Tests.Presentation.Scene;

/// <summary>The blur passes on a camera with post-processing, drawn in a window and checked at pixels.</summary>
[Collection(KernelCollection.Name)]
public sealed class BlurWindowTests
{
    private const int W = TestWindow.Width, H = TestWindow.Height;

    /// <summary>
    /// The compiler fills in the path of this source file, and four folders up from it is the root
    /// that holds content. The shaders are thus read from the source tree, which must be present
    /// where the tests run.
    /// </summary>
    private static string Shader(string name, [CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "../../../../content/Templates/ZorvCom/Shaders", name));

    /// <summary>Draws one frame of a picture through a camera carrying both blur features and returns the screen.</summary>
    private static PixelImage Frame(Action<EngineObject> picture, Action<VolumeProfile> effects, bool postProcessing = true)
    {
        // The window is shared between tests and is not disposed here, while the backend and the
        // kernel belong to this one frame.
        var window = TestWindow.Shared;
        using var graphics = new RaylibGraphicsBackend();
        using var kernel = new KernelWorld(withServices: false);
        var system = PresentationSystem.Install(kernel.World, new PresentationOptions { Graphics = graphics, Window = window });
        try
        {
            var cameraObject = new EngineObject("Camera");
            var camera = cameraObject.AddComponent<Camera>();
            (camera.OrthographicSize, camera.BackgroundColor, camera.RenderPostProcessing) = (H / 2f, new Color(0, 0, 0, 1), postProcessing);
            // An unrotated camera looks along positive z, so from z = -10 it faces the picture at
            // the origin.
            camera.Transform.Position = new Vector3(0, 0, -10);
            cameraObject.AddComponent<FastBlurRendererFeature>().Shader = graphics.LoadShader("FastBlur", null, Shader("FastBlur.glsl"));
            cameraObject.AddComponent<RadialBlurRendererFeature>().Shader = graphics.LoadShader("RadialBlur", null, Shader("RadialBlur.glsl"));
            effects(cameraObject.AddComponent<Volume>().Profile);
            picture(new EngineObject("Picture"));
            PixelImage? pixels = null;
            // The pixels are taken in the event that the renderer raises for a drawn frame, so the
            // handler must be attached before the step. If no frame is drawn, pixels stays null
            // and the method throws.
            system.Renderer.FrameDrawn += g => pixels = g.ReadPixels();
            kernel.Step();
            return pixels ?? throw new InvalidOperationException("no frame was drawn");
        }
        finally
        {
            // The system goes before the kernel and the backend, which the using declarations
            // dispose afterwards in reverse order.
            system.Dispose();
        }
    }

    /// <summary>
    /// Turns y around, so y = 0 reads the image's last row and y = H - 1 its first.
    /// </summary>
    private static int Red(PixelImage image, int x, int y) => image.GetPixel(x, H - 1 - y).R;

    /// <summary>A white bar 80 pixels wide in the middle: its edges at x 120 and 200.</summary>
    private static void Bar(EngineObject o) =>
        o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture2D.Solid(80, H, Color32.White), pixelsPerUnit: 1);

    /// <summary>Vertical stripes two pixels wide over the whole screen.</summary>
    private static void Stripes(EngineObject o)
    {
        var rgba = new byte[W * H * 4];
        // Columns 0 and 1 are white, 2 and 3 are zero, 4 and 5 white again. The fill also sets
        // alpha, so the dark stripes are transparent and show the black background.
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                rgba.AsSpan(((y * W) + x) * 4, 4).Fill((byte)(x / 2 % 2 == 0 ? 255 : 0));
        o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture2D.Create(W, H, rgba, filter: TextureFilter.Point), pixelsPerUnit: 1);
    }

    private static void FastBlurOf(VolumeProfile profile, int strength)
    {
        var blur = profile.Add<FastBlur>(overrides: true);
        blur.Strength.Value = strength;
    }

    [WindowFact]
    public void The_fast_blur_turns_a_sharp_edge_into_a_gradient_and_a_camera_without_post_processing_stays_sharp()
    {
        var blurred = Frame(Bar, p => FastBlurOf(p, 4));
        // The same blur is in the profile here, so the camera's switch alone makes this picture
        // sharp.
        var sharp = Frame(Bar, p => FastBlurOf(p, 4), postProcessing: false);

        Assert.Equal((0, 255), (Red(sharp, 118, 120), Red(sharp, 122, 120)));
        // Columns 112 to 128 lie around the bar's left edge at 120. Red has to rise across them,
        // with a drop of up to 2 allowed for rounding.
        var across = Enumerable.Range(112, 17).Select(x => Red(blurred, x, 120)).ToArray();
        Assert.True(across.Zip(across.Skip(1)).All(p => p.Second >= p.First - 2), $"not rising: {string.Join(",", across)}");
        Assert.Contains(across, v => v is > 40 and < 215);
        // Column 160 is the middle of the bar and 20 is 100 pixels outside it, both too far from
        // an edge for the blur to change much.
        Assert.True(Red(blurred, 160, 120) > 240 && Red(blurred, 20, 120) < 15);
    }

    [WindowFact]
    public void The_radial_blur_leaves_the_centre_sharper_than_the_corners()
    {
        var image = Frame(Stripes, p =>
        {
            var radial = p.Add<RadialBlur>(overrides: true);
            (radial.Center.Value, radial.Strength.Value, radial.SampleCount.Value) = (new Vector2(0.5f, 0.5f), 4, 16);
        });

        // Contrast between neighbouring stripes: full where the picture is sharp, low where it is smeared.
        int Contrast(int x, int y) => Enumerable.Range(x, 4).Max(i => Red(image, i, y)) - Enumerable.Range(x, 4).Min(i => Red(image, i, y));
        // Four neighbouring columns span a whole stripe period, so a sharp picture has both 255
        // and 0 among them wherever the window starts. The corners are represented by the higher
        // of two opposite ones, and with a centre of 240 it must stay below 80.
        var (centre, corners) = (Contrast(W / 2, H / 2), Math.Max(Contrast(4, 4), Contrast(W - 8, H - 8)));
        Assert.True(centre > 150 && corners < centre / 3, $"centre {centre}, corners {corners}");
    }
}
