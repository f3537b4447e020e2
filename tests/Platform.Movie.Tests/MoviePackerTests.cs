/*
 * Tests packing from PNG files and from frames in memory. One test takes a folder through the
 * packer and the decoder and compares pixels with TestMovies; the other feeds in bad arguments and
 * checks the exception type and, for a bad PNG, the frame it names.
 */
using Platform.Movie;

namespace Platform.Movie.Tests;

public class MoviePackerTests
{
    [Fact]
    public void FolderIsPackedInNameOrder()
    {
        var folder = Directory.CreateTempSubdirectory("movie-frames-").FullName;
        try
        {
            // Written out of order, and with a file that is not a frame.
            foreach (var f in new[] { 2, 0, 1 }) File.WriteAllBytes(Path.Combine(folder, $"frame_{f:000}.png"), TestMovies.Png(TestMovies.Frame(f)));
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a frame");

            using var decoder = new MovieDecoder();
            Assert.Equal(MovieStatus.Success, decoder.Open(MoviePacker.PackPngDirectory(folder, 12, 1)));
            decoder.GetInfo(out var info);
            Assert.Equal(3u, info.TotalFrames);
            var image = new byte[TestMovies.Width * TestMovies.Height * 4];
            for (var f = 0; f < 3; f++)
            {
                decoder.Decode(f);
                decoder.GetImage(image, TestMovies.Width * 4);
                // Exact equality, alpha included, so nothing on the way from PNG to decoded image
                // may lose or premultiply colour.
                Assert.Equal(TestMovies.Frame(f).Pixels, image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BadInputIsRefusedWithTheFrameNamed()
    {
        var good = TestMovies.Png(TestMovies.Frame(0));
        var notPng = Assert.Throws<InvalidDataException>(() => MoviePacker.PackPng([good, [1, 2, 3]], 30, 1));
        // Frames are counted from zero: the second item is frame 1.
        Assert.Contains("frame 1", notPng.Message);
        var otherSize = Assert.Throws<ArgumentException>(() => MoviePacker.PackPng([good, TestMovies.Png(TestMovies.Frame(1, 4, 4))], 30, 1));
        Assert.Contains("frame 1", otherSize.Message);
        Assert.Throws<ArgumentException>(() => MoviePacker.Pack([], 30, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MoviePacker.Pack([TestMovies.Frame(0)], 30, 0));
        // A 2x2 frame needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new MovieFrame(2, 2, new byte[15]));
    }
}
