using Platform.Engine.Templates;

namespace Zorv.Shell.Download;

/// <summary>The download scene's component types that templates may name.</summary>
public static class DownloadComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<UIDownloadAsset>();
        types.Register<DownloadAssetTask>();
        types.Register<BlankTask>();
    }
}
