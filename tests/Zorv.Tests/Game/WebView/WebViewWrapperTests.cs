using System.Numerics;
using Platform.Engine.Objects;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Game.WebView;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;
using Zorv.Tests.Shell.App;

namespace Zorv.Tests.Game.WebView;

/// <summary>
/// The tests change process-wide state, such as the service locator, the view factory and the
/// redirect flag. Classes in one xUnit collection do not run in parallel, which keeps them from
/// disturbing each other.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class WebViewWrapperTests : IDisposable
{
    private const string Url = "http://127.0.0.1:1/battle/index.html?unitybattle=1";

    private readonly KernelWorld world = new();
    private readonly RecordingFades fades = new();
    private readonly RecordingDialogs dialogs = new();
    private readonly List<FakeWebView> views = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the factory from before
    /// the replacement, ready for Dispose to put back.
    /// </summary>
    private readonly Func<Platform.WebView.IWebView> factory = InAppWebView.ViewFactory;

    public WebViewWrapperTests()
    {
        ServiceLocator.Add<IUIFadeRepository>(fades);
        ServiceLocator.Add<IUIDialogRepository>(dialogs);
        InAppWebView.ViewFactory = () =>
        {
            var view = new FakeWebView();
            views.Add(view);
            return view;
        };
    }

    public void Dispose()
    {
        InAppWebView.ViewFactory = factory;
        WebViewWrapper.IsRedirectEnable = false;
        world.Dispose();
    }

    /// <summary>
    /// Also asserts that exactly one view was created.
    /// </summary>
    private FakeWebView View => Assert.Single(views);

    /// <summary>
    /// Registers the retry limit and the wait between retries as config strings. Tests that skip
    /// this call get no silent retries.
    /// </summary>
    private static void UseConfig(int retries, int seconds) =>
        ServiceLocator.Add<IConfig>(new AppWorld.FixedConfig(new()
        {
            [ConfigKeys.DownloadRetryCount] = retries.ToString(),
            [ConfigKeys.DownloadRetryIntvlSeconds] = seconds.ToString(),
        }));

    private static WebViewWrapper Create(int delayFrames = 0, bool clearCache = true, Transform? parent = null) =>
        WebViewWrapper.Create(parent, Url, "unity-web-view", false, clearCache, 1, 1, null, delayFrames);

    private IEnumerable<string> Loads => View.Calls.Where(c => c.StartsWith("load ", StringComparison.Ordinal));

    [Fact]
    public void Create_sets_the_view_up_under_the_parent_and_loads_after_the_given_frames()
    {
        var parent = new EngineObject("Layer", typeof(RectTransform)).RectTransform!;
        parent.SizeDelta = new Vector2(720, 1280);
        var wrapper = Create(delayFrames: 2, parent: parent);

        Assert.Equal(["clear cache", "scheme unity-web-view"], View.Calls);
        Assert.Same(parent, wrapper.EngineObject.Transform.Parent);
        Assert.Equal((720f, 1280f), (wrapper.EngineObject.RectTransform!.Rect.Width, wrapper.EngineObject.RectTransform.Rect.Height));
        Assert.Equal((720, 1280), (View.Frame.Width, View.Frame.Height));
        Assert.False(View.IsVisible);
        Assert.Equal("", wrapper.RequestUrl);

        world.Step();
        // A delay of 2 loads on the second step, and RequestUrl stays empty until then.
        Assert.Empty(Loads);
        world.Step();
        Assert.Equal(["load " + Url], Loads);
        Assert.Equal(Url, wrapper.RequestUrl);

        parent.SizeDelta = new Vector2(360, 640);
        // No step lies between the resize and this check, so the frame must follow the parent at
        // once.
        Assert.Equal((360, 640), (View.Frame.Width, View.Frame.Height));
    }

    [Fact]
    public void A_restarted_page_keeps_the_cache_and_a_view_without_parent_has_no_size()
    {
        Create(clearCache: false);
        // With a delay of 0 the load happens inside Create, before any step.
        Assert.Equal(["scheme unity-web-view", "load " + Url], View.Calls);
        Assert.Equal(0, View.Frame.Width);
    }

    public static TheoryData<object?[]?, string> CallTexts => new()
    {
        { null, "f()" },
        { new object?[] { "abc" }, "f(\"abc\")" },
        { new object?[] { 2 }, "f(2)" },
        { new object?[] { "a", 2 }, "f(\"a\",2)" },
        { new object?[] { 1.5 }, "f(1.5)" },
        { new object?[] { "p\"1" }, "f(\"p\\u00221\")" },
        { new object?[] { "\");steal(\"" }, "f(\"\\u0022);steal(\\u0022\")" },
        { new object?[] { "a\\b\n\u2028" }, "f(\"a\\\\b\\n\\u2028\")" },
        { new object?[] { "勇者" }, "f(\"\\u52C7\\u8005\")" },
    };

    [Theory]
    [MemberData(nameof(CallTexts))]
    public void Page_calls_write_texts_as_string_literals_and_numbers_bare(object?[]? args, string text) =>
        Assert.Equal(text, WebViewWrapper.CallText("f", args));

    [Fact]
    public void A_page_call_is_evaluated_one_update_later_and_reports_its_result()
    {
        var wrapper = Create();
        (string, string)? result = null;
        wrapper.CallJavaScript("f", (code, data) => result = (code, data), ["a", 2]);
        // The call is queued, so nothing reaches the view before the next step.
        Assert.Empty(View.Evaluations);

        world.Step();
        var evaluation = Assert.Single(View.Evaluations);
        Assert.Equal("f(\"a\",2)", evaluation.Script);
        evaluation.OnComplete!("0", "done");
        Assert.Equal(("0", "done"), result);
    }

    [Fact]
    public void Deleting_the_wrapper_unhooks_the_view_and_leaves_queued_loads_and_calls_with_nothing_to_do()
    {
        var wrapper = Create(delayFrames: 2);
        WebViewWrapper.Delete(wrapper);
        world.Step();

        Assert.Equal(0, View.HookedEvents);
        // The second clear cache and the dispose come from Delete. The load, due on the second
        // step, is missing because the wrapper was deleted first.
        Assert.Equal(["clear cache", "scheme unity-web-view", "clear cache", "dispose"], View.Calls);
        wrapper.CallJavaScript("late");
        // Three more steps go past the load's delay and the update that would run the late call;
        // the log must not grow.
        world.Step(3);
        Assert.Equal(["clear cache", "scheme unity-web-view", "clear cache", "dispose"], View.Calls);
        Assert.Null(wrapper.View);
    }

    [Fact]
    public void Page_messages_reach_every_subscriber_with_their_path_and_arguments()
    {
        var received = new List<string>();
        var wrapper = WebViewWrapper.Create(null, Url, "unity-web-view", false, true, 1, 1,
            (path, args) => received.Add($"first {path} {args["json"]}"), 0);
        wrapper.OnMessageReceivedEvent += (path, args) => received.Add($"second {path} {string.Join("&", args.Keys)}");

        // The json value arrives decoded as [{}], x is left out because it has no equals sign, and
        // y is kept although its value contains a second one.
        View.Send("unity-web-view://battle/?json=%5B%7B%7D%5D&x&y=1=2");
        Assert.Equal(["first battle [{}]", "second battle json&y"], received);
    }

    [Fact]
    public void Load_errors_reload_silently_until_the_budget_is_spent_then_ask_the_user()
    {
        UseConfig(retries: 2, seconds: 3);
        var wrapper = Create();
        var finished = 0;
        wrapper.OnPageFinishedEvent += (_, status, _) => finished += status;

        View.Fail(-2, "refused");
        // Three seconds are 180 steps at 60 a second: after 179 there is still one load, and two
        // steps later the second has happened.
        world.Step(179);
        Assert.Single(Loads);
        world.Step(2);
        Assert.Equal(2, Loads.Count());
        View.Finish(Url);
        Assert.Equal(200, finished);

        // Starting on an address other than the requested one counts as an error too. The
        // successful finish before it did not restore the budget, so this uses up the second
        // retry.
        View.Start("http://other.example/");
        world.Step(181);
        Assert.Equal(3, Loads.Count());
        Assert.Equal(2, wrapper.RetryCount);
        Assert.Empty(dialogs.Calls);

        View.Fail(404, "not found");
        Assert.Equal(["FadeInCurrentForce"], fades.Calls);
        Assert.Equal([$"Open {HashUtils.Create("Confirm")} {HashUtils.Create("NetWorkError")}  True [js error occurred. error code = 404, error message = not found]"], dialogs.Calls);

        dialogs.LastCallBack!(UIDialogResult.Decision);
        // Confirming resets the count and reloads after the same wait, which makes four loads: the
        // first, two silent retries and this one.
        Assert.Equal(0, wrapper.RetryCount);
        Assert.Equal(["FadeInCurrentForce", "FadeOutCurrentForce"], fades.Calls);
        world.Step(181);
        Assert.Equal(4, Loads.Count());
    }

    [Fact]
    public void Without_a_budget_the_first_error_asks_and_cancelling_opens_the_fatal_error()
    {
        Create();
        View.Start("http://127.0.0.1:1/redirected");
        dialogs.LastCallBack!(UIDialogResult.Cancel);

        Assert.Equal([
            $"Open {HashUtils.Create("Confirm")} {HashUtils.Create("NetWorkError")}  True [other url load error = http://127.0.0.1:1/redirected]",
            $"Open {HashUtils.Create("FatalError")} {HashUtils.Create("FatalError")} other url load error = http://127.0.0.1:1/redirected False []",
        ], dialogs.Calls);
        world.Step(5);
        // Cancelling ends the retries, so the first load remains the only one.
        Assert.Single(Loads);
    }

    [Fact]
    public void A_page_that_starts_on_the_requested_url_or_with_redirects_allowed_is_no_error()
    {
        Create();
        View.Start(Url);
        // The flag is static and would carry over into other tests, so Dispose sets it back to
        // false.
        WebViewWrapper.IsRedirectEnable = true;
        View.Start("http://127.0.0.1:1/elsewhere");
        Assert.Empty(dialogs.Calls);
    }
}
