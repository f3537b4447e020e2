using Zorv.Core.Hash;
using Zorv.Core.Objects;

namespace Zorv.Presentation.Scene;

/// <summary>The component every light template carries; the light service keeps it under a handle.</summary>
public abstract class LightBase : ZorvMonobehaviour, ILight
{
    public Handle Handle { get; set; }

    public string Address { get; set; } = "";

    protected sealed override void Initialize()
    {
    }

    protected sealed override void Terminate()
    {
    }

    public void Reset() => EngineObject.SetActive(true);

    public abstract void InitializeLight();

    public abstract void TerminateLight();
}
