/*
 * Takes a URL through fetching, parsing and script running, and hands what happens back to the
 * owner. Load raises the generation and fetches; OnDocument parses and starts the script fetches;
 * RunPage builds the realm once they have all ended and runs the scripts in order. Owner calls and
 * finished fetches become items run through RunItem, which collect outputs with Emit and publish
 * them at the end. The realm, page and batch belong to those items and have no lock; the
 * generation, clock, step flag, schemes and outputs cross threads and are guarded. Each
 * BeginExternal needs one matching EndExternal, on failure too.
 */
using System.Collections.Concurrent;
using System.Net;
using AngleSharp.Dom;
using AngleSharp.Html.Dom;
using AngleSharp.Html.Parser;
using Platform.WebView.Embedded.Dom;
using Platform.WebView.Embedded.WebApis;

namespace Platform.WebView.Embedded;

/// <summary>
/// The page side of the embedded view, living on its <see cref="PageThread"/>: loads documents, runs their
/// scripts and timers in a <see cref="PageRealm"/>, and publishes what each piece of work produced as one batch
/// of outputs, tagged with the document generation that made them, for the owner's next Update.
/// </summary>
internal sealed class PageHost : IPageHost, IDisposable
{
    /// <summary>
    /// RunPage runs blocking scripts first, each with the rest of the document hidden, then
    /// deferred ones, then the content-loaded event, then async ones, then load.
    /// </summary>
    private enum ScriptTiming { Blocking, Deferred, Async }

    private sealed record PageScript(IHtmlScriptElement Element, string Name, ScriptTiming Timing, Task<(string? Text, string? Error)> Source);

    /// <summary>
    /// Uri is the final address, against which scripts and cookies are resolved; ReportedUrl is the
    /// text the owner asked for, unless the server redirected.
    /// </summary>
    private sealed record LoadedPage(Uri Uri, string ReportedUrl, int Status, IDocument Document);

    /// <summary>An output for the owner; <see cref="Generation"/> -1 belongs to no document and is always delivered.</summary>
    public readonly record struct Output(int Generation, Action<IPageOwner> Raise);

    private readonly WebViewSettings settings;
    private readonly ResourceLoader loader;
    private readonly CookieContainer cookies;
    private readonly PageThread thread;
    private readonly CancellationTokenSource closing = new();
    private readonly ConcurrentQueue<Output> outputs = new();
    /// <summary>
    /// Holds the current item's outputs until Publish; an output emitted outside an item would wait
    /// for the next one.
    /// </summary>
    private readonly List<Output> batch = new();
    private readonly HashSet<string> schemes = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// A page's Date starts from this plus the elapsed frame time: after 90 seconds of updates a
    /// new page starts 90 seconds past creation, however long that really took.
    /// </summary>
    private readonly DateTimeOffset wallClockAtCreation = DateTimeOffset.UtcNow;
    /// <summary>
    /// Raised by Load, by a page's own navigation and by Dispose; work that remembers an older
    /// value finds itself outdated.
    /// </summary>
    private int generation;
    private int stepQueued;
    /// <summary>
    /// This count and postsAtLastStep are used on the owner's thread only, so they need no
    /// interlocking.
    /// </summary>
    private long ownerPosts;
    private long postsAtLastStep;
    /// <summary>
    /// Holds the bits of a double in seconds, not ticks, so that the value can be exchanged
    /// atomically between the threads.
    /// </summary>
    private long elapsedTicks;
    private PageRealm? realm;
    private LoadedPage? page;
    /// <summary>
    /// It is -1 while no page is live, which also makes outputs emitted then deliverable regardless
    /// of generation.
    /// </summary>
    private int pageGeneration = -1;
    /// <summary>
    /// Set while a script runs and acted on by AfterTurn; a later navigation in the same turn
    /// replaces an earlier one.
    /// </summary>
    private string? pendingNavigation;
    private double pageStartSeconds;

    public PageHost(WebViewSettings settings, HttpClient http, CookieContainer cookies)
    {
        this.settings = settings;
        this.cookies = cookies;
        loader = new ResourceLoader(http, cookies);
        Requests = new PageRequests(http, cookies);
        Storage = new PageStorage(settings.StorageFolder, settings.StorageQuotaBytes);
        // Created last, so that OnFault and the work items find the other fields set.
        thread = new PageThread("web view page", PageRealm.WarmUp, OnFault);
    }

