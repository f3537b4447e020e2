using System.Text.Json;
using PuppeteerSharp;

namespace Platform.WebView.Browser;

/// <summary>
/// One browser page set up for the view: every document in it runs <see cref="DocumentScript"/> first, and the
/// protocol events that <see cref="ProtocolEventReader"/> reads are handed on, tagged with the tab, from the protocol's thread.
/// </summary>
internal sealed class BrowserTab
{
    /// <summary>
    /// Hands <c>window.close()</c> and navigations to schemes the browser does not load itself to the owner through the
    /// host binding, which it then hides from the page. Such a navigation is cancelled: it never reaches the browser,
    /// which would otherwise ask the desktop for a handler program on every message and let the page's own navigations
    /// cancel a load. Documents without the navigation API (opaque origins) and frames' first navigations still
    /// navigate; the browser reports those as "Page.frameRequestedNavigation".
    /// </summary>
    private const string DocumentScript = $$"""
        (() => {
            const host = globalThis.{{ProtocolEventReader.HostBinding}};
            if (typeof host !== "function") return;
            delete globalThis.{{ProtocolEventReader.HostBinding}};
            const stringify = JSON.stringify;
            const send = message => host(stringify(message));
            const loadsItself = RegExp.prototype.test.bind(/^(?:https?|file|data|blob|about|javascript):/i);
            window.close = function () { send({ type: "close" }); };
            if (typeof navigation !== "object" || navigation === null) return;
            navigation.addEventListener("navigate", event => {
                const url = event.destination.url;
                if (loadsItself(url) || !event.cancelable) return;
                event.preventDefault();
                send({ type: "navigate", url });
            });
        })();
        """;

    private readonly Action<BrowserTab, string, JsonElement> onEvent;

    private BrowserTab(IPage page, Action<BrowserTab, string, JsonElement> onEvent)
    {
        Page = page;
        FrameId = page.MainFrame.Id;
        this.onEvent = onEvent;
    }

    public IPage Page { get; }

    /// <summary>The id of the tab's main frame (kept: the page forgets its frames once the browser is gone).</summary>
    public string FrameId { get; }

    public static async Task<BrowserTab> AttachAsync(IPage page, Action<BrowserTab, string, JsonElement> onEvent)
    {
        var tab = new BrowserTab(page, onEvent);
        page.Client.MessageReceived += tab.OnProtocolMessage;
        await page.Client.SendAsync("Runtime.addBinding", new { name = ProtocolEventReader.HostBinding }).ConfigureAwait(false);
        await page.EvaluateExpressionOnNewDocumentAsync(DocumentScript).ConfigureAwait(false);
        return tab;
    }

    /// <summary>Stops the tab's events, then closes it.</summary>
    public Task CloseAsync()
    {
        Page.Client.MessageReceived -= OnProtocolMessage;
        return Page.CloseAsync();
    }

    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        if (e.MessageID == "Page.javascriptDialogOpening") _ = DismissDialogAsync();
        if (ProtocolEventReader.Watches(e.MessageID)) onEvent(this, e.MessageID, e.MessageData.Clone());
    }

    /// <summary>
    /// Nobody can answer a dialog of a hidden view, and an open one stops the page: dismiss it at once, as a view
    /// without dialogs would (alert returns, confirm gives false, prompt null).
    /// </summary>
    private async Task DismissDialogAsync()
    {
        try
        {
            await Page.Client.SendAsync("Page.handleJavaScriptDialog", new { accept = false }).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The tab or the whole browser went away meanwhile, and the dialog with it.
        }
    }
}
