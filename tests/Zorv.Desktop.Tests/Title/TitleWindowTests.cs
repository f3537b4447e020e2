/*
 * Runs the windowed program through ProgramRun for 150 frames, then judges the run by its exit
 * code, the scene path in its output and the pixels of the screenshot it wrote. The picture and
 * the program's data share one temporary folder, which is deleted even when an assertion fails.
 */
using StbImageSharp;

namespace Zorv.Desktop.Tests.Title;

/// <summary>The default windowed run, as `scripts/run.sh` starts it, reaches the title screen.</summary>
public sealed class TitleWindowTests
{
    [WindowFact]
    public void The_default_run_shows_the_title_with_its_start_prompt()
    {
        var folder = Directory.CreateTempSubdirectory("zorv-title-shot-").FullName;
        try
        {
            var shot = Path.Combine(folder, "title.png");
            var (code, output, _) = ProgramRun.Complete(
                ["--frames=150", "--screenshot=" + shot, "--server-port=0", "--data-dir=" + Path.Combine(folder, "data")],
                new Dictionary<string, string> { ["LP_NUM_THREADS"] = "2" });

            Assert.Equal(0, code);
            Assert.Contains("\"appScene\":\"$/Root/Title\"", output);
            // Decoding to RGB gives three bytes per pixel in rows from the top, hence the (y *
            // width + x) * 3 offsets below.
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            (byte R, byte G, byte B) At(int x, int y) => (image.Data[(y * image.Width + x) * 3], image.Data[(y * image.Width + x) * 3 + 1], image.Data[(y * image.Width + x) * 3 + 2]);
            var corner = At(image.Width / 3, image.Height / 10);
            Assert.True(corner.B > corner.R && corner.B < 80, $"the background at the top is {corner}");
            // The start prompt is warm yellow text in the lower third.
            var prompt = Enumerable.Range(image.Height * 2 / 3, image.Height / 8)
                .SelectMany(y => Enumerable.Range(image.Width / 4, image.Width / 2).Select(x => At(x, y)))
                .Count(p => p.R > 200 && p.G > 190 && p.B < 190);
            // The scan covers the middle half of the width; at a height of 720 it takes rows 480
            // to 569.
            Assert.True(prompt > 50, $"{prompt} pixels of the start prompt");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
