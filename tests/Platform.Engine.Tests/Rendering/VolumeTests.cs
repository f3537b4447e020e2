/*
 * Checks how a world's volume stack picks one value per parameter from its volumes' profiles, and
 * how a profile guards its components and their ranges. The stack is read through a property that
 * asks the manager again on every use, so a change to a volume must show at once, without a world
 * step in between.
 */
using Platform.Engine.Objects;
using Platform.Engine.Rendering.Volumes;

namespace Platform.Engine.Tests.Rendering;

/// <summary>A volume component with one plain and one clamped parameter.</summary>
public sealed class Haze : VolumeComponent
{
    public VolumeParameter<float> Density { get; } = new(0.1f);

    public ClampedIntParameter Layers { get; } = new(0, 1, 4);
}

public sealed class VolumeTests : WorldTest
{
    private static Volume NewVolume(float priority, float density, bool overrides = true)
    {
        var volume = new EngineObject("Volume").AddComponent<Volume>();
        volume.Priority = priority;
        volume.Profile.Add<Haze>(overrides).Density.Value = density;
        return volume;
    }

    private Haze Stack => VolumeManager.Of(World).GetStackComponent<Haze>();

    [Fact]
    public void The_stack_takes_overridden_values_of_enabled_volumes_in_priority_order_and_defaults_otherwise()
    {
        Assert.Equal(0.1f, Stack.Density.Value);
        var high = NewVolume(priority: 2, density: 0.9f);
        NewVolume(priority: 1, density: 0.5f);
        // This volume has the highest priority, but without overrides its 0.7 must not hide the
        // 0.9 below it.
        NewVolume(priority: 3, density: 0.7f, overrides: false);
        Assert.Equal(0.9f, Stack.Density.Value);

        high.Enabled = false;
        // With 0.9 out, the stack falls to the volume of priority 1, not to the default 0.1.
        Assert.Equal(0.5f, Stack.Density.Value);
        high.Enabled = true;
        high.Profile.TryGet<Haze>(out var haze);
        // Switching off the component alone must have the same effect as disabling its volume.
        haze.Active = false;
        Assert.Equal(0.5f, Stack.Density.Value);
    }

    [Fact]
    public void A_profile_holds_one_component_of_a_type_and_clamped_parameters_clamp_what_is_set()
    {
        var profile = new VolumeProfile();
        var haze = profile.Add<Haze>();
        Assert.Throws<InvalidOperationException>(() => profile.Add<Haze>());
        Assert.Equal(0, haze.Layers.Value);
        // The starting 0 reads back as it was given, while the 9 set here is cut to the upper
        // bound 4.
        haze.Layers.Value = 9;
        Assert.Equal(4, haze.Layers.Value);
        Assert.All(haze.Parameters, p => Assert.False(p.OverrideState));
        profile.Remove<Haze>();
        Assert.False(profile.Has<Haze>());
    }
}
