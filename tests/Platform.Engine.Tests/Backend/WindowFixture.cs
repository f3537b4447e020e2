/*
 * Owns the window and graphics backend shared by the tests of one collection, and the thread they
 * live on. Callers hand work to Run, which queues it and blocks until the window thread has
 * carried it out. DrawFrame builds on Run to wrap drawing and reading in one frame. Dispose closes
 * the graphics and window on that same thread before it ends the queue.
 */
using System.Collections.Concurrent;
using Platform.Engine.Graphics;
using Platform.Engine.Windowing;

namespace Platform.Engine.Tests.Backend;

/// <summary>
/// One raylib window for every window test. The GL context belongs to the thread that opened it,
/// so all work runs on one dedicated thread through <see cref="Run{T}"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private RaylibWindow? _window;
    private RaylibGraphicsBackend? _graphics;

    public WindowFixture()
    {
        _thread = new Thread(() =>
        {
            foreach (var item in _work.GetConsumingEnumerable()) item();
        }) { IsBackground = true, Name = "raylib window" };
        _thread.Start();
        // Without a display the thread still runs but no window opens, so the Window and Graphics
        // properties throw when used.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Run(() =>
        {
            _window = RaylibWindow.Open(new WindowOptions("backend tests", Width, Height, Resizable: false));
            _graphics = new RaylibGraphicsBackend();
            return 0;
        });
    }

    public RaylibWindow Window => _window ?? throw new InvalidOperationException("no window (no DISPLAY)");
    public RaylibGraphicsBackend Graphics => _graphics ?? throw new InvalidOperationException("no window (no DISPLAY)");

    public T Run<T>(Func<T> work)
    {
        // A result or exception travels back through the task, and GetResult rethrows the
        // exception itself in the calling test. Run must not be called from work already on the
        // window thread: it would wait for an item that only this thread can take.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Draws one frame with <paramref name="draw"/> and returns the screen's pixels before presenting it.</summary>
    public PixelImage DrawFrame(Action<IGraphicsBackend> draw) => Run(() =>
    {
        Graphics.BeginFrame();
        try
        {
            draw(Graphics);
            // The draw callback may leave another render target set, so the screen is selected
            // again before reading.
            Graphics.SetRenderTarget(null);
            return Graphics.ReadPixels();
        }
        finally
        {
            Graphics.EndFrame();
        }
    });

    public void Dispose()
    {
        if (_window is not null)
            Run(() =>
            {
                _graphics?.Dispose();
                _window.Dispose();
                return 0;
            });
        // Completing the queue ends the thread's loop, without which Join would wait forever.
        _work.CompleteAdding();
        _thread.Join();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "raylib window";
}