    public PageRequests Requests { get; }

    public PageStorage Storage { get; }

    /// <summary>The document generation whose outputs the owner still wants.</summary>
    public int CurrentGeneration => Volatile.Read(ref generation);

    public bool HasOutputs => !outputs.IsEmpty;

    public bool TryTakeOutput(out Output output) => outputs.TryDequeue(out output);

    /// <summary>Starts a new document generation; what the old one produced is no longer delivered.</summary>
    public void Load(string url)
    {
        // Raised on the owner's thread, so outputs of the old page are outdated at once, before
        // the page thread has stopped it.
        var forGeneration = Interlocked.Increment(ref generation);
        // With two quick loads the first stop is skipped and the second one does the work.
        Post(() => { if (forGeneration == CurrentGeneration) StopPage(); });
        // Fetching starts at once, beside whatever the page thread is doing (a first load meets the warm-up).
        Fetch(forGeneration, url);
    }

    public void Evaluate(string script, Action<string, string>? onComplete)
    {
        // Taken at the call, so the script runs only in the page the owner meant. While that page
        // is still loading, the caller gets "no page is loaded".
        var forGeneration = CurrentGeneration;
        Post(() =>
        {
            var (code, data) = ("1", "no page is loaded");
            if (realm is not null && pageGeneration == forGeneration && forGeneration == CurrentGeneration)
            {
                (code, data) = realm.Evaluate(script);
                // Passing true keeps a stopped script from being raised as a page error as well;
                // the caller learns of it from the code and data. If the script navigated, this
                // raises the generation, and the callback below then reports the page as replaced.
                AfterTurn(true);
            }
            else if (forGeneration != CurrentGeneration)
            {
                (code, data) = ("1", "the page was replaced before the script ran");
            }
            if (onComplete is not null)
            {
                // A load after the script ran replaced its page: the caller gets a failure, never the old page's result.
                Emit(-1, _ =>
                {
                    if (forGeneration == CurrentGeneration) onComplete(code, data);
                    else onComplete("1", "the page was replaced before the script's result arrived");
                });
            }
        });
    }

    public void GetHtml(Action<string> onResult) => Post(() =>
    {
        // Without a live page the answer is an empty string, and it is still delivered.
        var html = realm?.Serialize() ?? "";
        Emit(-1, _ => onResult(html));
    });

    public void RegisterScheme(string scheme)
    {
        // Takes effect at once instead of being posted; the lock is needed because the page thread
        // looks schemes up meanwhile.
        lock (schemes) schemes.Add(scheme);
    }

    public void ClearCache() => loader.ClearCache();

    /// <summary>Hands the owner's clock to the page; one step runs whatever became due.</summary>
    public void Advance(double elapsedSeconds)
    {
        Interlocked.Exchange(ref elapsedTicks, BitConverter.DoubleToInt64Bits(elapsedSeconds));
        // A step still queued behind everything the owner posted takes the new clock; otherwise a new step
        // goes after the newer work, so what that work arms runs in this hand-over.
        if (Volatile.Read(ref stepQueued) == 1 && postsAtLastStep == ownerPosts) return;
        // Must precede Post: if Step ran first and cleared the flag, setting it afterwards would
        // leave 1 with no step queued, and later calls would return early until the owner posted
        // something else.
        Interlocked.Exchange(ref stepQueued, 1);
        Post(Step);
        // Read after Post, which counts the step too. If that made 6, the next Advance sees 6 and
        // reuses a waiting step; an Evaluate in between makes it 7, and a new step is queued.
        postsAtLastStep = ownerPosts;
    }

    public Task WaitAsync(CancellationToken cancellationToken) => thread.WaitAsync(() => HasOutputs, cancellationToken);

    public void Dispose()
    {
        // Cancelling comes first: it ends running fetches and makes RunItem skip what is still
        // queued. The outputs are cleared last, after the thread is disposed.
        closing.Cancel();
        Interlocked.Increment(ref generation);
        thread.Dispose();
        outputs.Clear();
    }

    void IPageHost.Navigate(string url)
    {
        // A URL with a registered scheme is a message to the owner and leaves the page where it
        // is. Otherwise the URL is only noted, as the script asking for it is still running.
        if (TryDeliverMessage(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "file" or "data"))
            ((IPageHost)this).Console(WebViewConsoleLevel.Warning, $"navigation to \"{Shorten(url)}\" ignored: the scheme is not loadable");
        else if (uri.IsFile && page is { Uri.Scheme: "http" or "https" })
            ((IPageHost)this).Console(WebViewConsoleLevel.Error, $"Not allowed to load local resource: {Shorten(url)}");
        else
            pendingNavigation = url;
    }

