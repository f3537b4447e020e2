using Zorv.Core.Services;
using Zorv.Shell.App;

namespace Zorv.Game.Battle;

public static class BattleRepositoryFactory
{
    /// <summary>The dummy repository while a test app scene runs, the real one otherwise.</summary>
    public static BattleRepository Create() =>
        ServiceLocator.Get<IApplication>()?.IsTestAppScene() == true ? BattleDummyRepository.Instance : BattleRepository.Instance;
}
