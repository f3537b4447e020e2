namespace Platform.WebView.Tests;

/// <summary>What pages produce, read the same on every backend.</summary>
public abstract partial class WebViewContract
{
    [BackendFact]
    public async Task Message_arguments_are_the_values_the_page_encoded_whatever_form_the_url_takes()
    {
        const string value = "it's (a) *b* ~!-_. é あ \"q\" <x> 100% #1 +";
        const string json = """[{"func_name":"MessageAdd","arg_map":{"a0":"it's"}}]""";
        Site.Write("/encoded.html", PageSending($$"""
            const v = {{System.Text.Json.JsonSerializer.Serialize(value)}}, json = {{System.Text.Json.JsonSerializer.Serialize(json)}};
            setTimeout(() => {
                location.href = "unity-web-view://" + encodeURIComponent("Battle Log") + "/?v=" + encodeURIComponent(v) + "&json=" + encodeURIComponent(json);
            }, 0);
            """));
        var (view, driver) = NewView();

        view.Load(Site.Url("/encoded.html"));
        await driver.Until(() => driver.Messages.Count == 1, "the message");

        var message = driver.Messages[0];
        Assert.Equal("Battle Log", message.Path);
        Assert.Equal(value, message.Arguments["v"]);
        Assert.Equal(json, message.Arguments["json"]);
        // The browser re-encodes some characters ("'" as "%27"); the text the URL stands for is the same.
        Assert.Equal($"unity-web-view://Battle Log/?v={value}&json={json}", Uri.UnescapeDataString(message.Url));
    }
}
