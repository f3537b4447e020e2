using Platform.Engine.Templates;

namespace Zorv.Game.Adv;

/// <summary>The scenario player's component types that templates may name.</summary>
public static class AdvComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<UIBattleAdv>();
        types.Register<AdvMessageWindowUI>();
        types.Register<AdvCharacterUI>();
        types.Register<AdvFadeUI>();
    }
}
