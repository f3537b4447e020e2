/*
 * Forwards static calls to the current world's scene system, looked up anew on each call, so
 * results follow a change of EngineWorld.Current.
 */
namespace Platform.Engine.Scenes;

/// <summary>The scenes of the current engine world (see <see cref="SceneSystem"/>).</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => EngineWorld.Current.Scenes;

    public static Scene ActiveScene => Scenes.ActiveScene;

    public static int SceneCount => Scenes.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => Scenes.LoadedScenes[index];

    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);

    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);

    /// <summary>
    /// Only queues the load, so ActiveScene and SceneCount keep their old values until the queue
    /// runs. A name that no source knows throws here, at once.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadScene(name, mode);

    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Scenes.LoadSceneAsync(name, mode);

    public static SceneOperation UnloadSceneAsync(string name) => Scenes.UnloadSceneAsync(name);

    public static SceneOperation UnloadSceneAsync(Scene scene) => Scenes.UnloadSceneAsync(scene);
}
