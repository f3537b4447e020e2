using Platform.Engine.Objects;
using Platform.Engine.Timeline;

namespace Zorv.Presentation.Scene;

/// <summary>Jumps the director on its object to authored skip frames.</summary>
public sealed class TimeLineSkipController : Behaviour
{
    public int[] frames = [];

    private TimelineDirector? _director;

    public IReadOnlyList<int> Frames => frames;

    public TimelineDirector? Director => _director;

    protected override void Awake() => _director = GetComponent<TimelineDirector>();

    /// <summary>True when a skip frame lies after the current frame; the argument is not used, the director's time is.</summary>
    public bool IsNextFrame(double time) => _director is { } director && frames.Any(frame => frame > director.CurrentFrame);

    /// <summary>
    /// Without skip frames, jumps to the end. Otherwise jumps to the first frame, in array order, after the
    /// current one; none after it: nothing happens.
    /// </summary>
    public void SkipNextFrame()
    {
        if (_director is not { } director) return;
        if (frames.Length == 0)
        {
            SetTime(director.Duration);
            return;
        }
        var current = director.CurrentFrame;
        foreach (var frame in frames)
        {
            if (frame <= current) continue;
            SetTime(director.FrameToTime(frame));
            return;
        }
    }

    public void Skip(int frame)
    {
        if (_director is not null) SetTime(_director.FrameToTime(frame));
    }

    internal void SetTime(double time)
    {
        if (_director is null) return;
        _director.Time = time;
        _director.Evaluate();
    }
}
