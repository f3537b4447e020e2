namespace Zorv.Presentation.Scene;

/// <summary>The camera of the system's camera templates.</summary>
public sealed class ZorvCamera : CameraBase
{
    public override void TerminateCamera()
    {
    }
}
