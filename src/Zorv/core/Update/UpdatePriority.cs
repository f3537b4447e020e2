namespace Zorv.Core.Update;

/// <summary>The update phases, run in this order every frame.</summary>
public enum UpdatePriority
{
    /// <summary>The app-scene control machine.</summary>
    AppScene = 0,

    /// <summary>View updates: UI animation ends, dialogs, fade-ins, timeline players.</summary>
    View = 1,

    /// <summary>Delayed work of the main-thread executer.</summary>
    MainThreadExecuter = 2,

    /// <summary>Everything else.</summary>
    Default = 3,

    /// <summary>The number of phases.</summary>
    Num = 4,
}
