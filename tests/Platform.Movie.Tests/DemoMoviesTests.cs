/*
 * Checks the demo movies from the outside: each is packed to bytes, decoded again frame by frame,
 * and its RGBA pixels, timing or address are measured. The tests share one lazily built table of
 * packed movies keyed by address, so the packing cost is paid once for the class. DecodeAll turns
 * one entry of that table into a list of images and fails the calling test on a bad open, decode
 * or image status. The pixel tests then work on those lists, with alpha as the fourth byte of each
 * pixel.
 */
using Content.Movies;
using Platform.Movie;

namespace Platform.Movie.Tests;

public class DemoMoviesTests
{
    /// <summary>
    /// Packing runs in parallel at the first read of Value. The order in which movies finish does
    /// not matter because they land in a dictionary, but two movies with the same address would
    /// make ToDictionary throw.
    /// </summary>
    private static readonly Lazy<Dictionary<string, byte[]>> Packed =
        new(() => DemoMovies.All.AsParallel().ToDictionary(m => m.Address, m => m.Pack()));

    private static List<byte[]> DecodeAll(byte[] movie, out MovieInfo info)
    {
        using var decoder = new MovieDecoder();
        Assert.Equal(MovieStatus.Success, decoder.Open(movie));
        decoder.GetInfo(out info);
        var frames = new List<byte[]>();
        for (var f = 0; f < info.TotalFrames; f++)
        {
            // A new buffer for each frame, since the list keeps them all; reusing one would leave
            // every entry showing the last frame.
            var image = new byte[info.Width * info.Height * 4];
            Assert.Equal(MovieStatus.Success, decoder.Decode(f));
            Assert.Equal(MovieStatus.Success, decoder.GetImage(image, (int)info.Width * 4));
            frames.Add(image);
        }
        return frames;
    }

    [Fact]
    public void TheBattleGachaAndUIMoviesAreAllThere()
    {
        // The whole list is compared, so adding, renaming or dropping a movie means editing it
        // here. Ordinal order keeps the result independent of culture and of the dictionary's own
        // order.
        Assert.Equal(
        [
            "Battle/H2MDEffect/ItemDrop/1.h2md", "Battle/H2MDEffect/ItemDrop/2.h2md", "Battle/H2MDEffect/ItemDrop/3.h2md",
            "Battle/H2MDEffect/ItemDrop/4.h2md", "Battle/H2MDEffect/ItemDrop/5.h2md",
            "Battle/H2MDEffect/Motion/eff_hit_0000010.h2md", "Battle/H2MDEffect/Motion/eff_hit_0000020.h2md",
            "Battle/H2MDEffect/Motion/eff_slash01.h2md", "Battle/H2MDEffect/Skill/4/skilleffect.h2md",
            "Battle/Icon/CharaH2MD/1001/battle_chara.h2md", "Battle/SkillCutin/12/skillcutin.h2md", "Gacha/H2MD/gacha_cutin.h2md",
            "Local/Demo/Movie/ui_portrait.h2md", "Local/Title/Movie/opening.h2md",
        ], Packed.Value.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void EffectsAreLightOnAClearGroundThatChangesEveryFrame()
    {
        // Portrait loops and the opening fill their frame; only effects need a clear ground.
        foreach (var (address, movie) in Packed.Value.Where(p => !p.Key.Contains("CharaH2MD") && !p.Key.Contains("portrait") && !p.Key.StartsWith("Local/Title/", StringComparison.Ordinal)))
        {
            var frames = DecodeAll(movie, out _);
            var alphas = frames.SelectMany(f => f.Where((_, i) => i % 4 == 3)).ToArray();
            // The alphas of all frames are pooled, so the tenth is measured over the whole movie
            // and not per frame.
            Assert.True(alphas.Count(a => a == 0) > alphas.Length / 10, $"{address}: hardly any clear pixels");
            Assert.True(alphas.Any(a => a > 200), $"{address}: nothing solid");
            Assert.True(alphas.Any(a => a is > 20 and < 200), $"{address}: no soft edges");
            Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.False(pair.First.AsSpan().SequenceEqual(pair.Second), $"{address}: a frame repeats"));
        }
    }

    [Fact]
    public void TheOpeningIsOpaqueChangesEveryFrameAndRunsFromNightToDawn()
    {
        var frames = DecodeAll(Packed.Value["Local/Title/Movie/opening.h2md"], out _);
        Assert.All(frames, f => Assert.True(f.Where((_, i) => i % 4 == 3).All(a => a == 255)));
        Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.False(pair.First.AsSpan().SequenceEqual(pair.Second)));
        // Averages the colour bytes only. Counting an alpha fixed at 255 would flatten the ratio:
        // colour means of 20 and 50 differ 2.5 times, but with alpha included they become about 79
        // and 101.
        static double Brightness(byte[] f) => f.Where((_, i) => i % 4 != 3).Average(b => b);
        Assert.True(Brightness(frames[^1]) > 2 * Brightness(frames[0]), $"{Brightness(frames[0])} -> {Brightness(frames[^1])}");
    }

    [Fact]
    public void CutInsOutlastTheirClosingHalfSecond()
    {
        foreach (var address in new[] { "Battle/SkillCutin/12/skillcutin.h2md", "Gacha/H2MD/gacha_cutin.h2md" })
        {
            DecodeAll(Packed.Value[address], out var info);
            // Length in seconds is frames divided by the frame rate. The cast keeps a rate such as
            // 30000/1001 from being cut to 29, and exactly 15 frames at 30/1 would fail, because
            // 0.5 is not more than 0.5.
            Assert.True(info.TotalFrames / (info.FpsNumerator / (double)info.FpsDenominator) > 0.5, address);
        }
    }

    [Fact]
    public void PortraitIsAnOpaqueRoundedCardThatLoopsSmoothly()
    {
        var frames = DecodeAll(Packed.Value["Battle/Icon/CharaH2MD/1001/battle_chara.h2md"], out var info);
        int width = (int)info.Width, height = (int)info.Height;
        byte Alpha(byte[] f, int x, int y) => f[(y * width + x) * 4 + 3];
        Assert.All(frames, f =>
        {
            Assert.Equal(0, Alpha(f, 0, 0));
            Assert.Equal(0, Alpha(f, width - 1, height - 1));
            Assert.Equal(255, Alpha(f, width / 2, height / 2));
            // The middle of the top edge is solid while the corners are clear, so the card reaches
            // the frame's edge and only its corners are cut.
            Assert.Equal(255, Alpha(f, width / 2, 0));
        });

        static double Change(byte[] a, byte[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();
        var steps = frames.Zip(frames.Skip(1), Change).ToArray();
        // The step from the last frame back to the first may be at most half as large again as the
        // largest step inside the movie.
        Assert.True(Change(frames[^1], frames[0]) <= steps.Max() * 1.5, "the loop jumps where it wraps");
    }

    [Fact]
    public void GeneratingAgainGivesTheSameBytes()
    {
        // Compares a second Pack with the shared result, so drawing and packing must not depend on
        // the clock, unseeded random numbers or thread timing.
        foreach (var movie in DemoMovies.All.Where(m => m.Address.EndsWith("eff_slash01.h2md") || m.Address.EndsWith("ItemDrop/5.h2md")))
            Assert.Equal(Packed.Value[movie.Address], movie.Pack());
    }
}
