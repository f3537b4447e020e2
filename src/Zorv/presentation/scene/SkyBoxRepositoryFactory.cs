/*
 * Returns a new SkyBoxRepository on each call, typed as its interface.
 */
namespace Zorv.Presentation.Scene;

public static class SkyBoxRepositoryFactory
{
    public static ISkyBoxRepository Create() => new SkyBoxRepository();
}
