/*
 * Creates the asset downloader and returns it as its interface.
 */
namespace Zorv.Shell.Download;

public static class AddressableDownloaderFactory
{
    public static IAddressableDownloader Create() => new AddressableDownloader();
}
