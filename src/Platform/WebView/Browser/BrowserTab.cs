using System.Text.Json;
using PuppeteerSharp;

namespace Platform.WebView.Browser;

/// <summary>
/// One browser page set up for the view: <c>window.close()</c> reaches the owner, and the protocol events that
/// <see cref="ProtocolEventReader"/> reads are handed on, tagged with the tab, from the protocol's thread.
/// </summary>
internal sealed class BrowserTab
{
    private readonly Action<BrowserTab, string, JsonElement> onEvent;

    private BrowserTab(IPage page, Action<BrowserTab, string, JsonElement> onEvent)
    {
        Page = page;
        this.onEvent = onEvent;
    }

    public IPage Page { get; }

    /// <summary>The id of the tab's main frame.</summary>
    public string FrameId => Page.MainFrame.Id;

    public static async Task<BrowserTab> AttachAsync(IPage page, Action<BrowserTab, string, JsonElement> onEvent)
    {
        var tab = new BrowserTab(page, onEvent);
        page.Client.MessageReceived += tab.OnProtocolMessage;
        await page.Client.SendAsync("Runtime.addBinding", new { name = ProtocolEventReader.CloseBinding }).ConfigureAwait(false);
        await page.EvaluateExpressionOnNewDocumentAsync(
            $"window.close = function () {{ {ProtocolEventReader.CloseBinding}(''); }};").ConfigureAwait(false);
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
        if (ProtocolEventReader.Watches(e.MessageID)) onEvent(this, e.MessageID, e.MessageData.Clone());
    }
}
