/*
 * Wraps a native-style decoder handle for the tests, creating it in the constructor and destroying
 * it in Dispose. OpenMem pins the movie and opens it, after which Info and Image read from it,
 * asserting success as they go.
 */
using System.Runtime.InteropServices;
using Platform.Movie;

namespace Platform.Movie.Tests;

/// <summary>A decoder handle over movie bytes pinned the way a caller of the C-style interface pins them.</summary>
internal sealed class DecoderHandle : IDisposable
{
    /// <summary>
    /// Holds the current movie at a fixed address from one OpenMem to the next, or until Dispose.
    /// </summary>
    private GCHandle _pin;

    public DecoderHandle(int imageType = H2mdDec.H2MDDEC_IMAGE_RGBA)
    {
        Assert.Equal(H2mdDec.H2MDDEC_STATUS_SUCCESS, H2mdDec.h2mdCreate(out var handle, imageType, H2mdDec.H2MDDEC_MULTITHREAD_AUTO));
        Handle = handle;
    }

    public nint Handle { get; }

    /// <summary>
    /// Returns the status instead of asserting it, so tests can open damaged bytes. The earlier
    /// movie's pin is released first, or it would leak.
    /// </summary>
    public int OpenMem(byte[] movie)
    {
        if (_pin.IsAllocated) _pin.Free();
        _pin = GCHandle.Alloc(movie, GCHandleType.Pinned);
        return H2mdDec.h2mdOpenStreamMem(Handle, _pin.AddrOfPinnedObject(), movie.Length);
    }

    public h2mdMovieInfo Info()
    {
        var info = new h2mdMovieInfo();
        Assert.Equal(H2mdDec.H2MDDEC_STATUS_SUCCESS, H2mdDec.h2mdGetMovieInfo(Handle, ref info, H2mdDec.H2MDDEC_MOVIE_INFO_VERSION));
        return info;
    }

    /// <summary>
    /// Needs a successfully decoded frame, otherwise the status assertion fails. The buffer is
    /// sized from the open movie with no row padding.
    /// </summary>
    public byte[] Image(bool flip = false)
    {
        var info = Info();
        var buffer = new byte[info.width * info.height * 4];
        var status = flip
            ? H2mdDec.h2mdGetImageFlip(Handle, buffer, (int)info.width * 4)
            : H2mdDec.h2mdGetImage(Handle, buffer, (int)info.width * 4);
        Assert.Equal(H2mdDec.H2MDDEC_STATUS_SUCCESS, status);
        return buffer;
    }

    public void Dispose()
    {
        // The decoder goes before the pin, so the bytes stay in place for as long as it exists.
        H2mdDec.h2mdDestroy(Handle);
        if (_pin.IsAllocated) _pin.Free();
    }
}
