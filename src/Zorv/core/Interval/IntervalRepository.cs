using Zorv.Core.Execution;
using Zorv.Core.Services;
using Zorv.Core.Update;

namespace Zorv.Core.Interval;

/// <summary>
/// Counts requests down in the update phase <see cref="UpdatePriority.Default"/>; a request made before the
/// count in frame F with n frames runs in the executer phase of frame F+n.
/// </summary>
public sealed class IntervalRepository : ServiceBase, IIntervalRepository
{
    /// <summary>One request.</summary>
    public sealed class RequestQueueData(int frameCount, Action action)
    {
        public int FrameCount { get; set; } = frameCount;

        public Action Action { get; } = action;
    }

    private readonly List<RequestQueueData> _actionList = new();
    private readonly List<RequestQueueData> _addActionList = new();

    public override void InitializeService() => SetUpdateEnable(UpdatePriority.Default, 0, true);

    public override void TerminateService()
    {
    }

    /// <summary>A count below 1 could never fire and is refused.</summary>
    public void Request(int frameCount, Action action)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frameCount, 1);
        ArgumentNullException.ThrowIfNull(action);
        _addActionList.Add(new RequestQueueData(frameCount, action));
    }

    protected override void UpdateSystem(float deltaTime)
    {
        if (_actionList.Count == 0 && _addActionList.Count == 0) return;
        _actionList.AddRange(_addActionList);
        _addActionList.Clear();

        IMainThreadExecuter? executer = null;
        foreach (var request in _actionList)
        {
            if (request.FrameCount-- != 1) continue;
            executer ??= ServiceLocator.Get<IMainThreadExecuter>()
                ?? throw new InvalidOperationException("No main-thread executer service is registered.");
            executer.Execute(request.Action, 0);
        }
        _actionList.RemoveAll(static request => request.FrameCount == 0);
    }
}
