/*
 * Runs the shipped battle page end to end: content is built into a temporary folder, served over
 * local HTTP, loaded in a web view and driven by engine frames. Commands from the page are
 * dispatched to a BattlePageScreen, which records them and calls the page back through
 * BattleJavaScript. Each test starts a page with a query that picks the scenario, steps frames
 * with Until until an expected command appears, then compares the recorded batches or commands.
 * The repository, event sender, view factory and stored wrapper are static, so setup and Dispose
 * reset them around each test. The server is a class fixture and is shared by the tests.
 */
using ContentBuilder;
using ContentBuilder.Steps;
using ContentServer;
using Platform.Engine.Logging;
using Platform.WebView;
using Zorv.Core.Services;
using Zorv.Game.Battle;
using Zorv.Game.WebView;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Game.Battle;

/// <summary>The shipped battle page, served from the content builder's output by the embedded content server.</summary>
public sealed class BattlePageServer : IDisposable
{
    /// <summary>
    /// A fresh folder for each server, so that parallel or aborted runs do not meet in one place.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("zorv-battle-page-").FullName;

    public BattlePageServer()
    {
        ContentBuild.Run(BattleAssetWorld.ContentRoot(), root, "1.0.0", [new ManifestStep()], TextWriter.Null);
        // A constructor cannot await, so the start is blocked on; the server is up before the
        // first test asks for a page.
        Server = EmbeddedContentServer.StartAsync(new ContentServerOptions { ContentRoot = Path.Combine(root, ContentBuild.ServerFolder) })
            .GetAwaiter().GetResult();
    }

    public EmbeddedContentServer Server { get; }

    /// <summary>The page's address with a query, as the battle request extends it.</summary>
    public string Page(string query) => new Uri(Server.BaseUri, "pages/Battle/index.html").AbsoluteUri + "?" + query + "&unitybattle=1";

    /// <summary>The status and media type of a GET.</summary>
    public string Get(string url) => Task.Run(async () =>
    {
        // Runs inside Task.Run so that the continuations do not return to the caller's
        // synchronization context, which is blocked on the result and could never run them.
        using var http = new HttpClient();
        using var reply = await http.GetAsync(url);
        return $"{(int)reply.StatusCode} {reply.Content.Headers.ContentType?.MediaType}";
    }).GetAwaiter().GetResult();

    public void Dispose()
    {
        // The server stops before its content folder is deleted, so no file is still being served
        // from it.
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(root, recursive: true);
    }
}

