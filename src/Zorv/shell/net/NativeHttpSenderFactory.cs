/*
 * Creates a NativeHttpSender, which hears the host's replies only after InitializeService.
 */
namespace Zorv.Shell.Net;

public static class NativeHttpSenderFactory
{
    public static INativeHttpSender Create() => new NativeHttpSender();
}
