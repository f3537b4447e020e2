/*
 * Sends "Battle" requests as the native host would and checks the scene change that
 * BattleRepository asks for. Request packs JSON the way the bridge receives it and steps the
 * kernel once; the outcome is then read from the recorded fades, the recorded scene requests and
 * the current scene parameter. Payloads that do not parse must surface as errors and leave those
 * records empty.
 */
using Platform.Engine.Host;
using Zorv.Core.Hash;
using Zorv.Core.Packing;
using Zorv.Core.Services;
using Zorv.Game.Battle;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Game.Battle;

/// <summary>The host's "Battle" request through the real bridge up to the app-scene change.</summary>
[Collection(KernelCollection.Name)]
public sealed class BattleRequestTests : IDisposable
{
    private const string PageUrl = "http://127.0.0.1:8080/battle/index.html";

    private readonly KernelWorld kernel = new();
    private readonly InMemoryHost host;
    private readonly ZorvNativeApplication native;
    private readonly RecordingFades fades = new();
    private readonly RecordingApplication application = new();

    public BattleRequestTests()
    {
        // Deleting the old instance first means that SubscribeNative below acts on a fresh
        // repository, after the native application, fades and application have been registered.
        BattleRepository.DeleteInstance();
        host = new InMemoryHost(kernel.World.Host);
        native = (ZorvNativeApplication)ServiceLocator.Add(NativeApplicationFactory.Create(kernel.SystemObject));
        ServiceLocator.Add<IUIFadeRepository>(fades);
        ServiceLocator.Add<IApplication>(application);
        BattleRepository.Instance.SubscribeNative();
        kernel.Step();
    }

    public void Dispose()
    {
        BattleRepository.DeleteInstance();
        kernel.Dispose();
    }

    /// <summary>
    /// The JSON is compressed, encoded as Base64 and quoted after the command name. The step
    /// afterwards lets the kernel process the message before the test looks at the results.
    /// </summary>
    private void Request(string json)
    {
        host.Send("ZorvSystem", "receiveFromNativeWebView", "Battle:\"" + Convert.ToBase64String(StringEncoder.Compress(json)) + "\"");
        kernel.Step();
    }

    /// <summary>
    /// The header is raw JSON that must bring its own trailing comma, such as "ignoreChk":1, with
    /// the comma included. An empty header leaves only the data object.
    /// </summary>
    private static string Payload(string header, string url = PageUrl, bool isRestart = false) =>
        "{" + header + "\"data\":{\"battleUrl\":\"" + url + "\",\"isRestart\":" + (isRestart ? "true" : "false") + ",\"isTutorialQuest\":true}}";

    private static readonly string ChangeImage = $"FadeOutForce {HashUtils.Create("ChangeImage")}";

    [Theory]
    [InlineData("https://h/p", "https://h/p?unitybattle=1")]
    [InlineData("https://h/p?q=1#f", "https://h/p?q=1&unitybattle=1")]
    [InlineData("https://h/p#f", "https://h/p?unitybattle=1")]
    [InlineData("http://127.0.0.1:8080/b/i.html?a=1&b=2", "http://127.0.0.1:8080/b/i.html?a=1&b=2&unitybattle=1")]
    public void The_battle_url_keeps_its_query_loses_its_fragment_and_gains_the_parameter(string url, string expected) =>
        Assert.Equal(expected, BattleRepository.BuildBattleUrl(url));

    /// <summary>
    /// With ignoreChk set to 1 the battle scene is requested directly, and its arguments carry the
    /// cookie, the rebuilt address and the restart flag.
    /// </summary>
    [Fact]
    public void A_checked_request_covers_the_screen_and_goes_straight_to_the_battle_with_its_arguments()
    {
        native.SetNativeCookieInfo("sid=abc");
        Request(Payload("\"ignoreChk\":1,", PageUrl + "?q=1#top", isRestart: true));

        Assert.Equal([ChangeImage], fades.Calls);
        Assert.Equal(["Request $/Root/Battle"], application.Calls);
        var args = Assert.IsType<BattleSceneArgs>(application.CurrentAppSceneParameter);
        Assert.Equal(("sid=abc", PageUrl + "?q=1&unitybattle=1", true), (args.Coockie, args.Url, args.IsRestert));
    }

    /// <summary>
    /// The battle arguments travel inside the download parameter, next to the path of the scene to
    /// open afterwards, so they must be complete before the detour begins.
    /// </summary>
    [Fact]
    public void Without_the_skip_the_request_detours_through_the_download_scene_and_an_empty_cookie_is_none()
    {
        native.SetNativeCookieInfo("");
        Request(Payload(""));

        Assert.Equal([ChangeImage], fades.Calls);
        Assert.Equal(["Request $/Root/DownloadAsset"], application.Calls);
        var detour = Assert.IsType<DownloadAssetParameter>(application.CurrentAppSceneParameter);
        Assert.Equal((UIDonwloadExecType.PreAppScene, "$/Root/Battle", true), (detour.DownloadExecType, detour.AppScenePath, detour.IsTutorial));
        var args = Assert.IsType<BattleSceneArgs>(detour.AppSceneParameter);
        Assert.Equal((null, PageUrl + "?unitybattle=1", false), (args.Coockie, args.Url, args.IsRestert));
    }

    /// <summary>
    /// Both records keep a single entry, so the second request is dropped before the fade and not
    /// merely before the scene change.
    /// </summary>
    [Fact]
    public void A_second_request_while_the_first_is_pending_changes_nothing()
    {
        Request(Payload("\"ignoreChk\":1,"));
        Request(Payload("\"ignoreChk\":1,", "https://other/p"));
        Assert.Equal([ChangeImage], fades.Calls);
        Assert.Equal(["Request $/Root/Battle"], application.Calls);
    }

    /// <summary>
    /// The cases are a missing data object, a missing address, a relative address, and a restart
    /// flag given as text instead of a boolean.
    /// </summary>
    [Theory]
    [InlineData("{\"ignoreChk\":1}")]
    [InlineData("{\"data\":{}}")]
    [InlineData("{\"data\":{\"battleUrl\":\"/battle/index.html\"}}")]
    [InlineData("{\"data\":{\"battleUrl\":\"https://h/p\",\"isRestart\":\"yes\"}}")]
    public void A_payload_that_does_not_read_is_an_error_naming_the_json_and_changes_nothing(string json)
    {
        Request(json);

        // Through the bridge the failure does not reach the sender; it is collected by the kernel,
        // with the whole JSON in its message.
        var error = Assert.Single(kernel.Exceptions);
        Assert.StartsWith("Error: Battle could not parse unity command json = " + json + " error = ", error.Exception!.Message);
        Assert.Empty(fades.Calls);
        Assert.Empty(application.Calls);
    }

    /// <summary>
    /// Calls the handler directly, without the bridge, so the FormatException reaches the caller.
    /// The text [1, breaks off in the middle of an array.
    /// </summary>
    [Fact]
    public void A_request_text_that_is_not_json_is_the_same_error()
    {
        var error = Assert.Throws<FormatException>(() =>
            BattleRepository.Instance.OnBattleNativeRequest(new INativeApplication.PublishParameter(false, "[1,")));
        Assert.StartsWith("Error: Battle could not parse unity command json = [1, error = ", error.Message);
        Assert.Empty(fades.Calls);
    }
}
