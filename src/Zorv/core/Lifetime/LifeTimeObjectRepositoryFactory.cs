/*
 * Builds a fresh, empty lifetime repository on each call, exposed only as its interface.
 */
namespace Zorv.Core.Lifetime;

public static class LifeTimeObjectRepositoryFactory
{
    public static ILifeTimeObjectRepository Create() => new LifeTimeObjectRepository();
}
