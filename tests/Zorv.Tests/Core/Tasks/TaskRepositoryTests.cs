/*
 * Drives the task repository through loading, removal and failure, using an asset world with three
 * templates: a working task, an object without a task, and a task whose setup throws. The
 * constructor registers the component types, resets the static records and creates the repository
 * under the kernel's system object. Tests then add tasks by address, step the kernel to run
 * frames, and compare what Get returns, which hooks ran and how many asset references remain.
 * Those three have to agree, since a task that is gone must also have given back its asset.
 */
using Platform.Engine.Async;
using Platform.Engine.Logging;
using Zorv.Core.Assets;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Tasks;
using Zorv.Tests.Core.Assets;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Core.Tasks;

/// <summary>A task that records its hooks in the test's journal.</summary>
public sealed class ProbeTask : TaskBase
{
    /// <summary>
    /// Static because the repository creates the task instances itself, so a test has no chance to
    /// hand them a list. The test constructor clears it, or entries from an earlier test would
    /// break the exact comparisons.
    /// </summary>
    public static List<string> Journal { get; } = [];

    /// <summary>
    /// Handle and Address are written out here, so the repository has to assign both before it
    /// calls this hook.
    /// </summary>
    public override void InitializeTask() => Journal.Add($"init {Handle} {Address}");

    public override void TerminateTask() => Journal.Add($"terminate {Handle}");

    protected override void Begin() => Journal.Add($"begin {Handle}");
}

/// <summary>A task whose setup fails.</summary>
public sealed class FailingTask : TaskBase
{
    /// <summary>
    /// Shared by all instances, and therefore set back to zero before each test.
    /// </summary>
    public static int Terminated { get; set; }

    public override void InitializeTask() => throw new InvalidOperationException("setup failed");

    public override void TerminateTask() => Terminated++;
}

/// <summary>A component that is not a task.</summary>
public sealed class NotATask : Platform.Engine.Objects.Behaviour
{
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because the
/// service locator, the kernel's lifetimes and the journal are static.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class TaskRepositoryTests : IDisposable
{
    private const string TaskAddress = "Local/Tasks/DemoTask.prefab";
    private const string BrokenAddress = "Local/Tasks/NoTask.prefab";
    private const string FailingAddress = "Local/Tasks/FailingTask.prefab";

    private readonly AssetWorld _world = new(
    [
        Template(TaskAddress, TemplateJson("DemoTask", typeof(ProbeTask))),
        Template(BrokenAddress, TemplateJson("NoTask", typeof(NotATask))),
        Template(FailingAddress, TemplateJson("FailingTask", typeof(FailingTask))),
    ]);

    private readonly ITaskRepository _tasks;

    public TaskRepositoryTests()
    {
        _world.Kernel.World.ComponentTypes.Register<ProbeTask>();
        _world.Kernel.World.ComponentTypes.Register<NotATask>();
        _world.Kernel.World.ComponentTypes.Register<FailingTask>();
        FailingTask.Terminated = 0;
        ProbeTask.Journal.Clear();
        // The test keeps the instance that ServiceLocator.Add returns, so it works on the same
        // repository that is registered as a service.
        _tasks = ServiceLocator.Add(TaskRepositoryFactory.Create(_world.Kernel.SystemObject));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts the references still held on the working template; each live task accounts for one.
    /// </summary>
    private int References => _world.Assets.GetReferenceCount(TaskAddress);

    // The load reads its bundle on the thread pool and finishes on the main thread, whose queue this keeps running.
    private static void WaitFor(Func<bool> done) =>
        EngineTask.BlockingWait(Task.Run(async () =>
        {
            while (!done()) await Task.Delay(1);
        }), TimeSpan.FromSeconds(20));

    [Fact]
    public void A_task_loaded_by_address_sits_under_the_system_object_and_goes_at_the_end_of_the_frame()
    {
        // Three tasks from one address get the handles 0, 1 and 2 and hold three references, so
        // tasks are not shared even when their asset is.
        var handles = new[] { _tasks.Add(TaskAddress, SystemLifeTime.AppStateEnd), _tasks.Add(TaskAddress, SystemLifeTime.AppStateEnd), _tasks.Add(TaskAddress, SystemLifeTime.AppStateEnd) };
        Assert.Equal([0, 1, 2], handles.Select(h => h.Value));
        var task = (ProbeTask)_tasks.Get(handles[1])!;
        Assert.Equal("DemoTask", task.EngineObject.Name);
        Assert.Same(_world.Kernel.SystemObject.Transform, task.Transform.Parent);
        Assert.Equal((handles[1], TaskAddress), (task.Handle, task.Address));
        Assert.True(_tasks.IsAddEnd(handles[1]) && _tasks.IsAddAllEnd());
        Assert.Equal(3, References);

        _world.Kernel.Step();
        Assert.Contains("begin 1", ProbeTask.Journal);
        // Remove only requests the end. Get still returns the same task until the next step, which
        // terminates it once, drops the handle and lowers the references from 3 to 2.
        _tasks.Remove(handles[1]);
        Assert.Same(task, _tasks.Get(handles[1]));
        _world.Kernel.Step();
        Assert.Null(_tasks.Get(handles[1]));
        Assert.False(_tasks.IsAddEnd(handles[1]));
        Assert.Single(ProbeTask.Journal, "terminate 1");
        Assert.Equal(2, References);
        Assert.Equal(2, AddressableUtil.CachedAssetHandleCount);
    }

    [Fact]
    public void AddAsync_hands_out_the_handle_first_and_calls_back_after_the_task_is_initialised()
    {
        var called = false;
        var handle = _tasks.AddAsync(TaskAddress, SystemLifeTime.AppStateEnd, () =>
        {
            called = true;
            ProbeTask.Journal.Add("callback");
        });
        // The handle is valid at once but has no task yet. A single pending load is enough to keep
        // IsAddAllEnd false.
        Assert.Null(_tasks.Get(handle));
        Assert.False(_tasks.IsAddEnd(handle));
        Assert.False(_tasks.IsAddAllEnd());

        WaitFor(() => called);
        var task = (ProbeTask)_tasks.Get(handle)!;
        Assert.Equal("DemoTask", task.EngineObject.Name);
        Assert.Same(_world.Kernel.SystemObject.Transform, task.Transform.Parent);
        Assert.True(_tasks.IsAddAllEnd());
        // The exact list proves the order, setup before callback. There is no begin entry because
        // no frame has been stepped yet.
        Assert.Equal([$"init 0 {TaskAddress}", "callback"], ProbeTask.Journal);
    }

    [Fact]
    public void Releasing_the_lifetime_and_removing_in_the_same_frame_destroys_once()
    {
        var handle = _tasks.Add(TaskAddress, SystemLifeTime.AppStateEnd);
        _world.Kernel.Step();
        // Ending the lifetime already asks for the task's removal, and the Remove below asks again
        // before the frame ends. The second request must add nothing: one terminate entry, and a
        // reference count of exactly zero.
        KernelWorld.Lifetimes.UnResister(SystemLifeTime.AppStateEnd);
        _tasks.Remove(handle);
        _world.Kernel.Step();
        Assert.Single(ProbeTask.Journal, "terminate 0");
        Assert.Null(_tasks.Get(handle));
        Assert.Equal(0, References);
    }

    [Fact]
    public void A_failed_load_is_reported_leaves_nothing_and_blocks_no_wait()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _tasks.Add("Local/Tasks/Missing.prefab", SystemLifeTime.AppStateEnd));
        // The synchronous Add wraps the asset system's error, so callers catch one exception type
        // and find the cause inside it.
        Assert.IsType<Platform.Assets.InvalidKeyException>(error.InnerException);
        // This template loads but holds no task, so the failure comes after the asset was
        // acquired. The reference and the new object both have to be given up, which the checks
        // further down confirm.
        Assert.Throws<InvalidOperationException>(() => _tasks.Add(BrokenAddress, SystemLifeTime.AppStateEnd));

        var called = false;
        var pending = _tasks.AddAsync("Local/Tasks/Missing.prefab", SystemLifeTime.AppStateEnd, () => called = true);
        // An asynchronous failure cannot be thrown to the caller, who has already received a
        // handle. It reaches the kernel's exception list instead, and the callback stays uncalled,
        // so the test waits on that list.
        WaitFor(() => _world.Kernel.Exceptions.Any());
        Assert.False(called);
        Assert.Null(_tasks.Get(pending));
        // A failed load counts as finished; otherwise code that waits for all loads would wait for
        // ever.
        Assert.True(_tasks.IsAddAllEnd());
        Assert.Equal(0, ((TaskRepository)_tasks).Count);
        Assert.Equal(0, AddressableUtil.CachedAssetHandleCount);
        Assert.Equal(0, _world.Assets.GetReferenceCount(BrokenAddress));

        // Objects are destroyed at the end of a frame, so the search by name is only meaningful
        // after a step.
        _world.Kernel.Step();
        Assert.Null(Platform.Engine.Objects.EngineObject.Find("NoTask"));
        // The three failed attempts used up the handles 0, 1 and 2. They are not handed out again,
        // so an old handle cannot point at a newer task.
        Assert.Equal(3, _tasks.Add(TaskAddress, SystemLifeTime.AppStateEnd).Value);
    }

