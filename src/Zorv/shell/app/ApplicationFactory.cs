/*
 * Builds the application object and returns it behind its interface.
 */
namespace Zorv.Shell.App;

public static class ApplicationFactory
{
    public static IApplication Create() => new ZorvApplication();
}
