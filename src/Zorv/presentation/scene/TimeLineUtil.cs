using Platform.Engine.Objects;
using Platform.Engine.Timeline;

namespace Zorv.Presentation.Scene;

/// <summary>Tracks, clips and markers of a director's timeline by name.</summary>
public static class TimeLineUtil
{
    /// <summary>The first track of the name as a T, or null.</summary>
    public static T? GetTrack<T>(TimelineDirector director, string trackName) where T : class =>
        director.Asset?.FindTrack(trackName) as T;

    /// <summary>The asset of the first clip of that display name on the track, as a T, or null.</summary>
    public static T? GetClip<T>(TimelineDirector director, string trackName, string clipName) where T : class =>
        director.Asset?.FindTrack(trackName)?.Clips.FirstOrDefault(c => c.DisplayName == clipName)?.Asset as T;

    /// <summary>The first marker of the name on the track, as a T, or null.</summary>
    public static T? GetMaker<T>(TimelineDirector director, string trackName, string makerName) where T : class =>
        director.Asset?.FindTrack(trackName)?.Markers.FirstOrDefault(m => m.Name == makerName) as T;

    /// <summary>Binds an object to the first track of the name; a name no track carries is a programming error and raises.</summary>
    public static void BindTrack(TimelineDirector director, string trackName, EngineObject? bindObject) =>
        director.SetBinding(trackName, bindObject);

    /// <summary>Seconds of a frame count at the timeline's frame rate.</summary>
    public static double FrameToDuration(TimelineDirector director, int frameCount) => frameCount / director.FrameRate;
}
