using Platform.Engine.Logging;
using Zorv.Core.Services;
using Zorv.Core.Update;

namespace Zorv.Core.Execution;

/// <summary>
/// Deferred callbacks, counted down and run in the update phase <see cref="UpdatePriority.MainThreadExecuter"/>.
/// A callback that throws is reported to the engine log and the other callbacks due in the same pass still run.
/// </summary>
public sealed class MainThreadExecuter : ServiceBase, IMainThreadExecuter
{
    /// <summary>One queued callback.</summary>
    public sealed class ActionData(Action action, Func<bool>? check, int delayCount, float delayTime, bool isDelayFrameCount)
    {
        public Action Action { get; } = action;

        public Func<bool>? CheckExecCallbackAction { get; } = check;

        public int DelayCount { get; set; } = delayCount;

        public float DelayTime { get; set; } = delayTime;

        public bool IsDelayFrameCount { get; } = isDelayFrameCount;

        public bool IsDue => IsDelayFrameCount ? DelayCount <= 0 : DelayTime <= 0;

        internal bool IsTaken { get; set; }
    }

    private readonly List<ActionData> _actionDataList = new();
    private readonly List<ActionData> _runList = new();

    // Re-entrant: a running callback may queue more work. Held while due callbacks run.
    private readonly Lock _mutex = new();

    public override void InitializeService() => SetUpdateEnable(UpdatePriority.MainThreadExecuter, 0, true);

    public override void TerminateService() => Cancel();

    public void Execute(Action action, int delayCount, Func<bool>? checkExecCallbackAction = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_mutex)
        {
            // A burst of queued work does not keep its memory once drained.
            if (_actionDataList.Count == 0) _actionDataList.TrimExcess();
            _actionDataList.Add(new ActionData(action, checkExecCallbackAction, delayCount, 0, true));
        }
    }

    public void Execute(Action action, float delayTime, Func<bool>? checkExecCallbackAction = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_mutex) _actionDataList.Add(new ActionData(action, checkExecCallbackAction, 0, delayTime, false));
    }

    public void Cancel()
    {
        lock (_mutex) _actionDataList.Clear();
    }

    protected override void UpdateSystem(float deltaTime)
    {
        lock (_mutex)
        {
            if (_actionDataList.Count == 0) return;
            // By index: a check may queue work; what it queues is first counted at the next update.
            var count = _actionDataList.Count;
            for (var i = 0; i < count; i++)
            {
                var data = _actionDataList[i];
                if (data.IsDelayFrameCount) data.DelayCount--;
                else data.DelayTime -= deltaTime;
            }

            // An entry that ran because its check said so leaves the queue too: it must not run a second time.
            // One whose check throws is reported like a throwing callback and dropped, so it cannot stall the queue.
            _runList.Clear();
            var anyTaken = false;
            for (var i = 0; i < count; i++)
            {
                var data = _actionDataList[i];
                try
                {
                    data.IsTaken = data.IsDue || (data.CheckExecCallbackAction?.Invoke() ?? false);
                    if (data.IsTaken) _runList.Add(data);
                }
                catch (Exception e)
                {
                    data.IsTaken = true;
                    Log.Exception(e);
                }
                anyTaken |= data.IsTaken;
            }
            if (!anyTaken) return;
            _actionDataList.RemoveAll(static data => data.IsTaken);

            // Work queued by these callbacks goes to the queue, not to this run list: it is first counted at the next update.
            foreach (var data in _runList)
            {
                try
                {
                    data.Action();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }
}
