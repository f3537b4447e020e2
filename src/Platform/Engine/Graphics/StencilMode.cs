namespace Platform.Engine.Graphics;

/// <summary>What a draw does with the stencil buffer.</summary>
public enum StencilAction
{
    /// <summary>No stencil test: the draw goes everywhere.</summary>
    Off,
    /// <summary>Draws only where the stencil value equals the reference.</summary>
    Test,
    /// <summary>Where the stencil value equals the reference, adds one to it.</summary>
    Increment,
    /// <summary>Where the stencil value equals the reference, takes one from it.</summary>
    Decrement,
}

/// <summary>
/// The stencil state of a draw. Nested masks count levels: a mask raises the value under its shape from its level to
/// the next, what it masks draws where the value is that next level, and the mask lowers it again afterwards.
/// <see cref="StencilOnly"/> writes the stencil and no colour. The default leaves the stencil alone.
/// </summary>
public readonly record struct StencilMode(StencilAction Action, byte Reference, bool StencilOnly = false)
{
    public static StencilMode Off => default;
}
