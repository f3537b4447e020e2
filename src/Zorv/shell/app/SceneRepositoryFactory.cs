/*
 * Makes a new scene service on each call and caches nothing.
 */
namespace Zorv.Shell.App;

public static class SceneRepositoryFactory
{
    public static ISceneRepository Create() => new SceneRepository();
}
