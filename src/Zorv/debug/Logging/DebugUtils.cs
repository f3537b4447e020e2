using EngineLogging = Platform.Engine.Logging.Log;

namespace Zorv.Debug.Logging;

public static class DebugUtils
{
    /// <summary>A fixed place to put a breakpoint on.</summary>
    public static void Break() => EngineLogging.Info("Dummy");
}
