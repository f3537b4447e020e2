/*
 * Adds the battle UI's component types to the registry through which templates create components
 * by type. It is one flat pass that keeps no state, and the battle screen and HUD types go through
 * BattleScreenComponents instead.
 */
using Platform.Engine.Templates;

namespace Zorv.Game.Battle.UI;

/// <summary>The battle UI component types that templates may create, the avatar's custom skin among them.</summary>
public static class BattleUIComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        // A new component in this namespace that a template has to create needs its own line here,
        // since nothing scans for types.
        types.Register<UINumberImage>();
        types.Register<UINumberMagnitudeImage>();
        types.Register<UIImageGrayScale>();
        types.Register<UIImageGrayScaleParent>();
        types.Register<UIBattleCharacterBgPanel>();
        types.Register<UIBattleHitPanel>();
        types.Register<UIBattleCharacterGroupPanel>();
        types.Register<UIBattleCharacterPanel>();
        types.Register<UIBattleCharacterStatusPanel>();
        types.Register<UIBattleCharacterHpPanel>();
        types.Register<UIBattleCharacterShieldPanel>();
        types.Register<UIBattleCharacterCpPanel>();
        types.Register<UIBattleCharacterCpMaxH2mdPanel>();
        types.Register<UIBattleCharacterGaugeBgPanel>();
        types.Register<UIBattleCharacterElementPanel>();
        types.Register<UIBattleCharacterBuffPanel>();
        types.Register<UIBattleCharacterBuffIconPanel>();
        types.Register<UIBattleCharacterSpecialBlowPanel>();
        types.Register<UIBattleCharacterAttackAnimController>();
        types.Register<UIBattleCharacterSkillFxPanel>();
        types.Register<UIBattleCharacterImageEventPanel>();
        types.Register<UIBattleCharacterImageEventItem>();
        // Avatar resolves through the enclosing Zorv.Game.Battle namespace, so this needs no using
        // directive.
        types.Register<Avatar.SpineCustomSkin>();
    }
}
