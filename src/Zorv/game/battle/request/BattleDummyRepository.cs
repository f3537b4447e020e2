namespace Zorv.Game.Battle;

/// <summary>The battle repository of test app scenes: the same behaviour with an instance of its own.</summary>
public sealed class BattleDummyRepository : BattleRepository
{
    private static BattleDummyRepository? instance;

    public static new BattleDummyRepository Instance => instance ??= new BattleDummyRepository();

    public static new void DeleteInstance() => instance = null;
}
