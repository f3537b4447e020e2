/*
 * Steps a view frame by frame for a test and collects what it reports in lists the test can assert
 * on. The constructor subscribes to the view's events, so a driver has to exist before the first
 * load whose events matter. Step marks the time and thread of each Update, and Record compares its
 * entries with those marks. Until, Evaluate and LoadAndFinish are built on Step, with Idle between
 * frames.
 */
namespace Platform.WebView.Tests;

/// <summary>
/// Drives a view the way a frame loop does and records every event it raises, checking that each one comes
/// from inside <see cref="IWebView.Update"/>, on the thread that called it.
/// </summary>
public sealed class ViewDriver
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly IWebView view;
    private readonly TimeSpan idleWait;
    private bool updating;
    private int stepThread;

    public ViewDriver(IWebView view, TimeSpan idleWait)
    {
        this.view = view;
        this.idleWait = idleWait;
        view.PageStarted += url => Record($"started {url}");
        view.PageFinished += (status, url) => Record($"finished {status} {url}");
        view.PageError += (code, message) => { Errors.Add((code, message)); Record($"error {code}"); };
        view.MessageReceived += message => { Messages.Add(message); Record($"message {message.Path}"); };
        // Console lines are kept only in their own list; they skip Record, so neither Events nor
        // OutOfUpdate shows them.
        view.ConsoleMessage += (level, text) => { Console.Add((level, text)); };
    }

    public List<string> Events { get; } = new();
    public List<WebViewMessage> Messages { get; } = new();
    public List<(int Code, string Message)> Errors { get; } = new();
    public List<(WebViewConsoleLevel Level, string Text)> Console { get; } = new();
    public List<string> OutOfUpdate { get; } = new();

    public int Frames { get; private set; }

    public void Record(string entry)
    {
        if (!updating || Environment.CurrentManagedThreadId != stepThread) OutOfUpdate.Add(entry);
        Events.Add(entry);
    }

    public void Step(double seconds = FrameSeconds)
    {
        stepThread = Environment.CurrentManagedThreadId;
        updating = true;
        // The mark is cleared even when Update throws, so an event raised afterwards still counts
        // as out of update.
        try { view.Update(seconds); }
        finally { updating = false; }
        Frames++;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, waiting for outside work between frames.</summary>
    public async Task Until(Func<bool> done, string what, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (done()) return;
            await Idle();
        }
        Assert.Fail($"gave up waiting for {what}; events: {string.Join(" | ", Events)}");
    }

    /// <summary>Steps a number of frames, letting outside work arrive between them.</summary>
    public async Task StepFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
            await Idle();
        }
    }

    public async Task<(string Code, string Data)> Evaluate(string script)
    {
        (string, string)? result = null;
        // Recording the callback puts it under the same thread and timing check as the events.
        view.EvaluateJavaScript(script, (code, data) => { Record("evaluated"); result = (code, data); });
        await Until(() => result is not null, $"the result of {script}");
        return result!.Value;
    }

    public async Task LoadAndFinish(string url)
    {
        // Earlier finishes stay in Events, so only a rise in their number counts: with 2 before,
        // it waits for a third. An error also ends the wait, so that the assertion shows it
        // instead of a timeout; Errors must therefore be empty on entry.
        var before = Events.Count(e => e.StartsWith("finished", StringComparison.Ordinal));
        view.Load(url);
        await Until(() => Events.Count(e => e.StartsWith("finished", StringComparison.Ordinal)) > before || Errors.Count > 0, $"{url} to finish");
        Assert.Empty(Errors);
    }

    private async Task Idle()
    {
        using var timeout = new CancellationTokenSource(idleWait);
        // A timeout only means that no work came within idleWait; it is swallowed so the next
        // frame runs anyway.
        try { await view.WaitForWorkAsync(timeout.Token); }
        catch (OperationCanceledException) { }
    }
}
