namespace Zorv.Game.Adv;

/// <summary>One step of a scenario, run by the player.</summary>
public interface IAdvCommand
{
    void Execute(UIBattleAdv adv);
}
