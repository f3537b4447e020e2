using Platform.Engine.Graphics;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Platform.Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into <see cref="TargetTexture"/> on scaled game time: each frame that changes is
/// written into the texture, scaled to its size. Without a target texture nothing is written.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private IVideoReader? _reader;
    private byte[] _frame = [];
    private byte[] _scaled = [];
    private int _shown = -1;

    [field: SerializeField]
    public VideoClip? Clip { get; set; }

    [field: SerializeField]
    public bool IsLooping { get; set; } = true;

    [field: SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The texture the frames are written into; owned by whoever set it.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the start of the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The frame last written, or -1.</summary>
    public int Frame => _shown;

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
        if (frame == _shown || TargetTexture is not { IsReleased: false } target) return;
        var size = reader.Width * reader.Height * 4;
        if (_frame.Length != size) _frame = new byte[size];
        if (!reader.ReadFrame(frame, _frame)) return;
        _shown = frame;
        PresentationSystem.Of(World).Graphics.UpdateTexture(target.Texture, new PixelRect(0, 0, target.Width, target.Height), Scaled(reader, target));
    }

    /// <summary>The frame resampled (nearest pixel) to the target's size.</summary>
    private byte[] Scaled(IVideoReader reader, RenderTexture target)
    {
        if (reader.Width == target.Width && reader.Height == target.Height) return _frame;
        var size = target.Width * target.Height * 4;
        if (_scaled.Length != size) _scaled = new byte[size];
        for (var y = 0; y < target.Height; y++)
        {
            var sy = y * reader.Height / target.Height;
            for (var x = 0; x < target.Width; x++)
            {
                var sx = x * reader.Width / target.Width;
                _frame.AsSpan((sy * reader.Width + sx) * 4, 4).CopyTo(_scaled.AsSpan((y * target.Width + x) * 4, 4));
            }
        }
        return _scaled;
    }
}
