using Zorv.Core.Hash;
using Zorv.Core.Objects;

namespace Zorv.Presentation.Scene;

/// <summary>The marker the object-template service puts on each object it makes, so that it is kept like the others.</summary>
public abstract class PrefabBase : ZorvMonobehaviour, IPrefab
{
    public Handle Handle { get; set; }

    public string Address { get; set; } = "";

    protected sealed override void Initialize()
    {
    }

    protected sealed override void Terminate()
    {
    }

    public abstract void InitializePrefab();

    public abstract void TerminatePrefab();
}
