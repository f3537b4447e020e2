using Platform.Engine.Objects;
using Platform.Engine.Timeline;
using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>A player of one authored timeline, made by the timeline-player service.</summary>
public interface ITimeLinePlayer : ISceneObject
{
    /// <summary>Raised with the director when it starts playing.</summary>
    event Action<TimelineDirector>? played;

    /// <summary>Raised with the director when it stops.</summary>
    event Action<TimelineDirector>? stopped;

    /// <summary>Called once by the service after the handle and address are set.</summary>
    void InitializeTimeLine();

    void TerminateTimeLine();

    /// <summary>Binds the list when given, then plays from <paramref name="startTime"/>.</summary>
    void Play(double startTime, List<BindInfo>? bindInfoList);

    void Stop(bool isEnable);

    void Resume();

    void Pause();

    void ResetTime(double resetTime);

    bool IsEnd();

    /// <summary>The timeline's duration in seconds.</summary>
    double GetPlayTime();

    double GetCurrentPlayTime();

    /// <summary>The director's own play state.</summary>
    DirectorState GetCurrentState();

    /// <summary>Binds each entry in list order; a track name the timeline lacks raises an error.</summary>
    void Bind(IList<BindInfo> bindInfoList);

    /// <summary>An object to bind to the track of a name.</summary>
    public sealed class BindInfo
    {
        public string BindTrackName = "";
        public EngineObject? BindObject;

        public void Bind(TimelineDirector director) => TimeLineUtil.BindTrack(director, BindTrackName, BindObject);
    }
}
