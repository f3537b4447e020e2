using Platform.Engine.Templates;

namespace Zorv.Debug.Battle;

/// <summary>The battle debug view types that templates may name.</summary>
public static class BattleDebugComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<UIBattleDebugParent>();
        types.Register<UIDebugCharacterView>();
    }
}
