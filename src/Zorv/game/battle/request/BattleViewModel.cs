using Zorv.Core.Domain;

namespace Zorv.Game.Battle;

/// <summary>What a battle screen works with: the repository of the current kind of app scene.</summary>
public sealed class BattleViewModel : ViewModelBase
{
    private readonly BattleRepository battleRepository = BattleRepositoryFactory.Create();

    public BattleRepository BattleRepository => battleRepository;
}
