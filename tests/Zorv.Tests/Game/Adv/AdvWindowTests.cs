using System.Runtime.CompilerServices;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation;
using Zorv.Tests.Presentation.UI;
using Xunit.Abstractions;

namespace Zorv.Tests.Game.Adv;

/// <summary>The scenario template drawn in a window: a Japanese message under a portrait.</summary>
[Collection(KernelCollection.Name)]
public sealed class AdvWindowTests(ITestOutputHelper output)
{
    private const int W = TestWindow.Width, H = TestWindow.Height;

    private static byte[] ContentPortrait([CallerFilePath] string here = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(here)!, "../../../../content/Battle/Adv/Portraits/chara_001_1.png"));

    [WindowFact]
    public void A_message_shows_its_speaker_s_portrait_name_and_typed_Japanese_text()
    {
        var window = TestWindow.Shared;
        using var graphics = new RaylibGraphicsBackend();
        using var world = new AdvWorld(new PresentationOptions { Graphics = graphics, Window = window });
        world.Play("""[[[{"id":1,"name":"アリス"}]],[["ようこそ、勇者さま。<br>戦いの準備はいいですか？",1,1,""]]]""");
        world.Textures.Answer(AdvWorld.Url(1, 1), Texture2D.FromPng(ContentPortrait()));
        world.Step(120);
        Assert.True(world.NextIcon.ActiveSelf);

        PixelImage? frame = null;
        world.Presentation.Renderer.FrameDrawn += g => frame = g.ReadPixels();
        world.Step();
        Assert.NotNull(frame);
        var folder = Directory.CreateTempSubdirectory("zorv-adv-window-").FullName;
        var file = Path.Combine(folder, "message.png");
        using (var png = File.Create(file))
            new StbImageWriteSharp.ImageWriter().WritePng(frame.Rgba, frame.Width, frame.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        output.WriteLine($"screenshot: {file}");

        // The first speaker takes the left slot: the portrait's red hair above the window (rows from the top).
        Assert.True(Count(frame, 10, 120, 10, 60, p => p.R > 150 && p.G < 110 && p.B < 110) > 100, "no portrait hair");
        // Light text glyphs on the window's dark blue inside the message area.
        Assert.True(Count(frame, 20, 300, 190, 225, p => p.R > 200 && p.G > 200 && p.B > 200) > 60, "no message text");
        // The name plate's cream letters on its brown.
        Assert.True(Count(frame, 12, 120, 160, 185, p => p.R > 200 && p.G > 190 && p.B > 150 && p.B < 250) > 10, "no name");
    }

    private static int Count(PixelImage image, int x0, int x1, int y0, int y1, Func<Color32, bool> match)
    {
        var n = 0;
        for (var y = y0; y < Math.Min(y1, image.Height); y++)
            for (var x = x0; x < Math.Min(x1, image.Width); x++)
                if (match(image.GetPixel(x, y))) n++;
        return n;
    }
}
