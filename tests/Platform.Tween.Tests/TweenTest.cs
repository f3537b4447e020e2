/*
 * Gives each tween test its own engine world, a list of what that world logs, and Frames to step
 * time by hand; disposing the test disposes the world.
 */
using Platform.Engine;
using Platform.Engine.Logging;

namespace Platform.Tween.Tests;

/// <summary>A fresh world per test, stepped by hand.</summary>
public abstract class TweenTest : IDisposable
{
    protected TweenTest()
    {
        World = new EngineWorld();
        // Logged is already set here, because property initializers run before the constructor
        // body.
        World.Log.MessageReceived += Logged.Add;
    }

    protected EngineWorld World { get; }

    protected List<LogEntry> Logged { get; } = [];

    protected void Frames(int count, float delta = 0.1f)
    {
        for (var i = 0; i < count; i++) World.Step(delta);
    }

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
