using Platform.Engine.Graphics;

namespace Zorv.Desktop.Tests;

/// <summary>"--demo content" in a window: the scene made only of content, checked at pixels of its screenshots.</summary>
public sealed class ContentDemoWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zorv-content-demo-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The screen after <paramref name="frames"/> frames of 1/60 s.</summary>
    private PixelImage Shot(int frames)
    {
        var path = Path.Combine(folder, $"frame{frames}.png");
        var (code, _, errors) = ProgramRun.Complete(["--demo=content", $"--frames={frames}", "--screenshot=" + path, "--server-port=0"],
            new Dictionary<string, string> { ["LP_NUM_THREADS"] = "2" });
        Assert.True(code == 0, errors);
        return PixelImage.Decode(File.ReadAllBytes(path));
    }

    private static void Near(Color32 expected, Color32 actual, int tolerance = 12, string where = "")
    {
        var off = Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B)));
        Assert.True(off <= tolerance, $"{where}: expected about {expected}, got {actual}");
    }

    private static readonly Color32 Gold = new(255, 200, 40, 255), Blue = new(40, 60, 160, 255), Background = new(13, 13, 20, 255);
    private static readonly Color32 Magenta = new(255, 0, 255, 255), Green = new(26, 102, 26, 255), FrontPanel = new(77, 77, 89, 255);

    [WindowFact]
    public void The_content_scene_draws_its_sheet_frame_masked_gray_portrait_particle_between_canvases_dialog_and_timeline_light()
    {
        var open = Shot(20);
        // Nine-slice: a 12-pixel border at any size, the middle stretched.
        Near(Gold, open.GetPixel(45, 200), where: "frame border");
        Near(Blue, open.GetPixel(60, 200), where: "frame middle, 20 pixels in");
        Near(Gold, open.GetPixel(150, 95), where: "frame top border");
        // The particle draws above the back canvas and below the front one.
        Near(Magenta, open.GetPixel(420, 240), where: "particle over the back panel");
        Near(Green, open.GetPixel(350, 170), where: "back panel");
        Near(FrontPanel, open.GetPixel(500, 300), where: "front panel over the particle");
        // The portrait keeps its gray material inside the mask and is cut to the mask's disc.
        foreach (var (x, y, luminance) in new[] { (780, 180, 136), (780, 230, 94) })
            Near(new Color32((byte)luminance, (byte)luminance, (byte)luminance, 255), open.GetPixel(x, y), where: $"gray portrait at {x},{y}");
        Near(Background, open.GetPixel(855, 105), where: "portrait outside the mask's disc");
        // The dialog's controller has opened it; the timeline's light is not on yet.
        Near(Gold, open.GetPixel(665, 450), where: "open dialog border");
        Near(Blue, open.GetPixel(680, 450), where: "open dialog middle");
        Near(Background, open.GetPixel(180, 500), where: "light before its clip");

        var later = Shot(200);
        // After its exit time the controller has played "Close"; the looping timeline has the light on.
        Near(Background, later.GetPixel(680, 450), where: "closed dialog");
        Near(new Color32(255, 255, 255, 255), later.GetPixel(180, 500), where: "light in its clip");
        Near(Magenta, later.GetPixel(420, 240), where: "particle still there");
    }
}
