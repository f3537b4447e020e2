/*
 * Loads a fixture page in the embedded web view through BattleRepository and checks the traffic in
 * both directions. The constructor resets the static battle state and registers recording
 * services; the test then registers a Handlers object, starts the battle and steps frames until
 * four lines are recorded. Handlers turns page commands into text in a list it shares with the
 * test, and one handler calls back into the page, whose answers arrive as further commands.
 */
using Zorv.Core.Services;
using Zorv.Game.Battle;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Game.Battle;

/// <summary>A real page in the embedded web view, started by the repository as a battle is.</summary>
[Collection(KernelCollection.Name)]
public sealed class BattlePageTests : IDisposable
{
    private readonly KernelWorld world = new();
    private readonly RecordingDialogs dialogs = new();
    private readonly List<string> handled = new();

    public BattlePageTests()
    {
        BattleRepository.DeleteInstance();
        BattleEventSender.Clear();
        ServiceLocator.Add<IUILayerRepository>(new TestUILayers());
        ServiceLocator.Add<IUIFadeRepository>(new RecordingFades());
        ServiceLocator.Add<IUIDialogRepository>(dialogs);
    }

    public void Dispose()
    {
        // The battle ends first and gets one frame to take effect while the repository and the
        // kernel world still exist; the static state is cleared after that, so the next test
        // starts empty.
        BattleRepository.Instance.EndJsBattle();
        world.Step();
        BattleJavaScript.Release();
        BattleEventSender.Clear();
        BattleRepository.DeleteInstance();
        world.Dispose();
    }

    private sealed class Handlers(List<string> handled)
    {
        [BattleEvent]
        private void LoadQuestData(string playerList, string settingObject, string configObject)
        {
            var player = Assert.Single(BattleLogLoader.LoadCharacterList(playerList));
            handled.Add($"quest {player.Key} {player.Name} {player.Level} {BattleLogLoader.LoadQuestData(settingObject).AreaName}");
        }

        [BattleEvent]
        private void CharaSpineSetAnimation(UIBattleSideType sideType, string animName, bool isLoop)
        {
            // Both calls make a round trip. The quote in the key must survive being written into a
            // script call, and Enemy comes back from the page as the text 2.
            handled.Add($"animation {sideType} {animName} {isLoop}");
            BattleJavaScript.CharaToggleCpSettingButton("p\"1");
            BattleJavaScript.BattleRestart(sideType);
        }

        [BattleEvent]
        private void Restarted(string side) => handled.Add($"restarted {side}");

        [BattleEvent]
        private void Toggled(string key) => handled.Add($"toggled {key}");
    }

    [Fact]
    public void Page_batches_reach_the_handlers_and_page_calls_reach_the_page()
    {
        var page = new Uri(Path.Combine(AppContext.BaseDirectory, "Game", "Battle", "Fixtures", "battle-page.html")).AbsoluteUri;
        BattleEventSender.AddObject(new Handlers(handled));
        var repository = BattleRepository.Instance;
        repository.SetBattleBootData(null, page + "?unitybattle=1", false);
        repository.StartJSBattle();
        // Must come before the first step, because the animation handler calls the page through
        // this wrapper.
        BattleJavaScript.SetWebViewWrapper(repository.WebviewWrapper);
        var view = repository.WebviewWrapper!.View!;

        // Four lines are one each for quest, animation, toggled and restarted. If some never
        // arrive, the frame limit ends the loop and the list comparison below fails.
        for (var frame = 0; frame < 600 && handled.Count < 4; frame++)
        {
            world.Step();
            // The page runs on a thread of its own: between frames, wait until it has handed work over.
            var work = view.WaitForWorkAsync();
            SpinWait.SpinUntil(() => work.IsCompleted, TimeSpan.FromSeconds(2));
        }

        Assert.Equal(["quest p\"1 勇者 12 草原", "animation Enemy attack False", "toggled p\"1", "restarted 2"], handled);
        Assert.Contains("BattleEvent: [Unknown] is not found.", world.Log.Select(e => e.Message));
        Assert.Empty(dialogs.Calls);
        Assert.Empty(world.Exceptions);
    }
}
