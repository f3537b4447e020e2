using ActionClip = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip;

namespace Zorv.Presentation.Timeline;

/// <summary>One action of a state: started at its start time, updated each frame, ended at its end time or when its group is ended.</summary>
public interface IActionTimeLineClip
{
    ActionClip ClipData { get; set; }

    ActionTimeLineState Owner { get; set; }

    /// <summary>The clip closes its group.</summary>
    bool IsWait { get; }

    /// <summary>The clip never ends by time.</summary>
    bool IsInfinit { get; }

    bool IsInit { get; set; }

    void Initialize();

    void Terminate();

    void Update(float deltaTime);

    void SetEnd();

    bool IsEnd();

    bool IsTimeEnd(float currentTime);

    bool IsStartTime(float currentTime);

    /// <summary>Resets the clip for a new run of its state.</summary>
    void Play();
}
