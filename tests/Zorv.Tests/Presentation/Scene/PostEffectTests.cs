/*
 * Tests how post effects get from the repository's volume on the default camera to the values that
 * the volume stack reports. The repository makes that volume on demand and drops it on Disable,
 * and a spawner or an animation controller can act on it from another object. Tests change
 * components through the profile, then read either the camera's volumes or the stack. Removal of a
 * volume or object shows after a kernel step, while changed parameters can be read from the stack
 * at once.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering.Volumes;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Shell.App;
using Zorv.Tests.Core;

namespace Zorv.Tests.Presentation.Scene;

[Collection(KernelCollection.Name)]
public sealed class PostEffectTests : IDisposable
{
    private readonly SceneWorld _world = new();
    private readonly PostEffectRepository _effects;
    private readonly ICamera _camera;

    public PostEffectTests()
    {
        // The camera repository comes first, because the effects are placed on its default camera.
        var cameras = ServiceLocator.Add(CameraRepositoryFactory.Create(_world.Kernel.SystemObject));
        _camera = cameras.Get(cameras.DefaultCameraHandle)!;
        _effects = (PostEffectRepository)ServiceLocator.Add(PostEffectRepositoryFactory.Create());
    }

    public void Dispose()
    {
        // The flag is static and would otherwise stay set for later tests.
        BootStrap.IsRehearsal = false;
        _world.Dispose();
    }

    /// <summary>
    /// Queries the camera afresh on each use, so a check after a step sees the current volumes.
    /// </summary>
    private Volume[] Volumes => _camera.EngineObject!.GetComponents<Volume>();

    [Fact]
    public void An_effect_added_first_makes_the_volume_on_the_default_camera_and_a_later_add_after_disable_a_fresh_one()
    {
        var blur = _effects.Add<FastBlur>();
        var volume = Assert.Single(Volumes);
        Assert.True(volume.Profile.TryGet<FastBlur>(out var found) && ReferenceEquals(blur, found));
        Assert.Same(_camera, _effects.MainCamera);

        _effects.Disable();
        // The repository lets go of its camera at once, but the volume component is still there
        // until the step.
        Assert.Null(_effects.MainCamera);
        _world.Kernel.Step();
        Assert.Empty(Volumes);
        _effects.Add<RadialBlur>();
        var fresh = Assert.Single(Volumes);
        // The new volume starts from an empty profile, so the earlier fast blur must not come back
        // with it.
        Assert.False(fresh.Profile.Has<FastBlur>());

        _effects.Remove<RadialBlur>();
        Assert.Empty(fresh.Profile.Components);
    }

    [Fact]
    public void Enable_twice_keeps_one_volume_with_the_second_profile_and_remove_without_a_volume_does_nothing()
    {
        // Neither call has a volume to work on, and neither may create one.
        _effects.Remove<FastBlur>();
        _effects.Disable();
        Assert.Empty(Volumes);

        var first = new VolumeProfile();
        var second = new VolumeProfile();
        _effects.Enable(first);
        _effects.Enable(second);
        Assert.Same(second, Assert.Single(Volumes).Profile);
    }

    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 1)]
    public void A_spawner_switches_the_effect_off_when_it_goes_unless_told_not_to_or_in_a_rehearsal_boot(bool autoDisable, bool rehearsal, int volumesLeft)
    {
        // The flag is set before the spawner exists. The volume goes only with auto-disable on and
        // no rehearsal, which is the first case; the other two keep it.
        BootStrap.IsRehearsal = rehearsal;
        _effects.Add<FastBlur>();
        var spawner = new EngineObject("Stage").AddComponent<PostEffectSpawner>();
        spawner.IsAutoDisable = autoDisable;
        _world.Kernel.Step();

        ObjectBase.Destroy(spawner.EngineObject);
        // Runs two frames, since the spawner's end must come before the volume that it switches
        // off can go.
        _world.Kernel.Step(2);
        Assert.Equal(volumesLeft, Volumes.Length);
    }

    [Fact]
    public void Only_overridden_parameters_of_active_components_reach_the_stack_clamped_when_set()
    {
        var stack = VolumeManager.Of(_world.Kernel.World);
        var blur = _effects.Add<FastBlur>();
        blur.Strength.Value = 4;
        // The value 4 is set but not overridden, so the stack keeps its default and the blur stays
        // inactive.
        Assert.False(stack.GetStackComponent<FastBlur>().IsActive());

        blur.Strength.OverrideState = true;
        Assert.Equal(4, stack.GetStackComponent<FastBlur>().Strength.Value);
        // Setting a value clamps it: 99 becomes 10 for the strength, and -3 becomes 0 for the
        // downsample.
        blur.Strength.Value = 99;
        blur.Downsample.Value = -3;
        blur.Downsample.OverrideState = true;
        Assert.Equal((10, 0), (stack.GetStackComponent<FastBlur>().Strength.Value, stack.GetStackComponent<FastBlur>().Downsample.Value));

        blur.Active = false;
        Assert.False(stack.GetStackComponent<FastBlur>().IsActive());
        // Repeated reads return the same instance, so a component kept from an earlier read is no
        // snapshot of old values.
        Assert.Same(stack.GetStackComponent<FastBlur>(), stack.GetStackComponent<FastBlur>());
    }

    [Fact]
    public void The_radial_blur_controller_drives_the_profiles_blur_every_frame()
    {
        var radial = _effects.Add<RadialBlur>();
        // Without the overrides the controller's values would stay in the profile and not reach
        // the stack.
        radial.SetAllOverridesTo(true);
        var controller = new EngineObject("Driver").AddComponent<RadialBlurAnimationController>();
        controller.VolumeComponent = _effects.Volume;
        (controller.IsBlurActive, controller.Strength, controller.SampleCount, controller.Center) = (true, 3, 8, new Vector2(0.5f, 0.5f));
        _world.Kernel.Step();
        var stack = VolumeManager.Of(_world.Kernel.World).GetStackComponent<RadialBlur>();
        Assert.True(stack.IsActive());
        Assert.Equal((3f, 8, new Vector2(0.5f, 0.5f)), (stack.Strength.Value, stack.SampleCount.Value, stack.Center.Value));

        controller.IsBlurActive = false;
        // Switched on by hand, the blur is off again after one step, which shows that the
        // controller writes its state while it runs and not just when it changes.
        radial.Active = true;
        _world.Kernel.Step();
        Assert.False(radial.Active);
        Assert.False(VolumeManager.Of(_world.Kernel.World).GetStackComponent<RadialBlur>().IsActive());
    }

    /// <summary>
    /// The last offset is the strength less 1.5, such as 8.5 for 10, and from strength 3 up it
    /// equals the one before it. Strength 2 ends on 0.5 instead, and strength 1 still gives two
    /// offsets, the second being -0.5.
    /// </summary>
    public static TheoryData<int, float[]> Offsets => new()
    {
        { 1, [1.5f, -0.5f] },
        { 2, [1.5f, 0.5f] },
        { 3, [1.5f, 1.5f, 1.5f] },
        { 5, [1.5f, 1.5f, 2.5f, 3.5f, 3.5f] },
        { 10, [1.5f, 1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 7.5f, 8.5f, 8.5f] },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_fast_blur_offsets_grow_each_blit_and_the_last_repeats_the_one_before(int strength, float[] offsets) =>
        Assert.Equal(offsets, FastBlurRenderPass.Offsets(strength));
}
