using System.Runtime.InteropServices;
using Platform.Engine.Graphics;
using Platform.Movie;
using static Zorv.Game.Movie.H2MDDecoder;

namespace Zorv.Game.Movie;

/// <summary>
/// One opened movie: a decoder, the movie's description, the movie bytes and a pixel array (both pinned
/// while the movie lives) and the texture each decoded frame is uploaded to. Every decoder call runs under
/// one lock. In the asynchronous mode a worker thread of the movie's own decodes the frame last posted.
/// The texture belongs to whoever opened the movie: <see cref="Dispose"/> forgets it but never releases it.
/// </summary>
public sealed class H2MDMovie : IDisposable
{
    private const int ASYNC_EMPTY = -1;

    // Bounds the wait for a posted frame when the movie is disposed, so a stuck worker cannot hang the caller.
    private static readonly TimeSpan AsyncStopTimeout = TimeSpan.FromSeconds(2);

    private readonly IGraphicsBackend m_graphics;

    private Texture? m_tex;
    private h2mdMovieInfo m_movie_info;
    // Internal so that tests can hold the worker back.
    internal readonly Lock lock_object = new();
    private nint m_decoder = DECODER_NULL;
    private bool m_is_async_decode;

    private byte[]? m_image_color32;
    private GCHandle m_image_handle;
    private nint m_rgbquad_image;

    private byte[]? m_buf;
    private GCHandle m_handle;
    private nint m_buf_ptr;

    private readonly Lock m_lock_async = new();
    private int m_async_request = ASYNC_EMPTY;
    private int m_async_result = ASYNC_EMPTY;
    private int m_async_decode_status;
    private Thread? m_thread;
    private AutoResetEvent? m_auto_event;
    private volatile bool m_thread_abort;

    /// <param name="graphics">Where the movie's texture is created and each decoded frame uploaded.</param>
    public H2MDMovie(IGraphicsBackend graphics)
    {
        m_graphics = graphics ?? throw new ArgumentNullException(nameof(graphics));
    }

    ~H2MDMovie() => ReleaseDecoder();

    /// <summary>Status of the last open: 0 when the movie opened, else the decoder's reason.</summary>
    public int OpenStatus { get; private set; } = H2MDDEC_STATUS_INVALID_STATE;

