namespace Zorv.Shell.App;

/// <summary>A settings asset listing app scenes; up to three of them make the one app-scene tree.</summary>
public sealed class ApplicationStateMachineSetting
{
    public List<ApplicationStateMachineData> StateList { get; set; } = [];
}

/// <summary>One app scene: its path, fades, camera and input flags, what it loads and where its events lead.</summary>
public sealed class ApplicationStateMachineData
{
    /// <summary>Must equal the last component of <see cref="StatePath"/>.</summary>
    public string? StateName { get; set; }

    public string? Comment { get; set; }

    /// <summary>As "$/Root/Battle"; the root record has "$/Root".</summary>
    public string? StatePath { get; set; }

    /// <summary>"Keep" leaves the current fade cover up when the app scene is shown; anything else hides it.</summary>
    public string FadeIn { get; set; } = "None";

    /// <summary>"None" skips the fade-out state when changing away; anything else passes through it.</summary>
    public string FadeOut { get; set; } = "None";

    public bool IsPostEffectOn { get; set; }

    public bool IsMultiTouchOn { get; set; }

    public bool IsDisableDefaultCamera { get; set; }

    public bool IsDisableDefaultLight { get; set; }

    public bool IsForceUnloadAll { get; set; }

    public bool IsBGTransparentOn { get; set; }

    /// <summary>The address of the <see cref="ApplicationSceneSetting"/> asset of what the app scene loads.</summary>
    public string? AppSceneSettingAddressRef { get; set; }

    public List<ApplicationStateMachineEventData> EventList { get; set; } = [];

    /// <summary>The address of the settings asset that held the record; written at start.</summary>
    public string? SettingAddress { get; set; }
}

/// <summary>An event of an app scene: its name (hashed to the event id) and the target state path.</summary>
public sealed class ApplicationStateMachineEventData
{
    public string? EventName { get; set; }

    /// <summary>The target state path; text after a ":" is an authoring comment.</summary>
    public string? StatePath { get; set; }
}

/// <summary>What one app scene loads: a base scene, additive scenes, UI and task templates, by address.</summary>
public sealed class ApplicationSceneSetting
{
    /// <summary>The base engine scene; null or empty for none.</summary>
    public string? SceneAddress { get; set; }

    public List<string> SceneAddressList { get; set; } = [];

    public List<string> UIAddressList { get; set; } = [];

    public List<string> TaskAddressList { get; set; } = [];

    /// <summary>A private copy, so that changes to the loaded asset never reach the app scene.</summary>
    public ApplicationSceneSetting Copy() => new()
    {
        SceneAddress = SceneAddress,
        SceneAddressList = [.. SceneAddressList],
        UIAddressList = [.. UIAddressList],
        TaskAddressList = [.. TaskAddressList],
    };
}
