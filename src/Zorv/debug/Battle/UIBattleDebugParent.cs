using Platform.Engine.Objects;

namespace Zorv.Debug.Battle;

/// <summary>The parent of the battle screen's debug panels; only a development build keeps it.</summary>
public sealed class UIBattleDebugParent : Behaviour
{
    protected override void Start()
    {
#if !DEVELOPMENT_BUILD
        Destroy(EngineObject);
#endif
    }
}