/// <summary>
/// The battle page in the web view, started by the repository as a battle starts it, talking to a stand-in of
/// the screen through the real command dispatch and page calls; frames are stepped with engine time.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class BattlePageProtocolTests : IClassFixture<BattlePageServer>, IDisposable
{
    /// <summary>
    /// The key reads guest"\3. Its quote and backslash have to survive the escaping in both
    /// directions, from the page to the commands and back in page calls.
    /// </summary>
    private const string GuestKey = "guest\"\\3";

    private readonly BattlePageServer server;
    private readonly KernelWorld world = new();
    private readonly RecordingDialogs dialogs = new();
    private readonly BattlePageScreen screen = new();
    /// <summary>
    /// Kept because the browser test replaces the static factory; Dispose puts it back.
    /// </summary>
    private readonly Func<IWebView> viewFactory = InAppWebView.ViewFactory;

    /// <summary>
    /// Leftovers of an earlier test are cleared first, then the services are registered, and the
    /// screen is added last because Clear would remove it again.
    /// </summary>
    public BattlePageProtocolTests(BattlePageServer server)
    {
        this.server = server;
        BattleRepository.DeleteInstance();
        BattleEventSender.Clear();
        ServiceLocator.Add<IUILayerRepository>(new TestUILayers());
        ServiceLocator.Add<IUIFadeRepository>(new RecordingFades());
        ServiceLocator.Add<IUIDialogRepository>(dialogs);
        BattleEventSender.AddObject(screen);
    }

    public void Dispose()
    {
        // The battle is ended and stepped once while the view, services and world still exist, so
        // that the closing work can run before they are reset.
        BattleRepository.Instance.EndJsBattle();
        world.Step();
        InAppWebView.ViewFactory = viewFactory;
        BattleJavaScript.Release();
        BattleEventSender.Clear();
        BattleRepository.DeleteInstance();
        world.Dispose();
    }

    /// <summary>
    /// Line endings and the final newline are normalised, because the batches are joined with a
    /// bare \n and have no trailing one.
    /// </summary>
    private static string Expected(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Game", "Battle", "Fixtures", name)).ReplaceLineEndings("\n").TrimEnd('\n');

    private IEnumerable<string> PageWarnings => world.Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    private IWebView Start(string query)
    {
        var repository = BattleRepository.Instance;
        repository.SetBattleBootData(null, server.Page(query), false);
        repository.StartJSBattle();
        // Subscribed after StartJSBattle, which creates the wrapper and its own handler. The
        // commands of a message are therefore recorded before OnMessage closes the batch.
        repository.WebviewWrapper!.OnMessageReceivedEvent += screen.OnMessage;
        // Page calls made by the screen's handlers go nowhere until this wrapper is stored, so it
        // has to be in place before the first frame is stepped.
        BattleJavaScript.SetWebViewWrapper(repository.WebviewWrapper);
        return repository.WebviewWrapper.View!;
    }

    /// <summary>Steps frames until <paramref name="done"/>, letting the page's own thread hand its work over between them.</summary>
    private void Until(IWebView view, Func<bool> done, string what, int maxFrames = 6000, TimeSpan? idle = null)
    {
        // The condition is checked exactly once after each step, which Steps relies on for
        // counting. Running out of frames fails the test and prints the batches so far.
        for (var frame = 0; frame < maxFrames; frame++)
        {
            world.Step();
            if (done()) return;
            // Blocking, not awaiting: continuations here would wait for the engine's own context, pumped by Step.
            var work = view.WaitForWorkAsync();
            // The wait ends as soon as the page has work and is capped in real time, so a page
            // with nothing to do slows the loop but cannot hang it.
            SpinWait.SpinUntil(() => work.IsCompleted, idle ?? TimeSpan.FromSeconds(5));
        }
        Assert.Fail($"gave up waiting for {what}; batches:\n{string.Join("\n", screen.Batches)}");
    }

    /// <summary>
    /// Searches everything recorded since the start, so it stays true once a command has come.
    /// Waiting for a second occurrence needs a count instead.
    /// </summary>
    private bool Sent(string prefix) => screen.Commands.Any(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Warnings are left out on purpose, since some tests provoke them and check them separately.
    /// </summary>
    private void AssertClean()
    {
        Assert.Empty(screen.RuleBreaks);
        Assert.Empty(world.Exceptions);
        Assert.Empty(dialogs.Calls);
        Assert.DoesNotContain(world.Log, e => e.Type == LogType.Error);
    }

    [Fact]
    public void The_quest_plays_its_commands_in_order_waiting_for_each_callback()
    {
        var view = Start("mode=quest");

        Until(view, () => Sent("EndBattle"), "the end of the quest");
        // Goes on after the end so that any command sent too late would show up in the comparison.
        Steps(view, 120);

        // The fixture holds {origin} where the server's address belongs, as that address is only
        // known at run time.
        Assert.Equal(Expected("battle-page-quest.txt").Replace("{origin}", server.Server.BaseUri.AbsoluteUri.TrimEnd('/')), string.Join("\n", screen.Batches));
        Assert.Empty(PageWarnings);
        AssertClean();
    }

    /// <summary>
    /// The screen answers LoadViewerData with two callbacks; the fixture shows the page going on
    /// only in the recorded order.
    /// </summary>
    [Fact]
    public void The_replay_waits_for_both_start_callbacks_and_ends_with_EndViewer()
    {
        var view = Start("mode=replay");

        Until(view, () => Sent("EndViewer"), "the end of the replay");
        Steps(view, 120);

        Assert.Equal(Expected("battle-page-replay.txt"), string.Join("\n", screen.Batches));
        Assert.Empty(PageWarnings);
        AssertClean();
    }

    [Fact]
    public void User_actions_are_answered_and_a_retire_ends_the_battle_for_good()
    {
        var view = Start("mode=quest");
        Until(view, () => Sent("LoadQuestData"), "the quest's start");

        BattleJavaScript.OpenMenuWindow();
        Until(view, () => Sent("OpenMenuWindow"), "the menu's answer");
        BattleJavaScript.ToggleAutoCpButton();
        // The second toggle switches back, so true followed by false proves that the page keeps
        // the state itself.
        BattleJavaScript.ToggleAutoCpButton();
        BattleJavaScript.CharaToggleCpSettingButton(GuestKey);
        // No character has this key, so the page answers with a warning and without a command.
        BattleJavaScript.CharaToggleCpSettingButton("nobody");
        // While the menu is open the battle holds still, however long the user reads it.
        Steps(view, 600);
        // Shows the pause holding: the enemies appear only after CloseMenuWindow below.
        Assert.False(Sent("AdventEnemyList"));

        BattleJavaScript.CloseMenuWindow();
        Until(view, () => Sent("AdventEnemyList"), "the battle to go on");
        BattleJavaScript.ExecuteRetire();
        Until(view, () => Sent("EndBattle"), "the retire's answer");
        // Taken after the retire's answer; the equal count 1200 frames later proves that the page
        // stayed silent.
        var batches = screen.Batches.Count;
        Steps(view, 1200);

        Assert.Equal(
        [
            "OpenMenuWindow(0)",
            "SetAutoCpButton(true)",
            "SetAutoCpButton(false)",
            "CharaSetCpSetting(\"guest\\\"\\\\3\", true)",
            $"EndBattle(\"{server.Server.BaseUri.AbsoluteUri}pages/Demo/index.html\", 7)",
        ], screen.Commands.Where(c => !c.StartsWith("LoadQuestData", StringComparison.Ordinal) && !c.StartsWith("AdventEnemyList", StringComparison.Ordinal)));
        Assert.Equal(batches, screen.Batches.Count);
        Assert.Contains(PageWarnings, w => w.Contains("no player character \"nobody\"", StringComparison.Ordinal));
        AssertClean();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_defeat_opens_the_continue_window_and_the_page_follows_the_choice(bool continues)
    {
        var view = Start("mode=quest&pace=100&defeat=1");
        Until(view, () => Sent("OpenContinueWindow"), "the continue window");
        Assert.Contains("OpenContinueWindow(true, \"コンティニューしますか？\")", screen.Commands);
        // Marks where the answers to the choice begin. Commands is computed on each use, so
        // skipping this many later leaves only the new ones.
        var before = screen.Commands.Count();

        if (continues) BattleJavaScript.ExecuteContinue();
        else BattleJavaScript.ExecuteRetire();
        Until(view, () => Sent("EndBattle"), "the end of the battle");

        var after = screen.Commands.Skip(before).ToList();
        // A continue restores the three characters' hit points and plays on to the treasure, while
        // a retire must produce EndBattle and nothing else.
        if (continues)
        {
            Assert.Equal(
                ["CompleteContinue(true, \"\")", "CharaSetCurrentHp(\"p1\", \"12800\", false)", "CharaSetCurrentHp(\"p2\", \"9600\", false)", "CharaSetCurrentHp(\"guest\\\"\\\\3\", \"11000\", false)"],
                after.Take(4));
            Assert.Contains(after, c => c.StartsWith("TreasurePlay", StringComparison.Ordinal));
        }
        else
        {
            Assert.StartsWith("EndBattle(", Assert.Single(after), StringComparison.Ordinal);
        }
        AssertClean();
    }

    [Fact]
    public void A_second_continue_is_refused_and_the_retire_after_the_alert_ends_the_battle()
    {
        var view = Start("mode=quest&pace=100&defeat=2");
        Until(view, () => Sent("OpenContinueWindow"), "the first continue window");
        BattleJavaScript.ExecuteContinue();
        // Sent would already be true from the first window, so the occurrences are counted.
        Until(view, () => screen.Commands.Count(c => c.StartsWith("OpenContinueWindow", StringComparison.Ordinal)) == 2, "the second continue window");
        var before = screen.Commands.Count();

        BattleJavaScript.ExecuteContinue();
        // The open prefix stops before the message and cannot match the first continue, which was
        // answered with true.
        Until(view, () => Sent("CompleteContinue(false"), "the refusal");
        BattleJavaScript.ExecuteRetire();
        Until(view, () => Sent("EndBattle"), "the end of the battle");
        Steps(view, 600);

        Assert.Equal(["CompleteContinue(false, \"これ以上コンティニューできません。\")", "EndBattle"],
            screen.Commands.Skip(before).Select(c => c.StartsWith("EndBattle", StringComparison.Ordinal) ? "EndBattle" : c));
        AssertClean();
    }

    [Fact]
    public void A_callback_that_never_comes_is_given_up_after_fifteen_seconds()
    {
        screen.AnswerTreasure = false;
        var view = Start("mode=quest&pace=0");
        Until(view, () => Sent("TreasurePlay"), "the treasure");

        // With 60 frames to the second this is 14 seconds, just short of the page's limit of 15000
        // ms. The 120 frames allowed afterwards reach to 16 seconds, so giving up both too early
        // and too late fails.
        Steps(view, 60 * 14);
        Assert.False(Sent("EndBattle"));
        Until(view, () => Sent("EndBattle"), "the end after the time-out", maxFrames: 120);

        Assert.Contains(PageWarnings, w => w.Contains("no unityBattleRestart() within 15000 ms", StringComparison.Ordinal));
        AssertClean();
    }

    [Fact]
    public void The_images_the_page_names_are_served()
    {
        var view = Start("mode=quest&pace=0");
        Until(view, () => Sent("TreasurePlay"), "the treasure");

        var scenario = screen.Commands.Single(c => c.StartsWith("ScenarioPlay", StringComparison.Ordinal));
        // Splitting ScenarioPlay("read", "base") at the quotes puts the image path at index 3; the
        // treasure's only text is at index 1.
        var portraits = scenario.Split('"')[3];
        var treasure = screen.Commands.Single(c => c.StartsWith("TreasurePlay", StringComparison.Ordinal)).Split('"')[1];
        foreach (var url in new[] { portraits.Replace(":charaId:", "001").Replace(":expressionId:", "1"), portraits.Replace(":charaId:", "002").Replace(":expressionId:", "2"), treasure })
            Assert.Equal("200 image/png", server.Get(url));
    }

    /// <summary>The browser backend: the same page, the same road, on the browser's wall clock.</summary>
    [BrowserFact]
    public void The_quest_plays_the_same_in_a_real_browser()
    {
        // Has to be set before Start, which creates the view. The browser runs on real time, so
        // the test below uses many more frames with short waits of 20 ms.
        InAppWebView.ViewFactory = () => WebViewFactory.Create(WebViewSettings.FromEnvironment() with { Backend = WebViewBackend.Browser });
        var view = Start("mode=quest&pace=0");

        Until(view, () => Sent("EndBattle"), "the end of the quest", maxFrames: 20000, idle: TimeSpan.FromMilliseconds(20));

        Assert.Equal(Expected("battle-page-quest.txt").Replace("{origin}", server.Server.BaseUri.AbsoluteUri.TrimEnd('/')), string.Join("\n", screen.Batches));
        AssertClean();
    }

    /// <summary>
    /// Counts through the condition's side effect: for 120 frames the 120th check succeeds, one
    /// below the limit of 121, so the failure branch is not reached.
    /// </summary>
    private void Steps(IWebView view, int frames)
    {
        var stepped = 0;
        Until(view, () => ++stepped >= frames, $"{frames} frames", frames + 1);
    }
}

/// <summary>A test that needs chromium (on PATH or at WEBVIEW_BROWSER); skipped without it.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    /// <summary>
    /// A reason set on the attribute itself wins over the browser check.
    /// </summary>
    public override string? Skip
    {
        get => base.Skip ?? (HasBrowser() ? null : "no chromium: install it to run the page on the browser backend");
        set => base.Skip = value;
    }

    private static bool HasBrowser()
    {
        var configured = WebViewSettings.FromEnvironment().BrowserPath;
        // A configured path decides alone: if its file is missing the test is skipped, even when
        // PATH has a chromium.
        if (!string.IsNullOrEmpty(configured)) return File.Exists(configured);
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => File.Exists(Path.Combine(folder, "chromium")));
    }
}
