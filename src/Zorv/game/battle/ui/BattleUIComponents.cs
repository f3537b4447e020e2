using Platform.Engine.Templates;

namespace Zorv.Game.Battle.UI;

/// <summary>The battle UI component types that templates may create, the avatar's custom skin among them.</summary>
public static class BattleUIComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<UINumberImage>();
        types.Register<UINumberMagnitudeImage>();
        types.Register<UIImageGrayScale>();
        types.Register<UIImageGrayScaleParent>();
        types.Register<UIBattleCharacterBgPanel>();
        types.Register<UIBattleHitPanel>();
        types.Register<Avatar.SpineCustomSkin>();
    }
}
