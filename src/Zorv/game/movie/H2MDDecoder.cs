/*
 * Passes each call unchanged to the managed decoder and keeps no state of its own, so a decoder is
 * known only by the handle the caller holds. H2MDMovie creates a handle, opens one stream on it,
 * reads the movie info, then decodes and fetches frame by frame, and finally destroys it. Failures
 * come back as status numbers. No locking happens here; H2MDMovie holds its own lock around
 * decoding, fetching and destroying.
 */
using Platform.Movie;

namespace Zorv.Game.Movie;

/// <summary>
/// The movie decoder library's interface as the movie object calls it: its constants and its functions by
/// their C names. The decoder is the managed <see cref="H2mdDec"/> library, so each function is bound once,
/// at compile time; <see cref="LIBRARY_NAME"/> names it for diagnostics.
/// </summary>
public static class H2MDDecoder
{
    public const string LIBRARY_NAME = "h2md_dec";

    /// <summary>
    /// Constants are copied in at compile time, so a value changed in the library takes effect here
    /// only after a rebuild.
    /// </summary>
    public const int H2MDDEC_STATUS_SUCCESS = H2mdDec.H2MDDEC_STATUS_SUCCESS;
    public const int H2MDDEC_STATUS_INVALID_ARGUMENT = H2mdDec.H2MDDEC_STATUS_INVALID_ARGUMENT;
    public const int H2MDDEC_STATUS_INVALID_STATE = H2mdDec.H2MDDEC_STATUS_INVALID_STATE;
    public const int H2MDDEC_STATUS_INVALID_VERSION = H2mdDec.H2MDDEC_STATUS_INVALID_VERSION;
    public const int H2MDDEC_STATUS_FAILED_FILE_API = H2mdDec.H2MDDEC_STATUS_FAILED_FILE_API;
    public const int H2MDDEC_STATUS_BROKEN = H2mdDec.H2MDDEC_STATUS_BROKEN;
    public const int H2MDDEC_STATUS_MEMORY_INSUFFICIENT = H2mdDec.H2MDDEC_STATUS_MEMORY_INSUFFICIENT;
    public const int H2MDDEC_STATUS_OTHER_ERROR = H2mdDec.H2MDDEC_STATUS_OTHER_ERROR;

    public const int H2MDDEC_IMAGE_BGRA = H2mdDec.H2MDDEC_IMAGE_BGRA;
    public const int H2MDDEC_IMAGE_RGBA = H2mdDec.H2MDDEC_IMAGE_RGBA;
    public const int H2MDDEC_MULTITHREAD_AUTO = H2mdDec.H2MDDEC_MULTITHREAD_AUTO;

    public const int H2MDDEC_STREAM_TYPE_RGB = H2mdDec.H2MDDEC_STREAM_TYPE_RGB;
    public const int H2MDDEC_STREAM_TYPE_IMAGE_MASK = H2mdDec.H2MDDEC_STREAM_TYPE_IMAGE_MASK;
    public const int H2MDDEC_STREAM_TYPE_ALPHA_MASK = H2mdDec.H2MDDEC_STREAM_TYPE_ALPHA_MASK;

    public const int H2MDDEC_MOVIE_INFO_VERSION = H2mdDec.H2MDDEC_MOVIE_INFO_VERSION;
    public const int H2MDDEC_CALLBACK_VERSION = H2mdDec.H2MDDEC_CALLBACK_VERSION;

    /// <summary>
    /// Marks "no decoder": H2MDMovie holds it before opening and after destroying, and reports an
    /// invalid state instead of decoding.
    /// </summary>
    public const nint DECODER_NULL = H2mdDec.DECODER_NULL;

    /// <summary>
    /// The handle is for use only when the status is success, and then needs a matching
    /// h2mdDestroy.
    /// </summary>
    public static int h2mdCreate(out nint decoder, int image_type, int num_thread) => H2mdDec.h2mdCreate(out decoder, image_type, num_thread);

    public static void h2mdDestroy(nint decoder) => H2mdDec.h2mdDestroy(decoder);

    /// <summary>The decoder's <c>h2mdOpenStreamFileA</c>.</summary>
    public static int h2mdOpenStreamFile(nint decoder, string file_name) => H2mdDec.h2mdOpenStreamFileA(decoder, file_name);

    /// <summary>
    /// The caller keeps the memory in place while the stream is open; H2MDMovie pins its bytes and
    /// frees the pin only after h2mdDestroy.
    /// </summary>
    public static int h2mdOpenStreamMem(nint decoder, nint data, int length) => H2mdDec.h2mdOpenStreamMem(decoder, data, length);

    public static int h2mdOpenStreamEx(nint decoder, nint fopen_args, h2mdDecoderCallback callback, int version) =>
        H2mdDec.h2mdOpenStreamEx(decoder, fopen_args, callback, version);

    public static int h2mdDecode(nint decoder, int frame) => H2mdDec.h2mdDecode(decoder, frame);

    /// <summary>
    /// H2MDMovie passes the stride as bytes a row and the size as height times stride: 640 by 360
    /// at 4 bytes a pixel gives 2560 and 921600.
    /// </summary>
    public static int h2mdGetImage(nint decoder, nint buffer, int size, int stride) => H2mdDec.h2mdGetImage(decoder, buffer, size, stride);

    public static int h2mdGetImageFlip(nint decoder, nint buffer, int size, int stride) => H2mdDec.h2mdGetImageFlip(decoder, buffer, size, stride);

    public static int h2mdGetMovieInfo(nint decoder, ref h2mdMovieInfo info, int version) => H2mdDec.h2mdGetMovieInfo(decoder, ref info, version);
}
