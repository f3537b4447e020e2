namespace Platform.Engine.Tests;

/// <summary>
/// A fresh world per test, current on the test's thread. The test framework installs its own
/// synchronization context after construction, so a test that awaits before its first frame calls
/// <see cref="EngineWorld.MakeCurrent"/> first (<see cref="EngineWorld.Step"/> does it too).
/// </summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        World = new EngineWorld();
        World.Log.MessageReceived += Logged.Add;
        Probe.Journal.Clear();
    }

    protected EngineWorld World { get; }

    protected List<Logging.LogEntry> Logged { get; } = [];

    protected void Frames(int count, float delta = 1f / 60)
    {
        for (var i = 0; i < count; i++) World.Step(delta);
    }

    public virtual void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
