namespace Zorv.Presentation.Scene;

/// <summary>The character of the system's character templates.</summary>
public sealed class ZorvCharacter : CharacterBase
{
    public override void InitializeCharacter()
    {
    }

    public override void TerminateCharacter()
    {
    }
}
