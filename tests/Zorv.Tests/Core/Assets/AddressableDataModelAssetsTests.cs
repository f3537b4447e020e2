/*
 * Checks that AddressableDataModelAssets leaves no handles behind, whether a load fails or its
 * address is released twice. Reference counts come from the AssetWorld that each test builds, and
 * the handle count from the static AddressableUtil.
 */
using Zorv.Core.Assets;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Core.Assets;

[Collection(KernelCollection.Name)]
public sealed class AddressableDataModelAssetsTests : IDisposable
{
    private const string TemplateAddress = "Local/Const/Panel.prefab";

    private readonly AssetWorld _world = new([Template(TemplateAddress, TemplateJson("Panel"))]);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Loads_that_fail_keep_no_handle_and_a_later_release_of_the_address_does_nothing()
    {
        var assets = new AddressableDataModelAssets();
        Assert.Throws<InvalidOperationException>(() => assets.LoadObject("Local/Const/Missing.asset"));
        Assert.Throws<InvalidOperationException>(() => assets.LoadBytes("Local/MasterData/Missing.bytes"));
        // Both failed loads, object and bytes, must have given up their handles before throwing.
        Assert.Equal(0, AddressableUtil.CachedAssetHandleCount);

        Assert.NotNull(assets.LoadObject(TemplateAddress));
        Assert.Equal(1, _world.Assets.GetReferenceCount(TemplateAddress));
        assets.UnLoadAsset(TemplateAddress);
        // The repeated release is deliberate: it must neither throw nor take the count below zero.
        assets.UnLoadAsset(TemplateAddress);
        Assert.Equal(0, _world.Assets.GetReferenceCount(TemplateAddress));
        Assert.Equal(0, AddressableUtil.CachedAssetHandleCount);
    }
}
