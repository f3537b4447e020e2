/*
 * Checks the mouse and keyboard services against scripted input in a headless PresentationWorld.
 * Input is set on the backend first and becomes visible with the next kernel step, so each group
 * of assertions describes the frame just run. The isEditor argument decides whether the services
 * answer at all, and the two tests cover both settings.
 */
using System.Numerics;
using Platform.Engine.Input;
using Zorv.Core.Services;
using Zorv.Presentation.Input;
using Zorv.Tests.Core;
using static Zorv.Presentation.Input.IMouseChecker;

namespace Zorv.Tests.Presentation.Input;

[Collection(KernelCollection.Name)]
public sealed class MouseAndKeyboardTests : IDisposable
{
    private readonly PresentationWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void In_a_development_environment_the_services_read_buttons_keys_position_movement_and_wheel()
    {
        var mouse = ServiceLocator.Add<IMouseChecker>(new MouseChecker(isEditor: true));
        var keys = ServiceLocator.Add<IKeyBoardChecker>(new KeyBoardChecker(isEditor: true));
        var input = _world.Input;

        // This first frame fixes a previous position, so the movement measured next starts from a
        // known point.
        input.MoveMouse(new Vector2(100, 700));
        _world.Kernel.Step();
        input.SetMouseButton(MouseButton.Right, true);
        input.SetKey(Key.W, true);
        input.MoveMouse(new Vector2(160, 640));
        input.Scroll(new Vector2(0, 2));
        _world.Kernel.Step();
        // On the frame of the press, down and held are both true; on the release frame further on,
        // only up is.
        Assert.Equal((true, true, false), (mouse.IsDown(EMouseState.Right), mouse.IsOn(EMouseState.Right), mouse.IsUp(EMouseState.Right)));
        Assert.False(mouse.IsOn(EMouseState.Left) || mouse.IsOn(EMouseState.None));
        // Window y counts from the top and touch points from the bottom: 720 - 640 = 80. Moving
        // from window y 700 to 640 is therefore +60.
        Assert.Equal(new Vector2(160, 80), mouse.GetTouchPosition());
        // The movement since the previous frame, scaled by that frame's delta time.
        Assert.Equal(new Vector2(60, 60) * KernelWorld.Frame, mouse.GetTouchPositionDelta());
        Assert.Equal(2, mouse.GetWheelScroll());
        Assert.Equal((true, true, false), (keys.IsDown(Key.W), keys.IsOn(Key.W), keys.IsUp(Key.W)));

        input.SetMouseButton(MouseButton.Right, false);
        input.SetKey(Key.W, false);
        _world.Kernel.Step();
        Assert.Equal((false, false, true), (mouse.IsDown(EMouseState.Right), mouse.IsOn(EMouseState.Right), mouse.IsUp(EMouseState.Right)));
        // Movement and wheel belong to one frame and fall back to zero when nothing new arrives.
        Assert.Equal(Vector2.Zero, mouse.GetTouchPositionDelta());
        Assert.Equal(0, mouse.GetWheelScroll());
        Assert.Equal((false, false, true), (keys.IsDown(Key.W), keys.IsOn(Key.W), keys.IsUp(Key.W)));
    }

    /// <summary>
    /// The input is really pressed, moved and scrolled, so the empty answers come from isEditor
    /// being false and not from idle devices.
    /// </summary>
    [Fact]
    public void Outside_a_development_environment_every_answer_is_false_or_zero()
    {
        var mouse = ServiceLocator.Add<IMouseChecker>(new MouseChecker(isEditor: false));
        var keys = ServiceLocator.Add<IKeyBoardChecker>(new KeyBoardChecker(isEditor: false));
        var input = _world.Input;
        input.MoveMouse(new Vector2(100, 700));
        input.SetMouseButton(MouseButton.Left, true);
        input.SetKey(Key.Space, true);
        input.Scroll(new Vector2(0, 3));
        _world.Kernel.Step();

        Assert.False(mouse.IsDown(EMouseState.Left) || mouse.IsOn(EMouseState.Left) || keys.IsDown(Key.Space) || keys.IsOn(Key.Space));
        Assert.Equal((Vector2.Zero, Vector2.Zero, 0f), (mouse.GetTouchPosition(), mouse.GetTouchPositionDelta(), mouse.GetWheelScroll()));
    }
}