    /// <summary>
    /// The result is ignored on purpose of the contract: a scheme that is not registered has no
    /// effect and no warning.
    /// </summary>
    void IPageHost.FrameNavigate(string url) => TryDeliverMessage(url);

    void IPageHost.Console(WebViewConsoleLevel level, string text) => Emit(pageGeneration, owner => owner.RaiseConsole(level, text));

    string IPageHost.GetCookie()
    {
        if (page is not { Uri.Scheme: "http" or "https" }) return "";
        // HttpOnly cookies are left out, as scripts must not see them; the rest reads like "a=1;
        // b=2".
        return string.Join("; ", cookies.GetCookies(page.Uri).Where(c => !c.HttpOnly).Select(c => c.Name + "=" + c.Value));
    }

    void IPageHost.SetCookie(string cookie)
    {
        if (page is not { Uri.Scheme: "http" or "https" }) return;
        // A cookie the container rejects is ignored, so the script sees no exception, unlike the
        // owner's SetCookie.
        try { cookies.SetCookies(page.Uri, cookie); }
        catch (CookieException) { }
    }

    void IPageHost.RequestClose() => Emit(pageGeneration, owner => owner.AskToClose());

    void IPageHost.Await<T>(Task<T> operation, Func<T, bool> completion)
    {
        // Remembered so that a result arriving after the page was replaced is dropped. The realm
        // check covers -1 matching -1 when no page is live.
        var forGeneration = pageGeneration;
        thread.BeginExternal();
        // Runs for a failed operation too, so EndExternal is still called; only the completion is
        // skipped.
        operation.ContinueWith(done => thread.EndExternal(() => RunItem(() =>
        {
            if (forGeneration == pageGeneration && realm is not null && done.IsCompletedSuccessfully) AfterTurn(completion(done.Result));
        })), TaskScheduler.Default);
    }

    /// <summary>A fault of the host itself while running page work: the page is dropped and the owner told, the process goes on.</summary>
    private void OnFault(Exception fault)
    {
        // Kept before StopPage resets it, so the error carries the generation of the failed page.
        // The unfinished batch is dropped, and Publish is called here because the exception
        // skipped the one in RunItem.
        var forGeneration = pageGeneration;
        batch.Clear();
        StopPage();
        Emit(forGeneration, owner => owner.RaiseError(WebViewErrorCodes.ScriptStopped, "the page host failed: " + fault.Message));
        Publish();
    }

    private double ElapsedSeconds => BitConverter.Int64BitsToDouble(Interlocked.Read(ref elapsedTicks));

    /// <summary>
    /// Starts at zero for each page: with 12.5 seconds elapsed and a page begun at 10, it reads
    /// 2500.
    /// </summary>
    private double PageClockMs => (ElapsedSeconds - pageStartSeconds) * 1000;

    /// <summary>Queues owner work; only the owner's thread calls it.</summary>
    private void Post(Action item)
    {
        ownerPosts++;
        thread.Post(() => RunItem(item));
    }

    /// <summary>Runs one item and publishes its outputs as one batch.</summary>
    private void RunItem(Action item)
    {
        if (closing.IsCancellationRequested) return;
        item();
        Publish();
    }

    /// <summary>One step of the page clock: every timer due, repeatedly, then the animation frames.</summary>
    private void Step()
    {
        // Cleared before the clock is read, so an Advance that comes later queues its own step
        // instead of relying on this one.
        Interlocked.Exchange(ref stepQueued, 0);
        realm?.RunDue(PageClockMs, AfterTurn);
    }

    private void Publish()
    {
        if (batch.Count == 0) return;
        foreach (var output in batch) outputs.Enqueue(output);
        batch.Clear();
        // Signalled after the outputs are queued, so a waiter that checks HasOutputs finds them.
        thread.Signal();
    }

    private void Emit(int forGeneration, Action<IPageOwner> raise) => batch.Add(new Output(forGeneration, raise));

    private bool TryDeliverMessage(string url)
    {
        if (WebViewMessage.SchemeOf(url) is not { } scheme) return false;
        // The lock covers only the lookup; parsing and emitting need no shared state.
        lock (schemes)
        {
            if (!schemes.Contains(scheme)) return false;
        }
        var message = WebViewMessage.Parse(url);
        Emit(pageGeneration, owner => owner.RaiseMessage(message));
        return true;
    }

