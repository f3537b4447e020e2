/*
 * Packs known pictures into movies, decodes them and compares the pixels with the source frames.
 * The tests cover random access, flipped rows, wider strides, channel order, shared frame data,
 * the ways to open a movie, fetching during decoding, and reopening. Some go through DecoderHandle
 * and the C-style calls, others use MovieDecoder directly. CallbackSource serves a movie from
 * memory through file callbacks and is also used by the status tests.
 */
using System.Runtime.InteropServices;
using Platform.Movie;

namespace Platform.Movie.Tests;

public class DecoderRoundTripTests
{
    [Fact]
    public void PngSequenceRoundTripsFramesInAnyOrder()
    {
        var pngs = Enumerable.Range(0, TestMovies.Frames).Select(f => TestMovies.Png(TestMovies.Frame(f))).ToArray();
        // The rate is a fraction, 24000/1001 or about 23.98 frames per second, and both parts must
        // come back unchanged.
        var movie = MoviePacker.PackPng(pngs, 24000, 1001);
        using var decoder = new DecoderHandle();

        Assert.Equal(H2mdDec.H2MDDEC_STATUS_SUCCESS, decoder.OpenMem(movie));
        var info = decoder.Info();
        Assert.Equal(((uint)TestMovies.Width, (uint)TestMovies.Height, 1u, (uint)TestMovies.Frames, 24000u, 1001u, 0u),
            (info.width, info.height, info.image_format, info.total_frames, info.fps_numerator, info.fps_denominator, info.flags));

        // The order jumps back and forth and asks for frame 2 twice, so a decoder that relied on
        // the previous frame would fail.
        foreach (var frame in new[] { 4, 0, 5, 2, 2, 1, 3, 0 })
        {
            Assert.Equal(H2mdDec.H2MDDEC_STATUS_SUCCESS, H2mdDec.h2mdDecode(decoder.Handle, frame));
            Assert.Equal(TestMovies.Frame(frame).Pixels, decoder.Image());
        }
    }

    [Fact]
    public void FlippedImageReversesTheRowsAndStrideLeavesPaddingAlone()
    {
        using var decoder = new DecoderHandle();
        Assert.Equal(0, decoder.OpenMem(TestMovies.Valid()));
        Assert.Equal(0, H2mdDec.h2mdDecode(decoder.Handle, 3));
        var upright = decoder.Image();
        var flipped = decoder.Image(flip: true);
        for (var y = 0; y < TestMovies.Height; y++)
            Assert.Equal(TestMovies.Row(upright, y), TestMovies.Row(flipped, TestMovies.Height - 1 - y));
        // Row 0 of the picture ends up last when flipped, so its first pixel is found at the start
        // of the last row.
        Assert.Equal(TestMovies.Pixel(0, 0, 3), flipped.AsSpan(((TestMovies.Height - 1) * TestMovies.Width) * 4, 4).ToArray());

        // Eight spare bytes follow each row's pixels.
        const int stride = TestMovies.Width * 4 + 8;
        // The filler makes a stray write into the padding visible in the check below.
        var padded = Enumerable.Repeat((byte)0xEE, stride * TestMovies.Height).ToArray();
        // This overload takes a bare address, so the array must not move during the call.
        var pin = GCHandle.Alloc(padded, GCHandleType.Pinned);
        try
        {
            Assert.Equal(0, H2mdDec.h2mdGetImageFlip(decoder.Handle, pin.AddrOfPinnedObject(), padded.Length, stride));
        }
        finally
        {
            pin.Free();
        }
        for (var y = 0; y < TestMovies.Height; y++)
        {
            Assert.Equal(TestMovies.Row(flipped, y), padded.AsSpan(y * stride, TestMovies.Width * 4).ToArray());
            Assert.All(padded.AsSpan(y * stride + TestMovies.Width * 4, 8).ToArray(), b => Assert.Equal(0xEE, b));
        }
    }

    [Fact]
    public void BgraDecoderSwapsRedAndBlue()
    {
        using var decoder = new DecoderHandle(H2mdDec.H2MDDEC_IMAGE_BGRA);
        Assert.Equal(0, decoder.OpenMem(TestMovies.Valid()));
        Assert.Equal(0, H2mdDec.h2mdDecode(decoder.Handle, 1));
        var image = decoder.Image();
        var rgba = TestMovies.Pixel(5, 2, 1);
        // The pixel at x 5, y 2 starts at byte (2 * Width + 5) * 4. Bytes 0 and 2 trade places,
        // while green and alpha stay where they are.
        Assert.Equal(new[] { rgba[2], rgba[1], rgba[0], rgba[3] }, image.AsSpan((2 * TestMovies.Width + 5) * 4, 4).ToArray());
    }

    [Fact]
    public void RepeatedPicturesAreStoredOnceAndStillDecode()
    {
        var a = TestMovies.Frame(0);
        var b = TestMovies.Frame(1);
        var looped = MoviePacker.Pack([a, b, a, b, a, b], 10, 1);
        var twoFrames = MoviePacker.Pack([a, b], 10, 1);
        // Six frames need six table entries but only two sets of data, so the looped movie is
        // longer by just four entries.
        Assert.Equal(twoFrames.Length + 4 * MovieFile.FrameEntrySize, looped.Length);

        using var decoder = new DecoderHandle();
        Assert.Equal(0, decoder.OpenMem(looped));
        // Entry 5 shares its data with entry 1, and entry 4 with entry 0.
        Assert.Equal(0, H2mdDec.h2mdDecode(decoder.Handle, 5));
        Assert.Equal(b.Pixels, decoder.Image());
        Assert.Equal(0, H2mdDec.h2mdDecode(decoder.Handle, 4));
        Assert.Equal(a.Pixels, decoder.Image());
    }

