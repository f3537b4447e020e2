using Platform.Assets.Locators;
using Platform.Assets.Operations;

namespace Platform.Assets;

/// <summary>
/// The one remote catalog in use. A load while another runs gives back the running load's handle; a new
/// load first removes the previous catalog's locator, so only the newest catalog resolves remote addresses.
/// </summary>
public sealed class RemoteCatalogSession(AssetSystem assets)
{
    /// <summary>The handle of the latest catalog load (invalid before the first).</summary>
    public AssetOperationHandle<IResourceLocator> Handle { get; private set; }

    public AssetOperationHandle<IResourceLocator> Load(string domain, string version, string platform = "Android")
    {
        if (Handle.IsValid && !Handle.IsDone) return Handle;
        if (Handle.IsValid && Handle.Status == AssetOperationStatus.Succeeded) assets.RemoveResourceLocator(Handle.Result!);
        Handle = assets.LoadContentCatalogAsync(ContentAddresses.RemoteCatalogUrl(domain, version, platform));
        return Handle;
    }

    /// <summary>Every key of the loaded catalog in catalog order; empty when none has loaded.</summary>
    public IReadOnlyList<string> Keys =>
        Handle.IsValid && Handle.Status == AssetOperationStatus.Succeeded ? Handle.Result!.Keys : [];
}
