using Platform.Engine.Templates;
using Zorv.Game.Battle.View;

namespace Zorv.Game.Battle.Screen;

/// <summary>The battle screen's and HUD's own component types, as templates may name them.</summary>
public static class BattleScreenComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register<UIBattle>();
        types.Register<UIBattleView>();
        types.Register<UIBattleMenuPanel>();
        types.Register<UIBattleMessagePanel>();
        types.Register<UIBattleAutoPanel>();
        types.Register<UIBattleNextButtonPanel>();
        types.Register<UIBattleViewTapToNextPanel>();
    }
}
