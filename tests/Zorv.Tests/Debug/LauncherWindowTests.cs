using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation;
using Zorv.Tests.Presentation.UI;

namespace Zorv.Tests.Debug;

/// <summary>The open launcher drawn in a real window.</summary>
[Collection(KernelCollection.Name)]
public sealed class LauncherWindowTests
{
    [WindowFact]
    public void The_open_launcher_is_drawn_at_the_top_right_and_nothing_else()
    {
        var shared = TestWindow.Shared;
        using var graphics = new RaylibGraphicsBackend();
        using var world = new LauncherWorld(presentation: new PresentationOptions { Graphics = graphics, Window = shared });
        var system = PresentationSystem.Current;
        try
        {
            world.Launcher.Open();
            PixelImage? screen = null;
            system.Renderer.FrameDrawn += g => screen = g.ReadPixels();
            world.Step();
            Assert.NotNull(screen);

            var window = world.Launcher.CurrentWindowRect;
            Assert.Equal((TestWindow.Width, 0f), (window.X + window.Width, window.Y));
            var background = screen.GetPixel(TestWindow.Width / 3, TestWindow.Height - 2);
            int Differing(int x0, int y0, int x1, int y1)
            {
                var count = 0;
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                        if (screen.GetPixel(x, y) != background) count++;
                return count;
            }

            // The window covers its rectangle; below it the screen is untouched.
            var (left, top, right, bottom) = ((int)window.X + 1, (int)window.Y + 1, (int)(window.X + window.Width) - 1, (int)(window.Y + window.Height) - 1);
            Assert.True(Differing(left, top, right, bottom) > 0.95 * (right - left) * (bottom - top));
            Assert.Equal(0, Differing(left, bottom + 4, right, TestWindow.Height));
            // The title and the buttons are text lighter than the window.
            Assert.Contains(Enumerable.Range(left, right - left), x => Enumerable.Range(top, bottom - top).Any(y => screen.GetPixel(x, y).R > 150));
            // Without a version the build label is empty: nothing else is drawn left of the window.
            Assert.Equal(0, Differing(0, 0, left - 1, TestWindow.Height));
        }
        finally
        {
            system.Dispose();
        }
    }
}
