using Platform.Engine.Objects;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Presentation.Input;
using Zorv.Presentation.UI;
using Zorv.Shell.App;

namespace Zorv.Desktop.Host;

/// <summary>
/// What a host tool may read of the running system: the shown app scene and the control state, the topmost open
/// dialog and whether its buttons take taps, and what this build offers. Read-only, apart from pressing a dialog
/// button as a tap would. Services are looked up at every call, since a reboot replaces them.
/// </summary>
public static class SystemProbe
{
    /// <summary>"development" or "release", as the system was built.</summary>
    public static string BuildKind => DevelopmentEnvironment.IsEnabled ? "development" : "release";

    private static ZorvApplication? Application => ServiceLocator.Get<IApplication>() as ZorvApplication;

    /// <summary>The app scene shown (the one whose scenes and UIs are loaded); null before the first.</summary>
    public static string? AppScene => Application?.CurrentAppScene_?.Data?.StatePath;

    public static bool SceneLoading => Application?.IsSceneLoading ?? false;

    /// <summary>True while the control machine waits for the host's answer to the settings sync.</summary>
    public static bool Syncing => Application?.AppSceneControlStateMachine.Current == ZorvApplication.State_SyncNativeSetting;

    /// <summary>True when the control machine is in its execute state.</summary>
    public static bool Executing => Application?.AppSceneControlStateMachine.Current == ZorvApplication.State_Execute;

    /// <summary>The open dialog drawn last (the last in sibling order on the dialog layer), or null.</summary>
    public static UIDialogBase? TopmostDialog()
    {
        if (ServiceLocator.Get<IUIDialogRepository>() is not UIDialogRepository dialogs) return null;
        UIDialogBase? top = null;
        foreach (var id in dialogs.Ids)
        {
            if (dialogs.Get(id) is not { } dialog || !dialog.EngineObject || !dialog.EngineObject.ActiveInHierarchy || dialog.IsClosing) continue;
            if (top is null || DrawsAbove(dialog.EngineObject.Transform, top.EngineObject.Transform)) top = dialog;
        }
        return top;
    }

    /// <summary>True once the dialog's open animation has ended, so that its upper touch guard is down.</summary>
    public static bool IsReady(UIDialogBase dialog) => dialog.TouchGuardOver is not { } guard || !guard.ActiveSelf;

    public static string NameOf(UIDialogBase dialog) => dialog.EngineObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>Taps a button of the topmost dialog ("Decision" or "Cancel"); false when no dialog's buttons take taps or it has no such button.</summary>
    public static bool Press(string button)
    {
        if (TopmostDialog() is not { } dialog || !IsReady(dialog)) return false;
        if (CallableMethods.Find(dialog.GetType(), "OnClick" + button) is not { } method) return false;
        method.Invoke(dialog, null);
        return true;
    }

    /// <summary>Every "Config" row's effective value, by key name where the system knows it, else by its id.</summary>
    public static IEnumerable<(string Name, string? Value)> ConfigValues()
    {
        if (ServiceLocator.Get<IConfig>() is not Config config) yield break;
        var names = ConfigKeys.All.ToDictionary(HashUtils.Create);
        foreach (var (id, value) in config.ConfigValueMap)
            yield return (names.GetValueOrDefault(id) ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture), value.Value);
    }

    /// <summary>The paths of the app-scene tree, parents before children.</summary>
    public static IEnumerable<string> AppScenePaths()
    {
        if (Application?.AppSceneStateMachine is not { } root) yield break;
        var pending = new Stack<Zorv.Core.StateMachine.StateMachine<IApplication>>();
        pending.Push(root);
        while (pending.TryPop(out var node))
        {
            if (node.Name is not null) yield return node.Path;
            foreach (var child in node.StateTable.Values.Reverse()) pending.Push(child);
        }
    }

    public static IEnumerable<long> FadeIds() => (ServiceLocator.Get<IUIFadeRepository>() as UIFadeRepository)?.Ids ?? [];

    public static IEnumerable<long> DialogIds() => (ServiceLocator.Get<IUIDialogRepository>() as UIDialogRepository)?.Ids ?? [];

    private static bool DrawsAbove(Transform a, Transform b)
    {
        var pathA = SiblingPath(a);
        var pathB = SiblingPath(b);
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            if (pathA[i] != pathB[i]) return pathA[i] > pathB[i];
        }
        return pathA.Count > pathB.Count;
    }

    private static List<int> SiblingPath(Transform transform)
    {
        var path = new List<int>();
        for (var t = transform; t is not null; t = t.Parent) path.Add(t.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}
