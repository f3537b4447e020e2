using System.Collections.Concurrent;

namespace Platform.Movie;

/// <summary>
/// The movie decoder's C-style function interface: decoders are handles, every call but
/// <see cref="h2mdDestroy"/> returns a status code, and no call throws. Handles are never reused, so a
/// destroyed or made-up handle gives <see cref="H2MDDEC_STATUS_INVALID_ARGUMENT"/>.
/// </summary>
public static unsafe class H2mdDec
{
    public const int H2MDDEC_STATUS_SUCCESS = (int)MovieStatus.Success;
    public const int H2MDDEC_STATUS_INVALID_ARGUMENT = (int)MovieStatus.InvalidArgument;
    public const int H2MDDEC_STATUS_INVALID_STATE = (int)MovieStatus.InvalidState;
    public const int H2MDDEC_STATUS_INVALID_VERSION = (int)MovieStatus.InvalidVersion;
    public const int H2MDDEC_STATUS_FAILED_FILE_API = (int)MovieStatus.FailedFileApi;
    public const int H2MDDEC_STATUS_BROKEN = (int)MovieStatus.Broken;
    public const int H2MDDEC_STATUS_MEMORY_INSUFFICIENT = (int)MovieStatus.MemoryInsufficient;
    public const int H2MDDEC_STATUS_OTHER_ERROR = (int)MovieStatus.OtherError;

    public const int H2MDDEC_IMAGE_BGRA = (int)MoviePixelFormat.Bgra;
    public const int H2MDDEC_IMAGE_RGBA = (int)MoviePixelFormat.Rgba;
    /// <summary>Let the decoder choose its threads (it decodes on the calling thread).</summary>
    public const int H2MDDEC_MULTITHREAD_AUTO = 0;

    // Stream kinds of the interface; every movie of this format is a single RGBA stream.
    public const int H2MDDEC_STREAM_TYPE_RGB = 0;
    public const int H2MDDEC_STREAM_TYPE_IMAGE_MASK = 15;
    public const int H2MDDEC_STREAM_TYPE_ALPHA_MASK = 16;

    public const int H2MDDEC_MOVIE_INFO_VERSION = 1;
    public const int H2MDDEC_CALLBACK_VERSION = 1;

    public const nint DECODER_NULL = 0;

    private static readonly ConcurrentDictionary<nint, MovieDecoder> Decoders = new();
    private static long _lastHandle;

    /// <summary>Creates a decoder that hands out pictures in <paramref name="image_type"/> byte order.</summary>
    public static int h2mdCreate(out nint decoder, int image_type, int num_thread)
    {
        decoder = DECODER_NULL;
        if (image_type is not (H2MDDEC_IMAGE_BGRA or H2MDDEC_IMAGE_RGBA) || num_thread < 0) return H2MDDEC_STATUS_INVALID_ARGUMENT;
        var handle = (nint)Interlocked.Increment(ref _lastHandle);
        Decoders[handle] = new MovieDecoder((MoviePixelFormat)image_type);
        decoder = handle;
        return H2MDDEC_STATUS_SUCCESS;
    }

    /// <summary>Closes the decoder's movie and frees it; an unknown handle is ignored.</summary>
    public static void h2mdDestroy(nint decoder)
    {
        if (Decoders.TryRemove(decoder, out var instance)) instance.Dispose();
    }

    /// <summary>Opens a movie file, read whole.</summary>
    public static int h2mdOpenStreamFileA(nint decoder, string file_name) =>
        Call(decoder, file_name, static (d, path) => d.OpenFile(path));

    /// <summary>Opens <paramref name="length"/> movie bytes at <paramref name="data"/>; they must stay valid and unmoved while open.</summary>
    public static int h2mdOpenStreamMem(nint decoder, nint data, int length) =>
        Call(decoder, (data, length), static (d, movie) => d.Open((byte*)movie.data, movie.length));

