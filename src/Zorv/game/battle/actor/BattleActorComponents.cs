/*
 * Enters the battle's actor, background, effect, cut-in and item-drop components in the registry
 * it is given, which must not be null. A new stage component that templates are to name needs its
 * own line here.
 */
using Platform.Engine.Templates;
using Zorv.Game.Battle.Effect;

namespace Zorv.Game.Battle.Actor;

/// <summary>The battle stage's actor and effect components, as templates may name them.</summary>
public static class BattleActorComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register<UIBattlePlayer>();
        types.Register<UIBattleEnemy>();
        types.Register<UIBattleBackground>();
        types.Register<UIBattleEffect>();
        types.Register<UIBattleScreenEffect>();
        types.Register<UIBattleScreenEffectSprite>();
        types.Register<UIBattleSkillCutin>();
        types.Register<UIBattleItemDrop>();
        types.Register<UIBattleItemDropEffect>();
    }
}
