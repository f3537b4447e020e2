namespace Zorv.Shell.App;

/// <summary>The application service: the current app scene and its parameter, changes by path or event, reload.</summary>
public interface IApplication
{
    /// <summary>The object handed over with the last taken change.</summary>
    object? CurrentAppSceneParameter { get; }

    /// <summary>Called by an app scene as the tree enters it: accepts or refuses the change for the control machine.</summary>
    void ChangeAppScene(ApplicationScene nextState, bool isForceChange);

    void ChangeAppScene(long eventId, object? stateParameter);

    void ChangeAppScene(string statePath, object? stateParameter);

    void ReloadCurrentAppScene();

    void ReloadCurrentAppSceneRequest();

    bool IsTestAppScene();
}
