namespace Zorv.Shell.Download;

/// <summary>The framework's domain start hook: the web-view requests the framework itself takes.</summary>
public static class ZorvComDomainInitializer
{
    public static void Initialize() => DownloadAssetRepositoryFactory.Create().SubscribeNative();
}
