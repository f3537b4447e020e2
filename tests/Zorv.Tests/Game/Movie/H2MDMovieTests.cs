/*
 * Checks H2MDMovie with small movies packed in memory and a graphics backend whose pixels can be
 * read back. The path under test has three steps: an open yields a texture, Decode prepares one
 * frame, and GetImage or GetImageFlip copies that frame onto the texture. Outcomes come back as
 * status codes, so the tests compare the code first and then look at the pixels. In asynchronous
 * mode a worker does the decoding, and the status of a posted frame arrives later through
 * GetImage.
 */
using System.Buffers.Binary;
using Platform.Engine.Graphics;
using Zorv.Game.Movie;
using static Zorv.Game.Movie.H2MDDecoder;

namespace Zorv.Tests.Game.Movie;

public sealed class H2MDMovieTests
{
    private readonly NullGraphicsBackend graphics = new();

    [Fact]
    public void Frames_decode_in_any_order_onto_the_texture_and_flip_reverses_the_rows()
    {
        using var movie = new H2MDMovie(graphics);
        // The rate is a fraction, 25 over 2, so the expected 12.5 fails if the division is done in
        // integers.
        var texture = movie.OpenMem(TestMovie.Pack(5, 25, 2));

        Assert.NotNull(texture);
        Assert.Equal((TestMovie.Width, TestMovie.Height), (texture.Width, texture.Height));
        Assert.Equal(5, movie.GetTotalFrames());
        Assert.Equal(12.5f, movie.GetFrameRate());
        // The order jumps backwards and forwards, so a decoder that could only step to the next
        // frame would fail here.
        foreach (var frame in new[] { 3, 0, 4, 1 })
        {
            Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.Decode(frame));
            Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.GetImage());
            Assert.Equal(frame, TestMovie.Shown(graphics, texture));
            Assert.Equal(TestMovie.Frame(frame).Pixels, graphics.GetTexturePixels(texture).Rgba);
        }
        // No new Decode comes first: frame 1, the last of the loop, can still be fetched a second
        // time. Red is the same in both rows, so Shown still reads 1, while green at the top left
        // is now 50 instead of 0.
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.GetImageFlip());
        Assert.Equal(1, TestMovie.Shown(graphics, texture));
        Assert.False(TestMovie.IsUpright(graphics, texture));
    }

    [Fact]
    public void Before_any_open_decode_and_fetch_report_invalid_state()
    {
        using var movie = new H2MDMovie(graphics);

        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.Decode(0));
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.GetImage());
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.GetImageFlip());
        // The getters have no status to return, so they fall back to 0 frames and a rate of 1,
        // which keeps a division by the rate finite.
        Assert.Equal(0, movie.GetTotalFrames());
        Assert.Equal(1f, movie.GetFrameRate());
        Assert.Equal(0, graphics.LiveTextureCount);
    }

    /// <summary>
    /// Each row spoils a good three-frame file in one way and names the status expected. An empty
    /// array counts as a bad argument, while a file with bytes that make no sense is reported as
    /// broken, except for a version byte of 2, which has its own status.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int> BadFiles => new()
    {
        { "empty", _ => [], H2MDDEC_STATUS_INVALID_ARGUMENT },
        { "header cut short", b => b[..20], H2MDDEC_STATUS_BROKEN },
        { "frame data cut short", b => b[..^3], H2MDDEC_STATUS_BROKEN },
        { "not a movie", b => Patched(b, 0, 0x41), H2MDDEC_STATUS_BROKEN },
        { "version 2", b => Patched(b, 8, 2), H2MDDEC_STATUS_INVALID_VERSION },
        { "frame table past the end", b => Patched(b, 40, 0xF0), H2MDDEC_STATUS_BROKEN },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_open_gives_no_texture_and_its_status(string what, Func<byte[], byte[]> spoil, int status)
    {
        using var movie = new H2MDMovie(graphics);

        Assert.Null(movie.OpenMem(spoil(TestMovie.Pack(3))));
        // OpenMem returns only null on failure, so the reason has to be read from OpenStatus. The
        // row's name is the failure message, because the delegate in the row says nothing
        // readable.
        Assert.True(status == movie.OpenStatus, what);
        // The failed decoder stays until the next open or dispose; it has no movie to decode.
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.Decode(0));
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.GetImage());
        Assert.Equal(0, graphics.LiveTextureCount);
    }

    [Fact]
    public void A_corrupt_frame_fails_alone_and_leaves_the_texture_as_it_was()
    {
        var bytes = TestMovie.Pack(3);
        // The frame table starts at byte 40 with 12 bytes an entry, so frame 1's entry is at 52
        // and begins with the offset of its data.
        var frame1 = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40 + 12));
        // XOR with a nonzero value changes the byte whatever it was. The open below still
        // succeeds, so this damage is found only when the frame is decoded.
        bytes[frame1 + 4] ^= 0x5A;
        using var movie = new H2MDMovie(graphics);
        var texture = movie.OpenMem(bytes)!;
        movie.Decode(2);
        movie.GetImage();

        Assert.Equal(H2MDDEC_STATUS_BROKEN, movie.Decode(1));
        // The failed decode also drops frame 2, decoded earlier: there is nothing to fetch until a
        // decode succeeds, and the texture keeps its last picture.
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.GetImage());
        Assert.Equal(2, TestMovie.Shown(graphics, texture));
        // Valid frames are 0 to 2, so 3 and -1 are the nearest values outside on either side.
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, movie.Decode(3));
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, movie.Decode(-1));
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.Decode(0));
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.GetImage());
        Assert.Equal(0, TestMovie.Shown(graphics, texture));
    }

    [Fact]
    public void A_rate_without_denominator_reads_as_one_frame_a_second()
    {
        var bytes = TestMovie.Pack(4, 30, 1);
        // Bytes 32 to 35 hold the denominator. With 30 over 0 the rate must come back as 1 and not
        // as infinity.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(32), 0);
        using var movie = new H2MDMovie(graphics);

        Assert.NotNull(movie.OpenMem(bytes));
        Assert.Equal(1f, movie.GetFrameRate());
    }

    [Fact]
    public void Dispose_forgets_the_texture_without_releasing_it_and_a_new_open_starts_afresh()
    {
        var movie = new H2MDMovie(graphics);
        var first = movie.OpenMem(TestMovie.Pack(3))!;
        movie.Dispose();

        // The movie does not own the texture it handed out: whoever opened it has to release it.
        // H2MDPlayer does so when it loads another asset or is destroyed.
        Assert.False(first.IsReleased);
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.Decode(0));
        var second = movie.OpenMem(TestMovie.Pack(6, 30))!;
        Assert.NotSame(first, second);
        Assert.Equal(6, movie.GetTotalFrames());
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.Decode(5));
        movie.Dispose();
    }

    [Fact]
    public void The_file_and_callback_forms_open_the_same_movie()
    {
        var bytes = TestMovie.Pack(3);
        var path = Path.Combine(Path.GetTempPath(), $"movie-{Guid.NewGuid():N}.h2md");
        File.WriteAllBytes(path, bytes);
        try
        {
            using var fromFile = new H2MDMovie(graphics);
            Assert.NotNull(fromFile.Open(path));
            Assert.Equal(3, fromFile.GetTotalFrames());
            // A second open on the same object replaces the first, and its failure sets OpenStatus
            // although the earlier open succeeded.
            Assert.Null(fromFile.Open(path + ".missing"));
            Assert.Equal(H2MDDEC_STATUS_FAILED_FILE_API, fromFile.OpenStatus);
        }
        finally
        {
            File.Delete(path);
        }

        using var fromCallbacks = new H2MDMovie(graphics);
        // The captured position stands in for a file handle's state: fseek sets it, ftell reports
        // it and fread moves it on.
        var position = 0L;
        var callbacks = new Platform.Movie.h2mdDecoderCallback
        {
            fopen = _ => 1,
            fsize = _ => bytes.Length,
            fseek = (_, offset) => { position = offset; return 0; },
            ftell = _ => position,
            fread = (destination, size, _) =>
            {
                // Reads are cut to what is left, as with a real file: asking for 20 bytes when 5
                // remain copies 5 and returns 5.
                var count = (int)Math.Min(size, bytes.Length - position);
                System.Runtime.InteropServices.Marshal.Copy(bytes, (int)position, destination, count);
                position += count;
                return count;
            },
            fclose = _ => 0,
        };
        var texture = fromCallbacks.OpenEx(0, callbacks)!;
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, fromCallbacks.Decode(2));
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, fromCallbacks.GetImage());
        Assert.Equal(2, TestMovie.Shown(graphics, texture));
    }

    [Fact]
    public void Asynchronous_mode_decodes_one_posted_frame_at_a_time_and_reports_its_status_once()
    {
        using var movie = new H2MDMovie(graphics);
        // The mode is set before the open here, and the open itself still returns its texture
        // directly.
        movie.SetAsyncDecodeMode(true);
        var texture = movie.OpenMem(TestMovie.Pack(4))!;

        lock (movie.lock_object)
        {
            // The worker cannot decode while the decoder lock is held, so the second frame finds the slot taken.
            Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.Decode(2));
            // This post reports success although the slot is taken and the frame is dropped; the
            // check further down finds frame 2 on the texture, not 1.
            Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.Decode(1));
            Assert.False(movie.IsReadyGetImage());
            // With nothing decoded yet GetImage also reports success and leaves the texture blank,
            // so a caller needs IsReadyGetImage to tell waiting from done.
            Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.GetImage());
            Assert.Equal(-1, TestMovie.Shown(graphics, texture));
        }
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, movie.Decode(-1));
        // The worker finishes in its own time, so the test polls, with ten seconds as the limit
        // before it counts as failed.
        Assert.True(SpinWait.SpinUntil(movie.IsReadyGetImage, TimeSpan.FromSeconds(10)));
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.GetImage());
        Assert.Equal(2, TestMovie.Shown(graphics, texture));
        // GetImage has already taken the status of frame 2, so asking again finds none.
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.GetAndClearAsyncDecodeStatus());

        // Frame 9 of 4 is accepted when posted, unlike -1, and fails only in the worker. The first
        // GetImage returns that error, the second is back to success, and the picture stays.
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.Decode(9));
        Assert.True(SpinWait.SpinUntil(movie.IsReadyGetImage, TimeSpan.FromSeconds(10)));
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, movie.GetImage());
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, movie.GetImage());
        Assert.Equal(2, TestMovie.Shown(graphics, texture));
    }

    [Fact]
    public void Asynchronous_mode_after_a_failed_open_refuses_to_post_and_disposes_at_once()
    {
        var movie = new H2MDMovie(graphics);
        movie.SetAsyncDecodeMode(true);

        // Thirty bytes end before the frame table at byte 40, so the open fails and there is no
        // movie for a worker to decode.
        Assert.Null(movie.OpenMem(TestMovie.Pack(3)[..30]));
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, movie.Decode(0));
        Assert.False(movie.IsReadyGetImage());
        movie.Dispose();
    }

    private static byte[] Patched(byte[] bytes, int offset, byte value)
    {
        // Works on a clone so that the caller's array stays as it was.
        var copy = (byte[])bytes.Clone();
        copy[offset] = value;
        return copy;
    }
}
