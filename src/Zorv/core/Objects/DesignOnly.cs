namespace Zorv.Core.Objects;

/// <summary>Marks an object that exists only for authoring: it destroys itself as soon as it is created at run time.</summary>
public sealed class DesignOnly : ZorvMonobehaviour
{
    protected override void Initialize() => Destroy(EngineObject);

    protected override void Terminate()
    {
    }
}
