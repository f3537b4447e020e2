namespace Zorv.Debug.Launcher;

/// <summary>Whether the launcher window has the pointer this frame; the debug camera movers ignore input while it does.</summary>
public static class DebugWindowFoucsChecker
{
    public static bool IsDebugLancherWindowFoucsOn { get; set; }

    public static bool IsFoucsOn() => IsDebugLancherWindowFoucsOn;
}
