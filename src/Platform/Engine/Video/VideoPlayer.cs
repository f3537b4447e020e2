using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Platform.Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into <see cref="TargetTexture"/> on scaled game time. Each new frame is uploaded
/// into a texture of the clip's size and drawn into the target, scaled to it, once the frame has been rendered
/// (render textures are drawn into, never uploaded to), so the target shows it from the next frame on. Without a
/// target texture nothing is drawn.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private IVideoReader? _reader;
    private byte[] _pixels = [];
    private Texture? _frameTexture;
    private bool _pending;
    private int _shown = -1;

    [field: SerializeField]
    public VideoClip? Clip { get; set; }

    [field: SerializeField]
    public bool IsLooping { get; set; } = true;

    [field: SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The texture the frames are drawn into; owned by whoever set it.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the start of the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The frame last read, or -1.</summary>
    public int Frame => _shown;

    private IGraphicsBackend Graphics => PresentationSystem.Of(World).Graphics;

    public void Play()
    {
        if (Clip is null) return;
        _reader ??= Clip.Open();
        IsPlaying = true;
        Show();
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
        _shown = -1;
    }

    protected override void Awake() => PresentationSystem.Of(World).Renderer.FrameDrawn += DrawIntoTarget;

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (!IsPlaying || _reader is null) return;
        Time += Loop.Time.DeltaTime;
        Show();
    }

    protected override void OnDestroy()
    {
        PresentationSystem.Of(World).Renderer.FrameDrawn -= DrawIntoTarget;
        if (_frameTexture is not null) Graphics.ReleaseTexture(_frameTexture);
        _frameTexture = null;
        _reader?.Dispose();
        _reader = null;
    }

    private void Show()
    {
        if (_reader is not { } reader || reader.FrameCount <= 0) return;
        var frame = (int)(Time * reader.FrameRate);
        if (frame >= reader.FrameCount)
        {
            if (IsLooping)
            {
                Time %= reader.FrameCount / reader.FrameRate;
                frame = (int)(Time * reader.FrameRate) % reader.FrameCount;
            }
            else
            {
                frame = reader.FrameCount - 1;
                IsPlaying = false;
            }
        }
        if (frame == _shown) return;
        var size = reader.Width * reader.Height * 4;
        if (_pixels.Length != size) _pixels = new byte[size];
        if (!reader.ReadFrame(frame, _pixels)) return;
        _shown = frame;
        if (_frameTexture is null) _frameTexture = Graphics.CreateTexture(reader.Width, reader.Height, _pixels);
        else Graphics.UpdateTexture(_frameTexture, new PixelRect(0, 0, reader.Width, reader.Height), _pixels);
        _pending = true;
    }

    private void DrawIntoTarget(IGraphicsBackend g)
    {
        if (!_pending || _frameTexture is null || TargetTexture is not { IsReleased: false } target) return;
        _pending = false;
        var previous = g.RenderTarget;
        g.SetRenderTarget(target);
        g.Clear(Color32.Transparent, false);
        Span<Vector3> corners = [new(0, 0, 0), new(target.Width, 0, 0), new(target.Width, target.Height, 0), new(0, target.Height, 0)];
        g.DrawTriangles(new DrawCall(_frameTexture, Projection2D.Pixels(target.Width, target.Height), BlendMode.Opaque),
            corners, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], [Color32.White, Color32.White, Color32.White, Color32.White], [0, 1, 2, 0, 2, 3]);
        g.SetRenderTarget(previous);
    }
}