    [Fact]
    public void Removing_a_task_still_loading_drops_it()
    {
        var called = false;
        var handle = _tasks.AddAsync(TaskAddress, SystemLifeTime.AppStateEnd, () => called = true);
        // Removing a pending entry takes it out of the count of open loads at once, without
        // waiting for the load itself.
        _tasks.Remove(handle);
        Assert.True(_tasks.IsAddAllEnd());
        // An unknown handle is ignored without an error.
        _tasks.Remove(new Handle(42));
        var later = _tasks.Add(TaskAddress, SystemLifeTime.AppStateEnd);
        // The extra frames let the dropped load finish. It must then release its own reference,
        // leaving just the one held by the later task, and must not call back or log an exception.
        _world.Kernel.Step(3);
        Assert.False(called);
        Assert.Null(_tasks.Get(handle));
        Assert.Equal(1, References);
        Assert.NotNull(_tasks.Get(later));
        Assert.DoesNotContain(_world.Kernel.Log, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_task_whose_setup_throws_or_that_has_no_lifetime_registry_is_reported_removed_and_released()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _tasks.Add(FailingAddress, SystemLifeTime.AppStateEnd));
        Assert.Equal("setup failed", error.Message);
        // Without the lifetime registry the second Add fails before the setup hook, as the empty
        // journal shows.
        ServiceLocator.Remove<ILifeTimeObjectRepository>();
        Assert.Throws<InvalidOperationException>(() => _tasks.Add(TaskAddress, SystemLifeTime.AppStateEnd));
        Assert.Empty(ProbeTask.Journal);

        Assert.Equal(0, ((TaskRepository)_tasks).Count);
        Assert.True(_tasks.IsAddAllEnd());
        Assert.Equal(0, _world.Assets.GetReferenceCount(FailingAddress) + References);
        _world.Kernel.Step();
        Assert.Null(Platform.Engine.Objects.EngineObject.Find("FailingTask"));
        Assert.Null(Platform.Engine.Objects.EngineObject.Find("DemoTask"));
        // A task whose setup threw is destroyed without its terminate hook, so InitializeTask has
        // to clean up after itself if it fails halfway.
        Assert.Equal(0, FailingTask.Terminated);
    }
}
