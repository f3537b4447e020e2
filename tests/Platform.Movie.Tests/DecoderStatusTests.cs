/*
 * Pins down which status each kind of failure gives: damaged bytes, bad arguments, wrong versions,
 * calls out of order, dead handles and failing file access. Patch, Entry and Read edit chosen
 * header and table fields of a valid movie, so that a test breaks one thing at a time. Several
 * tests first open a valid movie to see what a later failure leaves behind. Bytes that are read
 * but rejected close it, while a source that can't be read leaves it open.
 */
using System.Buffers.Binary;
using Platform.Movie;
using static Platform.Movie.H2mdDec;

namespace Platform.Movie.Tests;

public class DecoderStatusTests
{
    /// <summary>
    /// Byte offsets of 32-bit header fields. They repeat the file layout and must change along with
    /// it.
    /// </summary>
    private const int WidthField = 12, ImageFormatField = 20, TotalFramesField = 24, FpsDenominatorField = 32;
    /// <summary>
    /// Byte offset of a frame's table entry. Inside it, the data offset is at +0, the data length
    /// at +4 and the codec at +8.
    /// </summary>
    private static int Entry(int frame) => MovieFile.HeaderSize + frame * MovieFile.FrameEntrySize;

    /// <summary>
    /// Builds an edit that can be applied later. It writes into the array it is given and returns
    /// that same array, which lets edits be chained.
    /// </summary>
    private static Func<byte[], byte[]> Patch(int offset, uint value) => file =>
    {
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(offset), value);
        return file;
    };

    private static uint Read(byte[] file, int offset) => BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(offset));

    /// <summary>
    /// Each row holds a name, an edit and the expected open status. In the overflow row, offset
    /// 4294967293 plus length 8 wraps to 5 in 32 bits, which would look like a position inside the
    /// file. The last row is the exception that must open: a zero frame-rate denominator is
    /// accepted.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int> OpenCases => new()
    {
        { "short buffer", f => f[..5], H2MDDEC_STATUS_BROKEN },
        { "bad magic", f => { f[1] = (byte)'X'; return f; }, H2MDDEC_STATUS_BROKEN },
        { "unsupported version", Patch(8, 2), H2MDDEC_STATUS_INVALID_VERSION },
        { "truncated header", f => f[..20], H2MDDEC_STATUS_BROKEN },
        { "truncated frame table", f => f[..(Entry(3) + 4)], H2MDDEC_STATUS_BROKEN },
        { "truncated frame data", f => f[..^1], H2MDDEC_STATUS_BROKEN },
        { "zero width", Patch(WidthField, 0), H2MDDEC_STATUS_BROKEN },
        { "huge width", Patch(WidthField, MovieFile.MaxDimension + 1), H2MDDEC_STATUS_BROKEN },
        { "unknown image format", Patch(ImageFormatField, 0), H2MDDEC_STATUS_BROKEN },
        { "no frames", Patch(TotalFramesField, 0), H2MDDEC_STATUS_BROKEN },
        { "more frames than the table holds", Patch(TotalFramesField, 1_000_000), H2MDDEC_STATUS_BROKEN },
        { "unknown codec", Patch(Entry(2) + 8, 9), H2MDDEC_STATUS_BROKEN },
        { "frame inside the table", Patch(Entry(1), MovieFile.HeaderSize), H2MDDEC_STATUS_BROKEN },
        { "empty frame", Patch(Entry(1) + 4, 0), H2MDDEC_STATUS_BROKEN },
        { "frame past the end", Patch(Entry(4) + 4, uint.MaxValue), H2MDDEC_STATUS_BROKEN },
        { "frame offset overflowing", f => Patch(Entry(0), uint.MaxValue - 2)(Patch(Entry(0) + 4, 8)(f)), H2MDDEC_STATUS_BROKEN },
        { "zero frame-rate denominator", Patch(FpsDenominatorField, 0), H2MDDEC_STATUS_SUCCESS },
    };

    [Theory]
    [MemberData(nameof(OpenCases))]
    public void OpeningBadBytesGivesItsStatusAndLeavesNothingOpen(string name, Func<byte[], byte[]> mutate, int expected)
    {
        using var decoder = new DecoderHandle();
        // A valid movie is open first, so the checks below also show that a rejected one doesn't
        // leave its predecessor in use.
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(TestMovies.Valid()));
        // Compared inside Assert.True so that a failure shows the name of the case.
        Assert.True(expected == decoder.OpenMem(mutate(TestMovies.Valid())), name);

        var afterFailure = expected == H2MDDEC_STATUS_SUCCESS ? H2MDDEC_STATUS_SUCCESS : H2MDDEC_STATUS_INVALID_STATE;
        Assert.Equal(afterFailure, h2mdDecode(decoder.Handle, 0));
        var info = new h2mdMovieInfo();
        Assert.Equal(afterFailure, h2mdGetMovieInfo(decoder.Handle, ref info, H2MDDEC_MOVIE_INFO_VERSION));
    }

    [Fact]
    public void CorruptCompressedDataFailsOnlyThatFrame()
    {
        var movie = TestMovies.Valid();
        var (offset, length) = ((int)Read(movie, Entry(2)), (int)Read(movie, Entry(2) + 4));
        // Changes a byte halfway through frame 2's data. The header and table stay valid, so
        // opening still succeeds and the damage appears on decode.
        movie[offset + length / 2] ^= 0x5A;
        var checksumBroken = TestMovies.Valid();
        // Changes one bit in the last byte of frame 4's data, leaving everything before it intact.
        checksumBroken[(int)Read(checksumBroken, Entry(4)) + (int)Read(checksumBroken, Entry(4) + 4) - 1] ^= 0x01;

        using var decoder = new DecoderHandle();
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(movie));
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, h2mdDecode(decoder.Handle, 1));
        Assert.Equal(H2MDDEC_STATUS_BROKEN, h2mdDecode(decoder.Handle, 2));
        // The failed decode must also discard frame 1's picture, which was available until then.
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, h2mdGetImage(decoder.Handle, new byte[TestMovies.Width * TestMovies.Height * 4], TestMovies.Width * 4));
        // Damage in frame 2 must not carry over to the next frame.
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, h2mdDecode(decoder.Handle, 3));
        Assert.Equal(TestMovies.Frame(3).Pixels, decoder.Image());

        Assert.Equal(H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(checksumBroken));
        Assert.Equal(H2MDDEC_STATUS_BROKEN, h2mdDecode(decoder.Handle, 4));
    }

    [Fact]
    public void HeaderSizeDisagreeingWithTheFramesIsBrokenOnDecode()
    {
        using var decoder = new DecoderHandle();
        // One pixel too narrow and one too wide. Both widths are within the allowed range, so only
        // decoding can notice that the pictures don't fit.
        foreach (var width in new uint[] { TestMovies.Width - 1, TestMovies.Width + 1 })
        {
            Assert.Equal(H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(Patch(WidthField, width)(TestMovies.Valid())));
            Assert.Equal(H2MDDEC_STATUS_BROKEN, h2mdDecode(decoder.Handle, 0));
        }
    }

    [Fact]
    public void MisuseOfAnOpenDecoderGivesInvalidArgumentOrVersion()
    {
        using var decoder = new DecoderHandle();
        // A null address with a non-zero length, followed by an empty array: both are errors of
        // the caller and not broken movies.
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdOpenStreamMem(decoder.Handle, 0, 100));
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, decoder.OpenMem([]));
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(TestMovies.Valid()));

        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdDecode(decoder.Handle, -1));
        // Valid frame numbers run from 0 to Frames - 1, so Frames is the first one refused.
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdDecode(decoder.Handle, TestMovies.Frames));
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, h2mdDecode(decoder.Handle, TestMovies.Frames - 1));

        const int stride = TestMovies.Width * 4;
        var exact = new byte[stride * TestMovies.Height];
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdGetImage(decoder.Handle, 0, exact.Length, stride));
        // One byte short of the needed size. The next call has a full buffer, but its stride is
        // one pixel narrower than a row.
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdGetImage(decoder.Handle, exact.AsSpan(1), stride));
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdGetImageFlip(decoder.Handle, exact, stride - 4));
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, h2mdGetImage(decoder.Handle, exact, stride));

        var info = new h2mdMovieInfo();
        // The other arguments are good in both calls, so the version number 2 alone causes the
        // refusal.
        Assert.Equal(H2MDDEC_STATUS_INVALID_VERSION, h2mdGetMovieInfo(decoder.Handle, ref info, 2));
        Assert.Equal(H2MDDEC_STATUS_INVALID_VERSION, h2mdOpenStreamEx(decoder.Handle, 0, new CallbackSource(TestMovies.Valid(), 64).Callbacks(), 2));
    }

    [Fact]
    public void CallsBeforeOpenOrDecodeGiveInvalidState()
    {
        using var decoder = new DecoderHandle();
        // The 99 is a marker: a failing call must leave the caller's struct untouched.
        var info = new h2mdMovieInfo { width = 99 };
        var image = new byte[TestMovies.Width * TestMovies.Height * 4];
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, h2mdDecode(decoder.Handle, 0));
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, h2mdGetImage(decoder.Handle, image, TestMovies.Width * 4));
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, h2mdGetMovieInfo(decoder.Handle, ref info, H2MDDEC_MOVIE_INFO_VERSION));
        Assert.Equal(99u, info.width);

        Assert.Equal(H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(TestMovies.Valid()));
        // Opening alone provides no picture, so a decode has to come before any fetch.
        Assert.Equal(H2MDDEC_STATUS_INVALID_STATE, h2mdGetImageFlip(decoder.Handle, image, TestMovies.Width * 4));
    }

    [Fact]
    public void DestroyedUnknownAndBadlyCreatedHandlesGiveInvalidArgument()
    {
        // An unknown image type and, below, a negative thread setting are refused, and the handle
        // comes back as DECODER_NULL.
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdCreate(out var none, 2, H2MDDEC_MULTITHREAD_AUTO));
        Assert.Equal(DECODER_NULL, none);
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdCreate(out _, H2MDDEC_IMAGE_RGBA, -1));

        var decoder = new DecoderHandle();
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(TestMovies.Valid()));
        // The handle has a movie and a picture before it is destroyed, so any state that outlived
        // it would show up as success below.
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, h2mdDecode(decoder.Handle, 0));
        decoder.Dispose();
        // Dispose has already destroyed the handle. A second destroy must simply return.
        h2mdDestroy(decoder.Handle);

        var movie = TestMovies.Valid();
        var info = new h2mdMovieInfo();
        var image = new byte[TestMovies.Width * TestMovies.Height * 4];
        // A destroyed handle, the null handle and a value that was not handed out by h2mdCreate
        // must all be treated alike.
        foreach (var handle in new[] { decoder.Handle, DECODER_NULL, (nint)(-5) })
        {
            Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdDecode(handle, 0));
            Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdGetImage(handle, image, TestMovies.Width * 4));
            Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdGetMovieInfo(handle, ref info, H2MDDEC_MOVIE_INFO_VERSION));
            // The handle is judged before the path. On a live handle, a missing file gives a
            // failed file API status instead.
            Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdOpenStreamFileA(handle, "x.h2md"));
            unsafe
            {
                // The data is valid and pinned, so only the handle can be at fault.
                fixed (byte* data = movie) Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdOpenStreamMem(handle, (nint)data, movie.Length));
            }
        }
    }

    [Fact]
    public void DisposedWrapperGivesInvalidState()
    {
        var decoder = new MovieDecoder();
        Assert.Equal(MovieStatus.Success, decoder.Open(TestMovies.Valid()));
        decoder.Dispose();
        // The wrapper answers invalid state after disposal, unlike a destroyed handle, which gives
        // invalid argument. Opening again must not revive it.
        Assert.Equal(MovieStatus.InvalidState, decoder.Decode(0));
        Assert.Equal(MovieStatus.InvalidState, decoder.Open(TestMovies.Valid()));
        Assert.False(decoder.IsOpen);
    }

    [Fact]
    public void FileAndCallbackFailuresGiveFailedFileApi()
    {
        using var decoder = new DecoderHandle();
        // Stays open through all the failures below and is decoded at the end to prove it survived
        // them.
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(TestMovies.Valid()));
        // An empty path is a wrong argument, while a well-formed path to a missing file is a file
        // failure.
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdOpenStreamFileA(decoder.Handle, ""));
        Assert.Equal(H2MDDEC_STATUS_FAILED_FILE_API, h2mdOpenStreamFileA(decoder.Handle, Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.h2md")));

        var movie = TestMovies.Valid();
        var withoutRead = new CallbackSource(movie, 64).Callbacks();
        // A missing callback is refused as an argument before any file is opened.
        withoutRead.fread = null!;
        Assert.Equal(H2MDDEC_STATUS_INVALID_ARGUMENT, h2mdOpenStreamEx(decoder.Handle, 0, withoutRead, H2MDDEC_CALLBACK_VERSION));

        // Each entry spoils one callback of an otherwise working source. "fread ends early" lets
        // two reads through and returns 0 from the third on, which is too soon at 64 bytes per
        // read. The names matter, as the check below looks for the "fopen" prefix.
        var failures = new (string Name, Action<h2mdDecoderCallback[]> Break)[]
        {
            ("fopen gives no file", c => c[0].fopen = _ => 0),
            ("fopen throws", c => c[0].fopen = _ => throw new IOException()),
            ("fsize fails", c => c[0].fsize = _ => -1),
            ("fseek fails", c => c[0].fseek = (_, _) => -1),
            ("fread ends early", c => { var read = c[0].fread; var calls = 0; c[0].fread = (d, s, f) => ++calls > 2 ? 0 : read(d, s, f); }),
            ("fread claims more than asked", c => c[0].fread = (_, size, _) => (int)size + 1),
            ("fread throws", c => c[0].fread = (_, _, _) => throw new InvalidOperationException()),
        };
        foreach (var (name, breakIt) in failures)
        {
            var source = new CallbackSource(movie, 64);
            // The one-element array lets an entry replace a field in the very element that is
            // passed on.
            var callbacks = new[] { source.Callbacks() };
            breakIt(callbacks);
            Assert.True(H2MDDEC_STATUS_FAILED_FILE_API == h2mdOpenStreamEx(decoder.Handle, 0, callbacks[0], H2MDDEC_CALLBACK_VERSION), name);
            // Once fopen has succeeded, the file must be closed however the open fails. The fopen
            // cases are exempt because they yield no file to close.
            Assert.True(source.Closed || name.StartsWith("fopen"), $"{name}: file left open");
        }
        // Nothing was read, so the movie that was open still is.
        Assert.Equal(H2MDDEC_STATUS_SUCCESS, h2mdDecode(decoder.Handle, 0));
    }
}
