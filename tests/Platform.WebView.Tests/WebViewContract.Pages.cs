/*
 * Compares what a page sends, logs or asks for with what the view hands to its owner: message
 * arguments, ignored schemes, close requests and uncaught errors. Each test writes one page to
 * Site, loads it in a view from NewView, and steps the driver until the expected output is there.
 * Messages come from navigations to the registered scheme, console lines from the driver's
 * separate Console list.
 */
namespace Platform.WebView.Tests;

/// <summary>What pages produce, read the same on every backend.</summary>
public abstract partial class WebViewContract
{
    [BackendFact]
    public async Task Message_arguments_are_the_values_the_page_encoded_whatever_form_the_url_takes()
    {
        // Mixes characters that encodeURIComponent leaves alone, such as ' ( ) * ! ~, with ones it
        // encodes, such as % # + and non-ASCII letters.
        const string value = "it's (a) *b* ~!-_. é あ \"q\" <x> 100% #1 +";
        const string json = """[{"func_name":"MessageAdd","arg_map":{"a0":"it's"}}]""";
        // Serializing to JSON gives a valid JavaScript literal; the default encoder also escapes
        // angle brackets, so the tag-like text in the value cannot disturb the page.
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
        // The page navigated to Battle%20Log/, so the path is decoded and loses its closing slash.
        Assert.Equal("Battle Log", message.Path);
        Assert.Equal(value, message.Arguments["v"]);
        Assert.Equal(json, message.Arguments["json"]);
        // The browser re-encodes some characters ("'" as "%27"); the text the URL stands for is the same.
        Assert.Equal($"unity-web-view://Battle Log/?v={value}&json={json}", Uri.UnescapeDataString(message.Url));
    }

    [BackendFact]
    public async Task A_message_sent_while_the_page_loads_keeps_it_loading_and_other_schemes_are_ignored()
    {
        // The first navigation runs while the head is still being parsed, where an ordinary one
        // would abandon the load; this page has to finish all the same.
        Site.Write("/early.html", """
            <!DOCTYPE html><html><head><script>
            location.href = "unity-web-view://early?state=" + document.readyState;
            location.href = "mailto:someone@example.com";
            window.addEventListener("load", () => setTimeout(() => { location.href = "unity-web-view://loaded"; }, 0));
            </script></head><body></body></html>
            """);
        var (view, driver) = NewView();

        await driver.LoadAndFinish(Site.Url("/early.html"));
        // Two and not three: the mailto navigation yields a console warning, not a message.
        await driver.Until(() => driver.Messages.Count == 2, "both messages");

        Assert.Equal(["early", "loaded"], driver.Messages.Select(m => m.Path));
        Assert.Equal("loading", driver.Messages[0].Arguments["state"]);
        Assert.Contains(driver.Console, c => c.Level == WebViewConsoleLevel.Warning && c.Text.Contains("mailto:someone@example.com", StringComparison.Ordinal));
    }

    [BackendFact]
    public async Task A_page_whose_close_the_owner_refuses_goes_on_working()
    {
        Site.Write("/closing.html", PageSending("", "<script>function twice(x) { return 2 * x; }</script>"));
        var (view, driver) = NewView();
        await driver.LoadAndFinish(Site.Url("/closing.html"));
        var asked = 0;
        view.ShouldClose = () => { asked++; return false; };

        Assert.Equal(("0", "undefined"), await driver.Evaluate("window.close()"));
        // The script's result does not wait for the owner's answer, so the question may come in a
        // later frame.
        await driver.Until(() => asked == 1, "the close question");

        Assert.False(view.IsClosed);
        // The page's own function still answers, so its script state outlived the refused close.
        Assert.Equal(("0", "42"), await driver.Evaluate("twice(21)"));
    }

    [BackendFact]
    public async Task An_uncaught_error_of_the_page_or_of_evaluated_code_is_logged_once_as_uncaught()
    {
        Site.Write("/throwing.html", PageSending("setTimeout(() => { throw new Error('from the page'); }, 0);"));
        var (view, driver) = NewView();
        await driver.LoadAndFinish(Site.Url("/throwing.html"));

        // The timer throws after the script has returned 'scheduled', so the evaluation succeeds
        // and the error can only surface in the console.
        Assert.Equal(("0", "scheduled"), await driver.Evaluate("setTimeout(() => { throw new Error('from evaluated code'); }, 0); 'scheduled'"));
        await driver.Until(() => driver.Console.Count(c => c.Level == WebViewConsoleLevel.Error) == 2, "both errors");

        Assert.Contains(driver.Console, c => c.Text.StartsWith("Uncaught Error: from the page", StringComparison.Ordinal));
        Assert.Contains(driver.Console, c => c.Text.StartsWith("Uncaught Error: from evaluated code", StringComparison.Ordinal));
        // Guards against adding the prefix to a text that already has it.
        Assert.DoesNotContain(driver.Console, c => c.Text.Contains("Uncaught Uncaught", StringComparison.Ordinal));
    }
}
