/*
 * Feeds cut, bit-flipped and randomly edited movies to one reused decoder and checks the status of
 * each call. Exercise is the common path: it opens the bytes, and if that succeeds it decodes and
 * fetches frame after frame, returning whether any step reported damage. The tests differ in how
 * they damage the movie and in how much detection they demand.
 */
using static Platform.Movie.H2mdDec;

namespace Platform.Movie.Tests;

/// <summary>Damaged copies of a valid movie: every call must answer with a status of its own, never throw.</summary>
public class DecoderFuzzTests
{
    /// <summary>
    /// The answers allowed when opening. Invalid argument is not among them, so callers must pass
    /// at least one byte.
    /// </summary>
    private static readonly int[] ExpectedStatuses =
        [H2MDDEC_STATUS_SUCCESS, H2MDDEC_STATUS_INVALID_VERSION, H2MDDEC_STATUS_BROKEN];

    /// <summary>Opens, then decodes and fetches every frame; true when the damage was reported.</summary>
    private static bool Exercise(DecoderHandle decoder, byte[] movie)
    {
        var status = decoder.OpenMem(movie);
        Assert.Contains(status, ExpectedStatuses);
        if (status != H2MDDEC_STATUS_SUCCESS) return true;

        var info = decoder.Info();
        // Sizes come from the header as opened, which may itself be damaged, at 4 bytes per pixel.
        var stride = (int)info.width * 4;
        var image = new byte[stride * info.height];
        var reported = false;
        for (var frame = 0; frame < info.total_frames; frame++)
        {
            var decoded = h2mdDecode(decoder.Handle, frame);
            Assert.True(decoded is H2MDDEC_STATUS_SUCCESS or H2MDDEC_STATUS_BROKEN, $"decode gave {decoded}");
            // After a failed decode the fetch must give invalid state, so an earlier frame's
            // picture can't pass for this one.
            Assert.Equal(decoded == H2MDDEC_STATUS_SUCCESS ? H2MDDEC_STATUS_SUCCESS : H2MDDEC_STATUS_INVALID_STATE,
                h2mdGetImageFlip(decoder.Handle, image, stride));
            reported |= decoded != H2MDDEC_STATUS_SUCCESS;
        }
        return reported;
    }

    [Fact]
    public void EveryTruncationIsRejected()
    {
        var valid = TestMovies.Valid();
        using var decoder = new DecoderHandle();
        // Starts at 1 because an empty buffer is answered with invalid argument, and stops one
        // byte short of the whole movie.
        for (var length = 1; length < valid.Length; length++)
            Assert.True(Exercise(decoder, valid[..length]), $"{length} bytes accepted");
    }

    [Fact]
    public void EverySingleBitFlipIsSurvived()
    {
        var valid = TestMovies.Valid();
        using var decoder = new DecoderHandle();
        // Frame data begins after the header and one table entry per frame.
        var dataStart = MovieFile.HeaderSize + TestMovies.Frames * MovieFile.FrameEntrySize;
        var dataBits = (valid.Length - dataStart) * 8;
        var detectedInData = 0;
        for (var bit = 0; bit < valid.Length * 8; bit++)
        {
            var movie = (byte[])valid.Clone();
            // Bit 13, for example, is in byte 1 with mask 1 << 5.
            movie[bit / 8] ^= (byte)(1 << (bit % 8));
            // Exercise stands first so that it runs for header and table flips as well. Those
            // aren't counted, since some, such as a changed frame rate, are still valid.
            if (Exercise(decoder, movie) && bit / 8 >= dataStart) detectedInData++;
        }
        // Only the unused padding bits at the end of a compressed stream may change unnoticed.
        Assert.True(detectedInData > dataBits * 0.95, $"{detectedInData} of {dataBits} flips in frame data detected");
    }

    [Fact]
    public void RandomMutationsAreSurvived()
    {
        var valid = TestMovies.Valid();
        // The fixed seed repeats the same mutations on every run, so a failure can be reproduced.
        var random = new Random(20261226);
        using var decoder = new DecoderHandle();
        for (var round = 0; round < 3000; round++)
        {
            var movie = (byte[])valid.Clone();
            // The upper bound is exclusive, which gives 1 to 5 edits per round.
            for (var edits = random.Next(1, 6); edits > 0; edits--)
            {
                var at = random.Next(movie.Length);
                switch (random.Next(3))
                {
                    case 0: movie[at] = (byte)random.Next(256); break;
                    case 1: movie[at] ^= (byte)(1 << random.Next(8)); break;
                    // Keeps at least one byte, because a later edit in the same round indexes into
                    // the array.
                    default: movie = movie[..Math.Max(1, at)]; break;
                }
            }
            // The result is ignored: an edit may write the value that was already there, leaving a
            // valid movie.
            Exercise(decoder, movie);
        }
    }
}
