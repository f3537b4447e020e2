using Zorv.Core.Objects;
using ActionClip = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip;

namespace Zorv.Presentation.Timeline;

/// <summary>
/// Base of clip kinds. Start and end are points on the state's clock: the clip starts once the clock reaches
/// <c>StartTime</c> and ends once it reaches <c>Time</c>, unless it is infinite.
/// </summary>
public abstract class ActionTimeLineClipBase(ActionTimeLineState state, ActionClip clipData) : ZorvObject, IActionTimeLineClip
{
    private bool _isEnd;

    public ActionClip ClipData { get; set; } = clipData;

    public ActionTimeLineState Owner { get; set; } = state;

    public bool IsInit { get; set; }

    public bool IsWait => ClipData.IsEndWait;

    public bool IsInfinit => ClipData.IsInfinite;

    public abstract void Initialize();

    public virtual void Terminate()
    {
    }

    public virtual void Update(float deltaTime)
    {
    }

    public void SetEnd() => _isEnd = true;

    public bool IsEnd() => _isEnd;

    public bool IsTimeEnd(float currentTime) => !ClipData.IsInfinite && currentTime >= ClipData.Time;

    public bool IsStartTime(float currentTime) => currentTime >= ClipData.StartTime;

    public void Play()
    {
        IsInit = false;
        _isEnd = false;
    }
}