    [Fact]
    public void FileAndCallbackFormsOpenTheSameMovie()
    {
        var movie = TestMovies.Valid();
        var path = Path.Combine(Path.GetTempPath(), $"movie-{Guid.NewGuid():N}.h2md");
        File.WriteAllBytes(path, movie);
        try
        {
            // Declared inside the try block, the decoder is disposed before the finally block
            // deletes the file.
            using var fromFile = new DecoderHandle();
            Assert.Equal(0, H2mdDec.h2mdOpenStreamFileA(fromFile.Handle, path));
            Assert.Equal(0, H2mdDec.h2mdDecode(fromFile.Handle, 2));
            Assert.Equal(TestMovies.Frame(2).Pixels, fromFile.Image());
        }
        finally
        {
            File.Delete(path);
        }

        // Reads return at most 50 bytes, so opening only works if it keeps reading until it has
        // the whole movie.
        var source = new CallbackSource(movie, chunk: 50);
        using var fromCallbacks = new DecoderHandle();
        // The 7 is the caller's own argument and has to arrive unchanged in fopen.
        Assert.Equal(0, H2mdDec.h2mdOpenStreamEx(fromCallbacks.Handle, 7, source.Callbacks(), H2mdDec.H2MDDEC_CALLBACK_VERSION));
        Assert.Equal(7, source.OpenedWith);
        // The source is already closed when opening returns, so the decode below can't depend on
        // further reads.
        Assert.True(source.Closed);
        Assert.Equal(0, H2mdDec.h2mdDecode(fromCallbacks.Handle, 5));
        Assert.Equal(TestMovies.Frame(5).Pixels, fromCallbacks.Image());
    }

    [Fact]
    public async Task ImagesFetchedWhileAnotherThreadDecodesAreNeverTorn()
    {
        var frames = Enumerable.Range(0, TestMovies.Frames).Select(f => TestMovies.Frame(f).Pixels).ToArray();
        using var decoder = new MovieDecoder();
        Assert.Equal(MovieStatus.Success, decoder.Open(TestMovies.Valid()));
        // A first frame is decoded before the worker starts, otherwise the first GetImage could
        // give invalid state.
        Assert.Equal(MovieStatus.Success, decoder.Decode(0));

        var worker = Task.Run(() =>
        {
            for (var i = 0; i < 2000; i++) Assert.Equal(MovieStatus.Success, decoder.Decode(i % TestMovies.Frames));
        });
        var image = new byte[frames[0].Length];
        while (!worker.IsCompleted)
        {
            Assert.Equal(MovieStatus.Success, decoder.GetImage(image, TestMovies.Width * 4));
            // The image must equal one whole frame. A mix of two frames matches none of them.
            Assert.Contains(frames, f => f.AsSpan().SequenceEqual(image));
        }
        // Awaiting rethrows a failed assertion from the worker, which would otherwise go
        // unnoticed.
        await worker;
    }

    [Fact]
    public void ReopeningReplacesTheMovie()
    {
        using var decoder = new MovieDecoder();
        Assert.Equal(MovieStatus.Success, decoder.Open(TestMovies.Valid()));
        Assert.Equal(MovieStatus.Success, decoder.Decode(0));
        var other = MoviePacker.Pack([TestMovies.Frame(3, 4, 2)], 15, 1);
        Assert.Equal(MovieStatus.Success, decoder.Open(other));
        // Opening the second movie must drop the picture decoded from the first, although the
        // buffer and the stride of 16 (4 pixels of 4 bytes) fit the new one.
        Assert.Equal(MovieStatus.InvalidState, decoder.GetImage(new byte[4 * 2 * 4], 16));
        Assert.Equal(MovieStatus.Success, decoder.Decode(0));
        var image = new byte[4 * 2 * 4];
        Assert.Equal(MovieStatus.Success, decoder.GetImage(image, 16));
        Assert.Equal(TestMovies.Frame(3, 4, 2).Pixels, image);
        Assert.Equal(MovieStatus.Success, decoder.GetInfo(out var info));
        Assert.Equal((4u, 2u, 1u, 15u), (info.Width, info.Height, info.TotalFrames, info.FpsNumerator));
    }
}

/// <summary>A movie served through file callbacks, a few bytes per read.</summary>
internal sealed class CallbackSource(byte[] movie, int chunk)
{
    /// <summary>
    /// Next byte to serve, set by fseek and moved on by fread.
    /// </summary>
    private long _position;

    public nint OpenedWith { get; private set; }
    public bool Closed { get; private set; }

    /// <summary>
    /// The delegates share this object's state, so one instance serves one open at a time. fopen
    /// returns 1 because 0 counts as having no file.
    /// </summary>
    public h2mdDecoderCallback Callbacks() => new()
    {
        fopen = args => { OpenedWith = args; return 1; },
        fseek = (_, offset) => { _position = offset; return 0; },
        ftell = _ => _position,
        fsize = _ => movie.Length,
        fread = (destination, size, _) =>
        {
            // The smallest of the bytes asked for, the chunk and what is left. With chunk 50, a
            // 120-byte movie and large requests, the reads give 50, 50, 20 and then 0.
            var count = (int)Math.Min(Math.Min(size, chunk), movie.Length - _position);
            Marshal.Copy(movie, (int)_position, destination, count);
            _position += count;
            return count;
        },
        fclose = _ => { Closed = true; return 0; },
    };
}
