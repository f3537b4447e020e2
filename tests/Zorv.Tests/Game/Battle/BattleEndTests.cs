/*
 * Checks that ending a battle releases its loaded assets, with the static battle repository reset
 * around each test so that no instance carries over.
 */
using Zorv.Core.Services;
using Zorv.Game.Battle;
using Zorv.Game.Battle.Resource;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;
using static Zorv.Tests.Game.Battle.BattleAssetWorld;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class BattleEndTests : IDisposable
{
    private const string Background = "Battle/Background/00007.png";

    private readonly BattleAssetWorld world = new([Png(Background)]);

    public BattleEndTests() => BattleRepository.DeleteInstance();

    public void Dispose()
    {
        BattleRepository.DeleteInstance();
        world.Dispose();
    }

    [Fact]
    public void Ending_the_battle_releases_its_assets()
    {
        ServiceLocator.Add<IUIFadeRepository>(new RecordingFades());
        // Loading twice raises the use of one asset, so the null handle below shows that the end
        // drops it entirely instead of giving back a single load.
        Assert.NotNull(BattleResource.LoadBackground(7));
        Assert.NotNull(BattleResource.LoadBackground(7));

        BattleRepository.Instance.EndJsBattle();

        Assert.Null(BattleResource.GetHandleData(Background));
    }
}