    /// <summary>Opens a movie from its file bytes, which are kept and pinned; returns its texture, or null when it cannot be opened.</summary>
    public Texture? OpenMem(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!BeginOpen()) return null;
        m_buf = bytes;
        m_handle = GCHandle.Alloc(m_buf, GCHandleType.Pinned);
        m_buf_ptr = m_handle.AddrOfPinnedObject();
        return FinishOpen(h2mdOpenStreamMem(m_decoder, m_buf_ptr, m_buf.Length));
    }

    /// <summary>Opens a movie file; returns its texture, or null when it cannot be opened.</summary>
    public Texture? Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return BeginOpen() ? FinishOpen(h2mdOpenStreamFile(m_decoder, path)) : null;
    }

    /// <summary>Opens a movie read through file callbacks; returns its texture, or null when it cannot be opened.</summary>
    public Texture? OpenEx(nint fopen_args, h2mdDecoderCallback callback) =>
        BeginOpen() ? FinishOpen(h2mdOpenStreamEx(m_decoder, fopen_args, callback, H2MDDEC_CALLBACK_VERSION)) : null;

    /// <summary>Decodes frame <paramref name="frame_no"/> (0-based); in the asynchronous mode posts it to the worker.</summary>
    public int Decode(int frame_no)
    {
        if (m_decoder == DECODER_NULL) return H2MDDEC_STATUS_INVALID_STATE;
        lock (lock_object)
        {
            return m_is_async_decode ? PostAsync(frame_no) : h2mdDecode(m_decoder, frame_no);
        }
    }

    /// <summary>Fetches the decoded frame into the texture, top row first; the status of the fetch.</summary>
    public int GetImage() => FetchImage(flip: false);

    /// <summary>As <see cref="GetImage"/> with the rows in reverse order.</summary>
    public int GetImageFlip() => FetchImage(flip: true);

    /// <summary>True when an image can be fetched: always in the synchronous mode, else once the worker has published a frame.</summary>
    public bool IsReadyGetImage()
    {
        if (!m_is_async_decode) return true;
        lock (m_lock_async) return m_async_result != ASYNC_EMPTY;
    }

    public int GetTotalFrames() => (int)m_movie_info.total_frames;

    /// <summary>Frames a second; 1 when the movie's rate has no denominator.</summary>
    public float GetFrameRate() =>
        m_movie_info.fps_denominator == 0 ? 1f : (float)m_movie_info.fps_numerator / m_movie_info.fps_denominator;

    /// <summary>Switches the asynchronous mode; its worker starts with the next open.</summary>
    public void SetAsyncDecodeMode(bool isAsync) => m_is_async_decode = isAsync;

    /// <summary>Takes the status of the frame the worker published: 2 when none is published.</summary>
    public int GetAndClearAsyncDecodeStatus()
    {
        lock (m_lock_async)
        {
            if (m_async_result == ASYNC_EMPTY) return H2MDDEC_STATUS_INVALID_STATE;
            var status = m_async_decode_status;
            m_async_result = ASYNC_EMPTY;
            m_async_decode_status = H2MDDEC_STATUS_SUCCESS;
            return status;
        }
    }

    /// <summary>Stops the worker, frees the decoder and the pins, and forgets the pixel array and the texture.</summary>
    public void Dispose()
    {
        DisposeAsync();
        ReleaseDecoder();
        m_image_color32 = null;
        m_buf = null;
        m_tex = null;
        GC.SuppressFinalize(this);
    }

    private bool BeginOpen()
    {
        Dispose();
        GC.ReRegisterForFinalize(this);
        OpenStatus = h2mdCreate(out var decoder, H2MDDEC_IMAGE_RGBA, H2MDDEC_MULTITHREAD_AUTO);
        if (OpenStatus != H2MDDEC_STATUS_SUCCESS) return false;
        m_decoder = decoder;
        return true;
    }

    // A failed open leaves the decoder in place until the next Dispose; Decode then reports the decoder's state.
    private Texture? FinishOpen(int openStatus)
    {
        OpenStatus = openStatus;
        if (OpenStatus != H2MDDEC_STATUS_SUCCESS) return null;
        var info = new h2mdMovieInfo();
        OpenStatus = h2mdGetMovieInfo(m_decoder, ref info, H2MDDEC_MOVIE_INFO_VERSION);
        if (OpenStatus != H2MDDEC_STATUS_SUCCESS) return null;
        m_movie_info = info;
        m_image_color32 = new byte[checked((int)(info.width * info.height * 4))];
        m_tex = m_graphics.CreateTexture((int)info.width, (int)info.height, m_image_color32);
        if (m_is_async_decode) CreateAsync();
        return m_tex;
    }

    private int FetchImage(bool flip)
    {
        if (m_decoder == DECODER_NULL) return H2MDDEC_STATUS_INVALID_STATE;
        lock (lock_object)
        {
            if (m_is_async_decode)
            {
                if (!IsReadyGetImage()) return H2MDDEC_STATUS_SUCCESS;
                var decoded = GetAndClearAsyncDecodeStatus();
                if (decoded != H2MDDEC_STATUS_SUCCESS) return decoded;
            }
            if (m_tex is null || m_image_color32 is null) return H2MDDEC_STATUS_INVALID_STATE;
            if (!m_image_handle.IsAllocated)
            {
                m_image_handle = GCHandle.Alloc(m_image_color32, GCHandleType.Pinned);
                m_rgbquad_image = m_image_handle.AddrOfPinnedObject();
            }
            var stride = (int)m_movie_info.width * 4;
            var size = (int)m_movie_info.height * stride;
            var status = flip
                ? h2mdGetImageFlip(m_decoder, m_rgbquad_image, size, stride)
                : h2mdGetImage(m_decoder, m_rgbquad_image, size, stride);
            if (status == H2MDDEC_STATUS_SUCCESS)
                m_graphics.UpdateTexture(m_tex, new PixelRect(0, 0, m_tex.Width, m_tex.Height), m_image_color32);
            return status;
        }
    }

    private void ReleaseDecoder()
    {
        lock (lock_object)
        {
            if (m_decoder != DECODER_NULL)
            {
                h2mdDestroy(m_decoder);
                m_decoder = DECODER_NULL;
            }
            if (m_image_handle.IsAllocated) m_image_handle.Free();
            m_rgbquad_image = 0;
            if (m_handle.IsAllocated) m_handle.Free();
            m_buf_ptr = 0;
        }
    }

    private void CreateAsync()
    {
        m_auto_event = new AutoResetEvent(false);
        m_thread = new Thread(DecodeWorker) { IsBackground = true, Name = "H2MD decode" };
        m_thread.Start();
    }

    // Called under the decoder lock. Without a worker (the open failed) nothing would ever take the request.
    private int PostAsync(int frame_no)
    {
        if (frame_no == ASYNC_EMPTY) return H2MDDEC_STATUS_INVALID_ARGUMENT;
        if (m_thread is null) return H2MDDEC_STATUS_INVALID_STATE;
        lock (m_lock_async)
        {
            // One decode in flight: a frame posted while another waits is dropped.
            if (m_async_request != ASYNC_EMPTY) return H2MDDEC_STATUS_SUCCESS;
            m_async_request = frame_no;
            m_auto_event!.Set();
        }
        return H2MDDEC_STATUS_SUCCESS;
    }

    private void DecodeWorker()
    {
        var wake = m_auto_event!;
        while (true)
        {
            wake.WaitOne();
            if (m_thread_abort) return;
            while (true)
            {
                int frame;
                lock (m_lock_async) frame = m_async_request;
                if (frame == ASYNC_EMPTY) break;
                // The decoder lock keeps the main thread from fetching while this decode writes the picture.
                int status;
                lock (lock_object) status = h2mdDecode(m_decoder, frame);
                lock (m_lock_async)
                {
                    m_async_result = frame;
                    m_async_decode_status = status;
                    m_async_request = ASYNC_EMPTY;
                }
            }
        }
    }

    private void DisposeAsync()
    {
        if (m_thread is null) return;
        var deadline = Environment.TickCount64 + (long)AsyncStopTimeout.TotalMilliseconds;
        while (Volatile.Read(ref m_async_request) != ASYNC_EMPTY && Environment.TickCount64 < deadline) Thread.Sleep(1);
        m_thread_abort = true;
        m_auto_event!.Set();
        // A worker that does not end in time keeps its event; it is left to end on its own.
        if (m_thread.Join(AsyncStopTimeout)) m_auto_event.Dispose();
        m_thread_abort = false;
        m_thread = null;
        m_auto_event = null;
        lock (m_lock_async) (m_async_request, m_async_result, m_async_decode_status) = (ASYNC_EMPTY, ASYNC_EMPTY, H2MDDEC_STATUS_SUCCESS);
    }
}