    private void Navigate(int forGeneration, string url)
    {
        // AfterTurn has already raised the generation for this navigation, so the old page can be
        // stopped directly.
        StopPage();
        Fetch(forGeneration, url);
    }

    private void Fetch(int forGeneration, string url)
    {
        // Load calls this on the owner's thread and Navigate on the page thread. A bad URL also
        // goes through EndExternal, so it arrives as a PageError rather than an exception.
        thread.BeginExternal();
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
            _ = FetchDocumentAsync(forGeneration, url, uri);
        else
            thread.EndExternal(() => RunItem(() => OnLoadFailed(forGeneration, WebViewErrorCodes.BadUrl, $"not an absolute URL: \"{Shorten(url)}\"")));
    }

    private async Task FetchDocumentAsync(int forGeneration, string requestedUrl, Uri uri)
    {
        // Each path below only chooses what to run on the page thread, so the single EndExternal
        // at the end is reached in every case. A cancelled fetch ends with an empty item and
        // reports nothing.
        Action completion;
        try
        {
            var document = await loader.FetchAsync(uri, closing.Token).ConfigureAwait(false);
            completion = () => OnDocument(forGeneration, requestedUrl, document);
        }
        catch (FetchFailedException e)
        {
            completion = () => OnLoadFailed(forGeneration, e.Code, e.Message);
        }
        catch (OperationCanceledException)
        {
            completion = () => { };
        }
        catch (Exception e)
        {
            completion = () => OnLoadFailed(forGeneration, WebViewErrorCodes.Connect, e.Message);
        }
        thread.EndExternal(() => RunItem(completion));
    }

    private void OnLoadFailed(int forGeneration, int code, string message)
    {
        // A newer load makes this failure irrelevant. Otherwise the old page is already stopped,
        // so no page is live after the error.
        if (forGeneration != CurrentGeneration) return;
        Emit(forGeneration, owner => owner.RaiseError(code, message));
    }

    private void OnDocument(int forGeneration, string requestedUrl, FetchedResource fetched)
    {
        if (forGeneration != CurrentGeneration) return;
        var reportedUrl = fetched.Redirected ? fetched.Uri.AbsoluteUri : requestedUrl;
        // Published when this item ends, so the owner can hear of the start while the scripts are
        // still being fetched.
        Emit(forGeneration, owner => owner.RaiseStarted(reportedUrl));
        var document = new HtmlParser().ParseDocument(fetched.Text);
        var loadedPage = new LoadedPage(fetched.Uri, reportedUrl, fetched.Status, document);
        // ToList runs the iterator once, which starts every external fetch now; enumerating it
        // again would fetch them again.
        var scripts = FindScripts(loadedPage).ToList();
        thread.BeginExternal();
        // Waits for async scripts too, so one slow script holds back the whole page; timing
        // affects only the order of running.
        Task.WhenAll(scripts.Select(s => s.Source)).ContinueWith(
            _ => thread.EndExternal(() => RunItem(() => RunPage(forGeneration, loadedPage, scripts))), TaskScheduler.Default);
    }

    /// <summary>The page's classic scripts in document order, external ones fetching meanwhile.</summary>
    private IEnumerable<PageScript> FindScripts(LoadedPage loadedPage)
    {
        var index = 0;
        foreach (var script in loadedPage.Document.Scripts)
        {
            // Counts skipped elements as well: after a JSON data block, an inline script is named
            // "inline script 2".
            index++;
            var type = (script.Type ?? "").Trim().ToLowerInvariant();
            if (type is not ("" or "text/javascript" or "application/javascript" or "module")) continue;
            if (type == "module")
            {
                // Yielded with an error instead of being skipped, so that RunScript reports it in
                // the console at its place in the order.
                yield return new PageScript(script, $"script {index}", ScriptTiming.Blocking, Task.FromResult<(string?, string?)>((null, "module scripts are not supported")));
                continue;
            }
            var source = script.GetAttribute("src");
            if (source is null)
            {
                yield return new PageScript(script, $"{loadedPage.Uri.AbsoluteUri} (inline script {index})", ScriptTiming.Blocking,
                    Task.FromResult<(string?, string?)>((script.Text, null)));
                continue;
            }
            // Async wins when both attributes are present; inline scripts never get here and so
            // are blocking.
            var timing = script.HasAttribute("async") ? ScriptTiming.Async : script.HasAttribute("defer") ? ScriptTiming.Deferred : ScriptTiming.Blocking;
            var name = Uri.TryCreate(loadedPage.Uri, source.Trim(), out var absolute) ? absolute.AbsoluteUri : source;
            yield return new PageScript(script, name, timing, FetchScriptAsync(loadedPage.Uri, source.Trim()));
        }
    }

