/*
 * Creates a NativeSettingRepository, which hears the host's settings only after
 * OnAllServiceInitialized.
 */
namespace Zorv.Shell.Net;

public static class NativeSettingRepositoryFactory
{
    public static INativeSettingRepository Create() => new NativeSettingRepository();
}
