using System.Numerics;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Zorv.Presentation.Scene;

namespace Zorv.Desktop.Demos;

/// <summary>Moves the scene demo along: every two seconds the next of no blur, the fast blur and the radial blur; the character turns, and jumps at each change before it idles again.</summary>
internal sealed class SceneDemoDirector : Behaviour
{
    private int _phase = -1;

    public ICharacter? Hero { get; set; }
    public FastBlur? FastBlur { get; set; }
    public RadialBlur? RadialBlur { get; set; }

    protected override void Update()
    {
        var t = Time.TimeSinceStart;
        if (Hero?.EngineObject is { } hero) hero.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 0.8f);
        var phase = (int)(t / 2) % 3;
        if (phase == _phase || FastBlur is null || RadialBlur is null) return;
        _phase = phase;
        Hero?.AnimationPlay("Jump", 0.1f, () => Hero.AnimationPlay("Idle", 0.2f, null));
        FastBlur.SetAllOverridesTo(phase == 1);
        FastBlur.Strength.Value = 6;
        FastBlur.Downsample.Value = 1;
        RadialBlur.SetAllOverridesTo(phase == 2);
        (RadialBlur.Center.Value, RadialBlur.Strength.Value, RadialBlur.SampleCount.Value) = (new Vector2(0.5f, 0.5f), 3, 16);
    }
}
