using Platform.Engine.Objects;
using Zorv.Core.Objects;

namespace Zorv.Shell.App;

/// <summary>The one component of the scene "Root": it boots the client with the stored parameter and goes away.</summary>
public sealed class Booter : ZorvMonobehaviour
{
    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    protected override void Begin()
    {
        BootStrap.Boot(BootStrap.BootParameter);
        ObjectBase.Destroy(EngineObject);
    }
}
