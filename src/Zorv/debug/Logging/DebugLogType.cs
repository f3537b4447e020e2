/*
 * Selects the engine log call in DebugLog.ColorLog, where any value except Error and Warning is
 * written as info.
 */
namespace Zorv.Debug.Logging;

public enum DebugLogType
{
    Error = 1,
    Warning = 2,
    Info = 4,
}
