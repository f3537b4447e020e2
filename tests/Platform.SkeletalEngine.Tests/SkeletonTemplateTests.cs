/*
 * Checks that a UI skeleton component survives being saved as a template and instantiated again.
 * The world's asset resolver turns the data asset into an address on writing and back into the
 * same object on instantiation, so the resolver and the component types are set up before either
 * step. The copy must then play its starting animation without further calls.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.UI;

namespace Platform.SkeletalEngine.Tests;

public sealed class SkeletonTemplateTests : PresentationWorld
{
    private sealed class Assets(string address, object asset) : IAssetResolver
    {
        /// <summary>
        /// An unknown address or a type the asset does not fit gives null.
        /// </summary>
        public object? Resolve(string a, Type type) => a == address && type.IsInstanceOfType(asset) ? asset : null;

        public bool TryGetAddress(object a, [NotNullWhen(true)] out string? found)
        {
            // Matches by identity, so an equal but separate asset has no address.
            found = ReferenceEquals(a, asset) ? address : null;
            return found is not null;
        }
    }

    [Fact]
    public void A_template_carries_the_data_asset_by_address_and_its_copy_plays_the_starting_animation()
    {
        const string address = "Battle/Player/Spine/SkeletonData.asset";
        var asset = SkeletonFixtures.Asset(scale: 0.01f, name: address);
        World.AssetResolver = new Assets(address, asset);
        SkeletalComponents.RegisterAll(World.ComponentTypes);

        var canvas = new EngineObject("Stage", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var actor = new EngineObject("Player", typeof(RectTransform));
        actor.Transform.SetParent(canvas.Transform, false);
        var original = actor.AddComponent<UISkeletonRenderer>();
        (original.SkeletonDataAsset, original.StartingAnimation, original.StartingLoop, original.TimeScale) = (asset, "move", false, 2);
        var json = Template.FromObject(canvas).ToJson();
        Assert.Contains(address, json);

        var copy = Template.Parse(json, "Stage").Instantiate().Transform.Find("Player")!.EngineObject.GetComponent<UISkeletonRenderer>()!;
        Assert.Same(asset, copy.SkeletonDataAsset);
        Assert.True(copy.IsValid);
        var entry = copy.AnimationState!.GetCurrent(0)!;
        Assert.Equal(("move", false), (entry.Animation.Name, entry.Loop));

        World.Step(0.25f);
        // 0.25 s at time scale 2 is half of "move", so the arm is at 15, times the import scale
        // 0.01.
        Assert.Equal(0.15f, copy.Skeleton!.FindBone("arm")!.WorldX, 4);
        Assert.NotEmpty(Graphics.Draws);
    }
}