    /// <summary>Opens a movie read through <paramref name="callback"/>; <paramref name="version"/> must be <see cref="H2MDDEC_CALLBACK_VERSION"/>.</summary>
    public static int h2mdOpenStreamEx(nint decoder, nint fopen_args, h2mdDecoderCallback callback, int version) =>
        version != H2MDDEC_CALLBACK_VERSION
            ? Call(decoder, 0, static (_, _) => MovieStatus.InvalidVersion)
            : Call(decoder, (fopen_args, callback), static (d, source) => d.OpenCallbacks(source.fopen_args, source.callback));

    /// <summary>Decodes frame <paramref name="frame"/> (0-based), in any order.</summary>
    public static int h2mdDecode(nint decoder, int frame) => Call(decoder, frame, static (d, index) => d.Decode(index));

    /// <summary>Copies the last decoded frame to <paramref name="buffer"/>: rows top first, <paramref name="stride"/> bytes apart (at least width x 4), size at least height x stride.</summary>
    public static int h2mdGetImage(nint decoder, nint buffer, int size, int stride) => GetImage(decoder, buffer, size, stride, flip: false);

    /// <summary>As <see cref="h2mdGetImage(nint, nint, int, int)"/> with the row order reversed.</summary>
    public static int h2mdGetImageFlip(nint decoder, nint buffer, int size, int stride) => GetImage(decoder, buffer, size, stride, flip: true);

    /// <summary>Managed form of <see cref="h2mdGetImage(nint, nint, int, int)"/>; the size is the span's length.</summary>
    public static int h2mdGetImage(nint decoder, Span<byte> buffer, int stride) => GetImage(decoder, buffer, stride, flip: false);

    /// <summary>Managed form of <see cref="h2mdGetImageFlip(nint, nint, int, int)"/>.</summary>
    public static int h2mdGetImageFlip(nint decoder, Span<byte> buffer, int stride) => GetImage(decoder, buffer, stride, flip: true);

    /// <summary>Fills <paramref name="info"/> with the open movie's description; <paramref name="version"/> must be <see cref="H2MDDEC_MOVIE_INFO_VERSION"/>.</summary>
    public static int h2mdGetMovieInfo(nint decoder, ref h2mdMovieInfo info, int version)
    {
        if (!Decoders.TryGetValue(decoder, out var instance)) return H2MDDEC_STATUS_INVALID_ARGUMENT;
        if (version != H2MDDEC_MOVIE_INFO_VERSION) return H2MDDEC_STATUS_INVALID_VERSION;
        var status = instance.GetInfo(out var movie);
        if (status == MovieStatus.Success)
        {
            info = new h2mdMovieInfo
            {
                width = movie.Width, height = movie.Height, image_format = movie.ImageFormat, total_frames = movie.TotalFrames,
                fps_numerator = movie.FpsNumerator, fps_denominator = movie.FpsDenominator, flags = movie.Flags,
            };
        }
        return (int)status;
    }

    private static int GetImage(nint decoder, nint buffer, int size, int stride, bool flip)
    {
        if (buffer == 0 || size <= 0) return H2MDDEC_STATUS_INVALID_ARGUMENT;
        return GetImage(decoder, new Span<byte>((void*)buffer, size), stride, flip);
    }

    private static int GetImage(nint decoder, Span<byte> buffer, int stride, bool flip)
    {
        if (!Decoders.TryGetValue(decoder, out var instance)) return H2MDDEC_STATUS_INVALID_ARGUMENT;
        return (int)instance.GetImage(buffer, stride, flip);
    }

    private static int Call<TArgs>(nint decoder, TArgs args, Func<MovieDecoder, TArgs, MovieStatus> call)
    {
        if (!Decoders.TryGetValue(decoder, out var instance)) return H2MDDEC_STATUS_INVALID_ARGUMENT;
        try
        {
            return (int)call(instance, args);
        }
        catch (Exception)
        {
            // No exception crosses this interface: what the decoder did not foresee is reported, not thrown.
            return H2MDDEC_STATUS_OTHER_ERROR;
        }
    }
}
