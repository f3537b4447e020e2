namespace Zorv.Presentation.Scene;

/// <summary>The marker of objects made by the object-template service.</summary>
public sealed class ZorvPrefab : PrefabBase
{
    public override void InitializePrefab()
    {
    }

    public override void TerminatePrefab()
    {
    }
}
