namespace Zorv.Presentation.Scene;

/// <summary>The light of the system's light templates.</summary>
public sealed class ZorvLight : LightBase
{
    public override void InitializeLight()
    {
    }

    public override void TerminateLight()
    {
    }
}
