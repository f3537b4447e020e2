using System.Buffers;

namespace Platform.Movie;

/// <summary>
/// Decodes the frames of one open movie, in any order, into a picture buffer it owns. Bad input and
/// misuse give a <see cref="MovieStatus"/>; no call throws for them. Calls are serialised by a lock of
/// the instance, so a worker thread may decode while another thread fetches.
/// Opening replaces the open movie: when the new bytes are refused nothing stays open, while an open
/// refused before any bytes arrive (bad arguments, a failed file read) leaves the old movie as it was.
/// </summary>
public sealed unsafe class MovieDecoder : IDisposable
{
    private readonly Lock _lock = new();
    private bool _disposed;

    // The open movie: its bytes (pinned, or the caller's unmoving memory), their info, the picture.
    private bool _open;
    private byte* _data;
    private int _length;
    private MemoryHandle _pin;
    private MovieInfo _info;
    private byte[]? _image;
    private bool _hasImage;

    public MovieDecoder(MoviePixelFormat outputFormat = MoviePixelFormat.Rgba)
    {
        if (!Enum.IsDefined(outputFormat)) throw new ArgumentOutOfRangeException(nameof(outputFormat));
        OutputFormat = outputFormat;
    }

    /// <summary>Byte order of the pictures <see cref="GetImage"/> writes.</summary>
    public MoviePixelFormat OutputFormat { get; }

    public bool IsOpen
    {
        get { lock (_lock) return _open; }
    }

    /// <summary>Opens a movie held in managed memory; the memory is pinned, and must not change, while it is open.</summary>
    public MovieStatus Open(ReadOnlyMemory<byte> movie)
    {
        if (movie.IsEmpty) return MovieStatus.InvalidArgument;
        var pin = movie.Pin();
        return OpenPinned((byte*)pin.Pointer, movie.Length, pin);
    }

    /// <summary>Opens a movie at an address; the bytes must stay valid and unmoved while it is open.</summary>
    public MovieStatus Open(byte* data, int length)
    {
        if (data == null || length <= 0) return MovieStatus.InvalidArgument;
        return OpenPinned(data, length, default);
    }

