using Platform.WebView.Browser;

namespace Platform.WebView.Tests;

/// <summary>How the browser backend fails when it has no browser: clearly, and without hanging.</summary>
public sealed class BrowserWebViewTests
{
    [Fact]
    public void A_missing_browser_is_one_clear_error_at_creation()
    {
        var settings = new WebViewSettings { Backend = WebViewBackend.Browser, BrowserPath = "/nonexistent/chromium" };

        var error = Assert.Throws<BrowserNotFoundException>(() => WebViewFactory.Create(settings));

        Assert.Contains("/nonexistent/chromium", error.Message);
        Assert.Contains(WebViewSettings.BrowserPathVariable, error.Message);
    }

    [Fact]
    public async Task A_browser_that_does_not_start_fails_each_load_once_and_each_evaluation()
    {
        using var view = WebViewFactory.Create(new WebViewSettings
        {
            Backend = WebViewBackend.Browser,
            BrowserPath = "/bin/false",
            BrowserStartTimeout = TimeSpan.FromSeconds(5),
        });
        var driver = new ViewDriver(view, TimeSpan.FromMilliseconds(50));
        (string Code, string Data)? evaluation = null;

        view.Load("http://127.0.0.1:1/");
        view.EvaluateJavaScript("1", (code, data) => evaluation = (code, data));
        await driver.Until(() => evaluation is not null, "the failed evaluation", maxFrames: 400);
        await driver.StepFrames(5);

        Assert.Equal([WebViewErrorCodes.BrowserUnavailable], driver.Errors.Select(e => e.Code));
        Assert.Contains("did not start", driver.Errors[0].Message);
        Assert.Equal("1", evaluation!.Value.Code);
    }
}
