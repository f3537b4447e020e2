using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Zorv.Core.Services;

namespace Zorv.Presentation.Input;

/// <summary>The keyboard service: the real keyboard when <see cref="IsEditor"/> is set (development builds), else always false.</summary>
public sealed class KeyBoardChecker(bool isEditor) : ServiceBase, IKeyBoardChecker
{
    public bool IsEditor { get; } = isEditor;

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public bool IsDown(Key key) => IsEditor && Input.IsKeyPressed(key);

    public bool IsOn(Key key) => IsEditor && Input.IsKeyDown(key);

    public bool IsUp(Key key) => IsEditor && Input.IsKeyReleased(key);

    private static IInputBackend Input => PresentationSystem.Current.Input;
}