    /// <summary>Opens a movie file, read whole into memory.</summary>
    public MovieStatus OpenFile(string path)
    {
        if (string.IsNullOrEmpty(path)) return MovieStatus.InvalidArgument;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return MovieStatus.FailedFileApi;
        }
        return Open(bytes);
    }

    /// <summary>
    /// Opens a movie read whole through file callbacks: <c>fopen</c>(args), <c>fsize</c>, <c>fseek</c>(0),
    /// then <c>fread</c> until every byte has arrived (it returns the bytes read), and always <c>fclose</c>.
    /// <c>ftell</c> is not needed and may be null.
    /// </summary>
    public MovieStatus OpenCallbacks(nint fopenArgs, h2mdDecoderCallback callbacks)
    {
        if (callbacks.fopen is null || callbacks.fseek is null || callbacks.fread is null || callbacks.fsize is null || callbacks.fclose is null)
            return MovieStatus.InvalidArgument;
        var status = ReadThroughCallbacks(fopenArgs, callbacks, out var bytes);
        return status == MovieStatus.Success ? Open(bytes!) : status;
    }

    public MovieStatus GetInfo(out MovieInfo info)
    {
        lock (_lock)
        {
            info = _open ? _info : default;
            return _open ? MovieStatus.Success : MovieStatus.InvalidState;
        }
    }

    /// <summary>Decodes frame <paramref name="frame"/> (0-based) into the picture buffer.</summary>
    public MovieStatus Decode(int frame)
    {
        lock (_lock)
        {
            if (!_open) return MovieStatus.InvalidState;
            if (frame < 0 || frame >= _info.TotalFrames) return MovieStatus.InvalidArgument;
            var entry = MovieFile.Entry(new ReadOnlySpan<byte>(_data, _length), frame);
            // A failed decode leaves a half-written picture, so there is no image to fetch until the next success.
            _hasImage = MovieFrameCodec.TryDecompress(_data + entry.Offset, entry.Length, _image);
            return _hasImage ? MovieStatus.Success : MovieStatus.Broken;
        }
    }

    /// <summary>
    /// Copies the last decoded frame into <paramref name="destination"/>: rows of width x 4 bytes,
    /// <paramref name="stride"/> bytes apart, top row first, or bottom row first when <paramref name="flip"/>.
    /// </summary>
    public MovieStatus GetImage(Span<byte> destination, int stride, bool flip = false)
    {
        lock (_lock)
        {
            if (!_open || !_hasImage) return MovieStatus.InvalidState;
            int width = (int)_info.Width, height = (int)_info.Height, rowBytes = width * 4;
            if (stride < rowBytes || destination.Length < (long)stride * height) return MovieStatus.InvalidArgument;
            var image = _image.AsSpan();
            for (var y = 0; y < height; y++)
            {
                var source = image.Slice(y * rowBytes, rowBytes);
                var target = destination.Slice((flip ? height - 1 - y : y) * stride, rowBytes);
                source.CopyTo(target);
                if (OutputFormat == MoviePixelFormat.Bgra) SwapRedBlue(target);
            }
            return MovieStatus.Success;
        }
    }

    /// <summary>Closes the movie and releases its memory; later calls give <see cref="MovieStatus.InvalidState"/>.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            CloseMovie();
            _image = null;
        }
    }

    private MovieStatus OpenPinned(byte* data, int length, MemoryHandle pin)
    {
        lock (_lock)
        {
            if (_disposed)
            {
                pin.Dispose();
                return MovieStatus.InvalidState;
            }
            CloseMovie();
            var status = MovieFile.Read(new ReadOnlySpan<byte>(data, length), out var info);
            if (status == MovieStatus.Success) status = EnsureImage(info);
            if (status != MovieStatus.Success)
            {
                pin.Dispose();
                return status;
            }
            _data = data;
            (_length, _pin, _info, _open) = (length, pin, info, true);
            return MovieStatus.Success;
        }
    }

    private MovieStatus EnsureImage(MovieInfo info)
    {
        var size = (int)(info.Width * info.Height * 4);
        if (_image?.Length == size) return MovieStatus.Success;
        try
        {
            _image = new byte[size];
            return MovieStatus.Success;
        }
        catch (OutOfMemoryException)
        {
            return MovieStatus.MemoryInsufficient;
        }
    }

    private void CloseMovie()
    {
        _pin.Dispose();
        _data = null;
        (_length, _pin, _info, _open, _hasImage) = (0, default, default, false, false);
    }

    private static MovieStatus ReadThroughCallbacks(nint fopenArgs, h2mdDecoderCallback callbacks, out byte[]? bytes)
    {
        bytes = null;
        nint file;
        try
        {
            file = callbacks.fopen(fopenArgs);
        }
        catch (Exception)
        {
            return MovieStatus.FailedFileApi;
        }
        if (file == 0) return MovieStatus.FailedFileApi;
        try
        {
            var size = callbacks.fsize(file);
            if (size <= 0) return MovieStatus.FailedFileApi;
            if (size > Array.MaxLength) return MovieStatus.MemoryInsufficient;
            if (callbacks.fseek(file, 0) != 0) return MovieStatus.FailedFileApi;
            var buffer = new byte[size];
            fixed (byte* start = buffer)
            {
                for (var done = 0; done < buffer.Length;)
                {
                    var read = callbacks.fread((nint)(start + done), buffer.Length - done, file);
                    if (read <= 0 || read > buffer.Length - done) return MovieStatus.FailedFileApi;
                    done += read;
                }
            }
            bytes = buffer;
            return MovieStatus.Success;
        }
        catch (OutOfMemoryException)
        {
            return MovieStatus.MemoryInsufficient;
        }
        catch (Exception)
        {
            // The callbacks are outside code; whatever they throw is a failed file read.
            return MovieStatus.FailedFileApi;
        }
        finally
        {
            try { callbacks.fclose(file); } catch (Exception) { /* the bytes are already read or the open failed anyway */ }
        }
    }

    private static void SwapRedBlue(Span<byte> pixels)
    {
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
    }
}
