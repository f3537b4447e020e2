using Platform.Engine.Input;

namespace Zorv.Presentation.Input;

/// <summary>The keyboard, for development tools; outside a development environment every answer is false.</summary>
public interface IKeyBoardChecker
{
    /// <summary>The key went down this frame.</summary>
    bool IsDown(Key key);

    /// <summary>The key is held.</summary>
    bool IsOn(Key key);

    /// <summary>The key came up this frame.</summary>
    bool IsUp(Key key);
}
