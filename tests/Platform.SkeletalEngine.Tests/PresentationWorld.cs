/*
 * Gives each derived test class an engine world with presentation installed on a null backend, so
 * draws can be inspected without a window. Tests advance it with Frames or World.Step. Disposing
 * the test disposes the world.
 */
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Logging;
using Platform.Engine.Rendering;

namespace Platform.SkeletalEngine.Tests;

/// <summary>A fresh world per test with headless presentation on an 800x600 null backend; log entries are kept.</summary>
public abstract class PresentationWorld : IDisposable
{
    protected PresentationWorld()
    {
        World = new EngineWorld();
        // Subscribed before Install so that messages logged during installation are kept too.
        World.Log.MessageReceived += Logged.Add;
        Graphics = new NullGraphicsBackend(800, 600);
        PresentationSystem.Install(World, new PresentationOptions { Graphics = Graphics, Font = new BoxFontFace() });
    }

    protected EngineWorld World { get; }
    protected NullGraphicsBackend Graphics { get; }
    protected List<LogEntry> Logged { get; } = [];

    protected void Frames(int count, float delta = 1f / 60)
    {
        for (var i = 0; i < count; i++) World.Step(delta);
    }

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
