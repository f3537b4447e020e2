/*
 * Sends "GachaEffect" messages as the native host would and follows their effects on the kept
 * summon, the fades, the app scene and the messages sent back. The constructor starts an
 * application and takes a baseline of sent messages and fades, so each test sees what its own
 * requests cause. Request packs the JSON and sends it, and the test then steps the world until the
 * outcome can be checked. The repository is a static instance, so it is deleted both before the
 * start and on disposal.
 */
using Zorv.Core.Hash;
using Zorv.Core.Packing;
using Zorv.Game.Gacha;
using Zorv.Shell.App;
using Zorv.Shell.Download;
using Zorv.Tests.Core;
using Zorv.Tests.Shell.App;
using static Zorv.Tests.Shell.App.AppWorld;

namespace Zorv.Tests.Game.Gacha;

/// <summary>The host's "GachaEffect" request through the real bridge and application, with recording fades.</summary>
[Collection(KernelCollection.Name)]
public sealed class GachaRepositoryTests : IDisposable
{
    /// <summary>
    /// Pattern 5 over rarities 3,5,5,1 gives the rank-up counts 0,2,1,0 that the first test
    /// expects.
    /// </summary>
    private const string Good = "{\"next\":\"http://page/after\",\"data\":{\"rarities\":[3,5,5,1],\"effects\":[1,2,5],\"isTutorial\":true}}";

    private readonly AppWorld _world;

    public GachaRepositoryTests()
    {
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
        _world = new AppWorld([State("$/Root"), State("$/Root/Blank"), State("$/Root/NotFound"), State("$/Root/Title"),
            State("$/Root/DownloadAsset"), State(GachaRepository.GachaStatePath)]);
        // The game's start hook subscribes a fresh repository as the application starts.
        GachaRepository.DeleteInstance();
        // The old instance has to be gone before this runs, or the start hook would not begin with
        // a fresh one. The baseline below is taken afterwards, which keeps start-up messages and
        // fades out of the assertions.
        _world.RunToExecute();
        _sentBefore = _world.Sent.Count;
        _world.Fades.Calls.Clear();
    }

    private int _sentBefore;

    /// <summary>
    /// Rebuilt on each read from the current baseline, so moving _sentBefore forward drops earlier
    /// messages.
    /// </summary>
    private List<string> SentSince => [.. _world.Sent.Skip(_sentBefore)];

    public void Dispose()
    {
        GachaRepository.DeleteInstance();
        _world.Dispose();
    }

    /// <summary>
    /// The payload is compressed, written as Base64 and wrapped in quotes, so it arrives as a JSON
    /// string.
    /// </summary>
    private static string Packed(string json) => "\"" + Convert.ToBase64String(StringEncoder.Compress(json)) + "\"";

    private void Request(string json) => _world.Host.Send("ZorvSystem", "receiveFromNativeWebView", "GachaEffect:" + Packed(json));

    private string ChangeImageCover => $"FadeOutForce {HashUtils.Create("ChangeImage")}";

    [Fact]
    public void A_good_request_keeps_its_summon_covers_the_screen_and_enters_the_gacha_through_the_download()
    {
        Assert.IsType<GachaRepository>(GachaRepositoryFactory.Create());
        Request(Good);
        _world.Step();

        var entity = GachaRepository.Instance.GetEntity()!;
        Assert.Equal([0, 2, 1, 0], entity.SoulEntities.Select(s => s.RankUpCount));
        Assert.True(entity.IsTutorial);
        Assert.Contains(ChangeImageCover, _world.Fades.Calls);
        // One step is enough to set the parameter, while the scene change itself takes the further
        // steps below. The parameter carries the gacha path as the scene to go on to, and the
        // tutorial flag from the payload.
        var detour = Assert.IsType<DownloadAssetParameter>(_world.App.CurrentAppSceneParameter);
        Assert.Equal((UIDonwloadExecType.PreAppScene, GachaRepository.GachaStatePath, true, null),
            (detour.DownloadExecType, detour.AppScenePath, detour.IsTutorial, detour.AppSceneParameter));
        _world.StepUntil(() => _world.App.CurrentAppScene?.Path == "$/Root/DownloadAsset");
    }

    [Fact]
    public void A_request_that_skips_the_check_enters_the_gacha_with_no_parameter()
    {
        // Puts ignoreChk in front of "next", giving {"ignoreChk":1,"next":...} with the same
        // summon, so the flag alone accounts for skipping the download scene.
        Request(Good.Replace("\"next\"", "\"ignoreChk\":1,\"next\"", StringComparison.Ordinal));
        _world.StepUntil(() => _world.App.CurrentAppScene?.Path == GachaRepository.GachaStatePath && _world.IsExecuting);

        Assert.Null(_world.App.CurrentAppSceneParameter);
    }

    [Fact]
    public void A_request_while_another_is_pending_is_ignored_and_the_kept_summon_stays()
    {
        Request(Good);
        _world.Step();
        var kept = GachaRepository.Instance.Entity;
        // Clears the first request's cover, so any fade found below must come from the second.
        _world.Fades.Calls.Clear();

        Request("{\"data\":{\"rarities\":[2],\"effects\":[3,1,0]}}");
        _world.Step(10);

        Assert.Same(kept, GachaRepository.Instance.Entity);
        Assert.Empty(_world.Fades.Calls);
        // The bridge takes only the first: one pause and one input switch, both for it.
        Assert.Equal(["PauseBGM:" + Good, "EnableUnityInput:true"], SentSince.Where(s => !s.StartsWith("SyncNativeSetting", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_malformed_request_is_answered_failed_and_leaves_the_kept_summon_the_fades_and_the_app_scene_alone()
    {
        Request(Good.Replace("\"next\"", "\"ignoreChk\":1,\"next\"", StringComparison.Ordinal));
        _world.StepUntil(() => _world.App.CurrentAppScene?.Path == GachaRepository.GachaStatePath && _world.IsExecuting);
        // Ends the first request; while it is pending the bridge would ignore the malformed one,
        // and the test would pass no matter how bad payloads are handled.
        Zorv.Core.Services.ServiceLocator.Get<Zorv.Shell.Bridge.INativeApplication>()!.ReturnToNative("Success", "");
        _world.Step(7);
        var kept = GachaRepository.Instance.Entity;
        // Moves the baseline past the good request, because the full list of messages is compared
        // below, order included.
        _sentBefore = _world.Sent.Count;
        _world.Fades.Calls.Clear();

        const string bad = "{\"data\":{\"rarities\":[3],\"effects\":[1,1]}}";
        Request(bad);
        _world.Step(7);

        Assert.Same(kept, GachaRepository.Instance.Entity);
        Assert.Empty(_world.Fades.Calls);
        Assert.Equal(GachaRepository.GachaStatePath, _world.App.CurrentAppScene?.Path);
        Assert.Equal(["PauseBGM:" + bad, "EnableUnityInput:true", "ResumeBGM", $"Failed:Error: GAchaEffect could not parse unity command json = {bad} error = \"effects\" needs at least 3 entries, it has 2"], SentSince);
        Assert.Contains(_world.Kernel.Log, e => e.Type == Platform.Engine.Logging.LogType.Error && e.Message.Contains("GAchaEffect could not parse", StringComparison.Ordinal));
    }
}
