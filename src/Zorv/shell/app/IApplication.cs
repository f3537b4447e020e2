using Platform.Engine.Objects;
using Zorv.Core.Tasks;
using Zorv.Data.SaveFile;
using Zorv.Presentation.UI;

namespace Zorv.Shell.App;

/// <summary>The application service: start-up, the app-scene tree and its control machine, changes by path, event or reload.</summary>
public interface IApplication
{
    /// <summary>True from an accepted change until the next app scene reaches its execute state.</summary>
    bool IsSceneLoading { get; }

    /// <summary>The address of the base engine scene now loaded.</summary>
    string CurrentScene { get; }

    List<LoadedScene> LoadedSceneList { get; }

    List<LoadedUI> LoadedUIList { get; }

    List<LoadedTask> LoadedTaskList { get; }

    /// <summary>Run once when the next app scene reaches its execute state.</summary>
    Action? OnSceneLoadingEnd { get; set; }

    /// <summary>Brings the client up: services, the app-scene tree, the control machine, the save data, the first app scene.</summary>
    void Run();

    /// <summary>The tree's current state; it moves as soon as a change is taken, before the app scene is loaded.</summary>
    ApplicationScene? CurrentAppScene { get; }

    /// <summary>The object handed over with the last taken change.</summary>
    object? CurrentAppSceneParameter { get; }

    /// <summary>Called by an app scene as the tree enters it: accepts or refuses the change for the control machine.</summary>
    void ChangeAppScene(ApplicationScene nextState, bool isForceChange);

    void ChangeAppScene(long eventId, object? stateParameter);

    void ChangeAppScene(string statePath, object? stateParameter);

    /// <summary>
    /// A change that a host request asked for: taken as soon as the shown app scene executes, instead of being
    /// dropped while one loads; a path that leads nowhere answers the pending request "Failed".
    /// </summary>
    void ChangeAppSceneForRequest(string statePath, object? stateParameter);

    void ReloadCurrentAppScene();

    void ReloadCurrentAppSceneRequest();

    bool IsTestAppScene();

    EngineObject? ZorvSystemGameObject { get; }

    ApplicationStateSaveData? SaveData { get; }

    void LoadAppSaveFile(Action onEnd);

    void SaveAppSaveFile(ApplicationStateSaveData saveData, Action onEnd);

    /// <summary>A base or additive scene an app scene loaded.</summary>
    public sealed class LoadedScene(string appScenePath, IScene scene)
    {
        public string AppScenePath { get; } = appScenePath;

        public IScene Scene { get; } = scene;

        public bool IsUnload { get; set; }
    }

    public sealed class LoadedUI(string appScenePath, IUI ui)
    {
        public string AppScenePath { get; } = appScenePath;

        public IUI UI { get; } = ui;

        public bool IsUnload { get; set; }
    }

    public sealed class LoadedTask(string appScenePath, ITask task)
    {
        public string AppScenePath { get; } = appScenePath;

        public ITask Task { get; } = task;

        public bool IsUnload { get; set; }
    }
}
