namespace Platform.Skeletal;

/// <summary>How a slot's attachment is blended onto what is drawn before it.</summary>
public enum BlendMode
{
    Normal,
    Additive,
    Multiply,
    Screen,
}
