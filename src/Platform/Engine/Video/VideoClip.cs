namespace Platform.Engine.Video;

/// <summary>A movie asset that a <see cref="VideoPlayer"/> can play; each player reads it through a reader of its own.</summary>
public abstract class VideoClip
{
    /// <summary>Opens a reader positioned nowhere; the caller disposes it.</summary>
    public abstract IVideoReader Open();
}

/// <summary>Frames of an open movie as RGBA pixels, top row first.</summary>
public interface IVideoReader : IDisposable
{
    int Width { get; }

    int Height { get; }

    /// <summary>Frames per second, above 0.</summary>
    double FrameRate { get; }

    int FrameCount { get; }

    /// <summary>Writes frame <paramref name="frame"/> (0-based) into <paramref name="rgba"/> (Width × Height × 4 bytes); false when it cannot be read.</summary>
    bool ReadFrame(int frame, Span<byte> rgba);
}
