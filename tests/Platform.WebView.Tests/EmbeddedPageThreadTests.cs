/*
 * Tests the embedded view where its page thread meets the outside: a blocked script, storage files
 * on disk and local file URLs. Each test writes pages to a TestPages site, opens views through
 * NewView and steps them with a ViewDriver, while the pages report back by navigating to a
 * registered scheme. The site, a temporary folder and the list of views are shared by a test's
 * helpers and released together in Dispose. HeldAnswer is a small server that keeps a synchronous
 * request waiting, so a test decides how long the page thread stays blocked.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.WebView.Embedded;

namespace Platform.WebView.Tests;

/// <summary>The embedded host's page thread, its kept storage and its wall around local files.</summary>
public sealed class EmbeddedPageThreadTests : IDisposable
{
    private readonly TestPages site = new();
    private readonly string storage = Directory.CreateTempSubdirectory("webview-storage-").FullName;
    private readonly List<IWebView> views = new();

    /// <summary>
    /// Views go first, so that none still uses the site or the folder when those are removed. Some
    /// tests dispose a view themselves, so EmbeddedWebView.Dispose must accept a second call.
    /// </summary>
    public void Dispose()
    {
        foreach (var view in views) view.Dispose();
        site.Dispose();
        Directory.Delete(storage, recursive: true);
    }

    /// <summary>
    /// Records the view for Dispose and registers the scheme before any load, since the pages'
    /// reports depend on it. Each view gets its own driver, which keeps the messages of two views
    /// apart.
    /// </summary>
    private (EmbeddedWebView View, ViewDriver Driver) NewView(WebViewSettings? settings = null)
    {
        var view = new EmbeddedWebView(settings ?? new WebViewSettings());
        views.Add(view);
        view.RegisterScheme("unity-web-view");
        return (view, new ViewDriver(view, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task Update_returns_while_a_timer_is_busy_and_its_messages_follow_the_release_in_order()
    {
        using var gate = new HeldAnswer();
        // The false passed to open makes the request synchronous, so the page thread stops inside
        // the timer between messages 1 and 2. Message 3 comes from a later timer and shows that
        // the page carries on afterwards.
        site.Write("/busy.html", $$"""
            <script>
            window.addEventListener('load', () => setTimeout(() => {
                location.href = 'unity-web-view://busy?n=1';
                const x = new XMLHttpRequest();
                x.open('GET', '{{gate.Url}}', false);
                x.send();
                location.href = 'unity-web-view://busy?n=2&answer=' + x.responseText;
                setTimeout(() => { location.href = 'unity-web-view://busy?n=3'; }, 0);
            }, 0));
            </script>
            """);
        var (_, driver) = NewView();
        await driver.LoadAndFinish(site.Url("/busy.html"));
        driver.Step();
        // Once the request has reached the server the script is known to be blocked, so the steps
        // below run against a busy page.
        await gate.Asked.WaitAsync(TimeSpan.FromSeconds(10));

        // Each step runs on a pool thread under a time limit, so an update that waits for the page
        // fails the test instead of hanging it.
        for (var i = 0; i < 5; i++)
            await Task.Run(() => driver.Step()).WaitAsync(TimeSpan.FromSeconds(10));
        // Message 1 was already requested before the block, yet it is held back until the timer's
        // turn ends.
        Assert.Empty(driver.Messages);

        gate.Release();
        await driver.Until(() => driver.Messages.Count == 3, "the messages after the release");

        Assert.Equal(["1", "2", "3"], driver.Messages.Select(m => m.Arguments["n"]));
        Assert.Equal("released", driver.Messages[1].Arguments["answer"]);
        Assert.Empty(driver.OutOfUpdate);
    }

    [Fact]
    public async Task Local_storage_is_kept_per_origin_in_the_folder_and_capped()
    {
        // Reports three things: the value found on arrival, the name of the error from an
        // oversized write, and whether any of that write was kept. A missing key reads as null,
        // which becomes the text "null" in the URL.
        site.Write("/store.html", """
            <script>
            const before = localStorage.getItem('k');
            localStorage.setItem('k', 'v');
            let refused = '';
            try { localStorage.setItem('big', 'x'.repeat(100)); } catch (e) { refused = e.name; }
            location.href = 'unity-web-view://store?before=' + before + '&refused=' + refused + '&big=' + localStorage.getItem('big');
            </script>
            """);
        // With a quota of 100 bytes the pair k and v fits, while a value of 100 characters plus
        // its key does not.
        var settings = new WebViewSettings { StorageFolder = storage, StorageQuotaBytes = 100 };
        // The same server and page under another host name is another origin, so it must not see
        // the value stored under 127.0.0.1.
        var localhost = site.Url("/store.html").Replace("127.0.0.1", "localhost");

        var (first, firstDriver) = NewView(settings);
        await firstDriver.LoadAndFinish(site.Url("/store.html"));
        // Closing the first view before opening the second means "v" can reach the second only
        // through the folder.
        first.Dispose();
        var (_, secondDriver) = NewView(settings);
        await secondDriver.LoadAndFinish(site.Url("/store.html"));
        await secondDriver.LoadAndFinish(localhost);

        Assert.Equal(("null", "QuotaExceededError", "null"), Arguments(firstDriver.Messages[0]));
        Assert.Equal(("v", "QuotaExceededError", "null"), Arguments(secondDriver.Messages[0]));
        Assert.Equal("null", secondDriver.Messages[1].Arguments["before"]);
        Assert.Equal(2, Directory.GetFiles(storage, "*.json").Length);

        static (string, string, string) Arguments(WebViewMessage m) => (m.Arguments["before"], m.Arguments["refused"], m.Arguments["big"]);
    }

    [Fact]
    public async Task An_unreadable_storage_file_is_kept_aside_and_the_page_starts_empty()
    {
        site.Write("/store.html", "<script>location.href = 'unity-web-view://store?before=' + localStorage.getItem('k'); localStorage.setItem('k', 'v');</script>");
        var settings = new WebViewSettings { StorageFolder = storage };
        var (first, firstDriver) = NewView(settings);
        await firstDriver.LoadAndFinish(site.Url("/store.html"));
        first.Dispose();
        // Single both checks that exactly one file was written and returns it, so the damage below
        // hits the file the next view will read.
        var file = Assert.Single(Directory.GetFiles(storage, "*.json"));
        await File.WriteAllTextAsync(file, "{ not json");

        var (_, driver) = NewView(settings);
        await driver.LoadAndFinish(site.Url("/store.html"));

        Assert.Equal("null", driver.Messages[0].Arguments["before"]);
        // The damaged text must survive beside the original under the added suffix, so starting
        // empty does not destroy what was there.
        Assert.Equal("{ not json", await File.ReadAllTextAsync(file + ".unreadable"));
    }

    [Fact]
    public async Task A_web_page_reads_no_local_file_by_script_frame_or_navigation()
    {
        var secret = Path.Combine(storage, "secret.js");
        // If the file were ever run as a script it would send "leaked", which the exact list of
        // messages below would expose.
        await File.WriteAllTextAsync(secret, "location.href = 'unity-web-view://leaked';");
        var fileUrl = new Uri(secret).AbsoluteUri;
        // Tries the file as a script tag in the markup, then as an element added by script, then
        // as a navigation. The last two are chained through onerror, so "done" arrives only after
        // the added script has failed and the navigation was tried.
        site.Write("/local.html", $$"""
            <script src="{{fileUrl}}"></script>
            <script>
            window.addEventListener('load', () => {
                const s = document.createElement('script');
                s.src = '{{fileUrl}}';
                s.onerror = () => { location.href = '{{fileUrl}}'; setTimeout(() => { location.href = 'unity-web-view://done'; }, 0); };
                document.body.appendChild(s);
            });
            </script>
            """);
        var (_, driver) = NewView();
        await driver.LoadAndFinish(site.Url("/local.html"));
        await driver.Until(() => driver.Messages.Count > 0, "the page to finish trying");

        Assert.Equal(["done"], driver.Messages.Select(m => m.Path));
        // A single started event, for the page itself, shows that the navigation to the file never
        // became a load.
        Assert.Single(driver.Events, e => e.StartsWith("started", StringComparison.Ordinal));
        Assert.Contains(driver.Console, c => c.Text.Contains("Not allowed to load local resource"));
    }

    /// <summary>A loopback HTTP server that holds its one answer until <see cref="Release"/>, allowing any origin.</summary>
    private sealed class HeldAnswer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Both sources resume their waiters asynchronously, so completing one does not run the
        /// waiting code inside the call that completes it.
        /// </summary>
        private readonly TaskCompletionSource asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public HeldAnswer()
        {
            listener.Start();
            // Runs unawaited so the constructor returns at once. Start must come first, because it
            // fixes the port that Url reads.
            _ = AnswerAsync();
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/gate";

        public Task Asked => asked.Task;

        public void Release() => released.TrySetResult();

        public void Dispose()
        {
            // Releases a request still held when a test ends early, so the page thread is not left
            // waiting. TrySetResult does nothing if Release was already called.
            released.TrySetResult();
            listener.Stop();
        }

        private async Task AnswerAsync()
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = "";
            // A request may arrive in pieces, so reading goes on to the blank line that ends the
            // headers. A read of 0 means the client closed first, and then Asked is not completed.
            while (!request.Contains("\r\n\r\n"))
            {
                var read = await stream.ReadAsync(buffer);
                if (read == 0) return;
                request += Encoding.ASCII.GetString(buffer, 0, read);
            }
            asked.TrySetResult();
            await released.Task;
            // Content-Length is 8 for the eight letters of "released". The allow-origin header is
            // needed because this server's port makes it a different origin from the page's.
            var answer = "HTTP/1.1 200 OK\r\nAccess-Control-Allow-Origin: *\r\nContent-Type: text/plain\r\nContent-Length: 8\r\nConnection: close\r\n\r\nreleased";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
        }
    }
}