    /// <summary>A script's text, or why it could not be had.</summary>
    public async Task<(string? Text, string? Error)> FetchScriptAsync(Uri pageUri, string source)
    {
        // Failures come back as text rather than exceptions, because the callers read the task's
        // result without a catch.
        if (!Uri.TryCreate(pageUri, source, out var uri)) return (null, "bad script URL");
        if (pageUri.Scheme is "http" or "https" && uri.IsFile) return (null, "a web page cannot load local files");
        try
        {
            var fetched = await loader.FetchAsync(uri, closing.Token).ConfigureAwait(false);
            return (fetched.Text, null);
        }
        catch (FetchFailedException e)
        {
            return (null, e.Message);
        }
        catch (OperationCanceledException)
        {
            return (null, "the view was closed");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, e.Message);
        }
    }

    private void RunPage(int forGeneration, LoadedPage loadedPage, List<PageScript> scripts)
    {
        // The owner may have loaded something else while the scripts were being fetched.
        if (forGeneration != CurrentGeneration) return;
        page = loadedPage;
        pageGeneration = forGeneration;
        pageStartSeconds = ElapsedSeconds;
        realm = new PageRealm(loadedPage.Uri, loadedPage.Document, this, settings, wallClockAtCreation.AddSeconds(ElapsedSeconds));
        foreach (var script in scripts.Where(s => s.Timing == ScriptTiming.Blocking))
        {
            // Disposed at the end of each pass, and on the early return, so the hidden nodes are
            // back before the next script's position is taken.
            using var position = ParserPosition.At(script.Element);
            // False means the page navigated or was stopped, so no further scripts or load events
            // may run; a script that merely failed to load gives true.
            if (!RunScript(script)) return;
        }
        foreach (var script in scripts.Where(s => s.Timing == ScriptTiming.Deferred))
            if (!RunScript(script)) return;
        if (!AfterTurn(realm.FireContentLoaded())) return;
        foreach (var script in scripts.Where(s => s.Timing == ScriptTiming.Async))
            if (!RunScript(script)) return;
        if (!AfterTurn(realm.FireLoad())) return;
        Emit(forGeneration, owner => owner.RaiseFinished(loadedPage.Status, loadedPage.ReportedUrl));
    }

    private bool RunScript(PageScript script)
    {
        // Does not block, because RunPage is queued only after all sources have completed.
        var (text, error) = script.Source.Result;
        if (text is null)
        {
            ((IPageHost)this).Console(WebViewConsoleLevel.Error, $"Failed to load script {script.Name}: {error}");
            return realm is not null;
        }
        return AfterTurn(realm!.RunScript(text, script.Name, script.Element));
    }

    /// <summary>Settles what a finished turn left behind; false when the page is gone (it navigated).</summary>
    private bool AfterTurn(bool completed)
    {
        // An unfinished turn is raised as an error only if the realm gives a stop reason.
        if (!completed && realm?.StopReason is { } reason)
            Emit(pageGeneration, owner => owner.RaiseError(WebViewErrorCodes.ScriptStopped, reason));
        Storage.Flush();
        if (pendingNavigation is not { } url) return realm is not null;
        var from = pageGeneration;
        pendingNavigation = null;
        // Goes ahead only if the owner has not loaded meanwhile. Page 3 moves the generation from
        // 3 to 4 and navigates; if a Load already made it 4, the exchange fails, the page is just
        // stopped and the owner's load wins.
        if (Interlocked.CompareExchange(ref generation, from + 1, from) == from) Navigate(from + 1, url);
        else StopPage();
        return false;
    }

    private void StopPage()
    {
        // Can be called with no page live. Resetting the generation to -1 makes outstanding Await
        // completions miss, and a navigation the old page asked for is forgotten.
        realm?.Stop();
        realm = null;
        page = null;
        pageGeneration = -1;
        pendingNavigation = null;
        Storage.Flush();
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
