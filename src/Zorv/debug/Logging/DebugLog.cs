/*
 * Filters development messages by tag and passes the rest to the engine log. InfoLog, ErrorLog,
 * WarningLog and Out choose a colour and type, then all go through ColorLog, which asks IsEnabled
 * before writing. The enabled tags are one static set shared by all callers. The Conditional
 * attribute works where the caller is compiled: without DEVELOPMENT_BUILD there, the logging calls
 * are dropped, while the methods that edit tags remain.
 */
using System.Diagnostics;
using Platform.Engine;
using Zorv.Core.Hash;
using EngineLogging = Platform.Engine.Logging.Log;

namespace Zorv.Debug.Logging;

/// <summary>
/// The development log, filtered by tag: a tag is the name hash of a category, or one of the two fixed tags. With no
/// tag enabled only the default tag passes. Calls vanish from release builds, arguments included.
/// </summary>
public static class DebugLog
{
    /// <summary>
    /// Passes without being enabled only while the set is empty; once another tag is in the set,
    /// this one must be added too.
    /// </summary>
    public const long DefaultLogTagHash = 0;

    public const long ApplicationLogTagHash = 1;

    private static readonly string[] FrameworkCategories = ["Sound", "Boot", "HTTP", "Addressable", "ZorvApplication", "ZorvNativeApplication"];

    public static HashSet<long> EnableTagSet { get; set; } = [];

    [Conditional("DEVELOPMENT_BUILD")]
    public static void SetFrameworkLogEnable()
    {
        foreach (var category in FrameworkCategories) AddEnableTag(category);
        // Needed because the categories above make the set non-empty, which would otherwise
        // silence default messages.
        AddEnableTag(DefaultLogTagHash);
        AddEnableTag(ApplicationLogTagHash);
    }

    public static void AddEnableTag(string tag) => EnableTagSet.Add(HashUtils.Create(tag));

    public static void AddEnableTag(long tag) => EnableTagSet.Add(tag);

    /// <summary>
    /// Removing the last tag restores the empty-set rule: with only tag 1 enabled, tag 0 is
    /// blocked, and after removing 1 it passes again.
    /// </summary>
    public static void RemoveEnableTag(long tag) => EnableTagSet.Remove(tag);

    public static void ClearEnableTag() => EnableTagSet.Clear();

    /// <summary>Whether a message of the tag is written now.</summary>
    public static bool IsEnabled(long tag) => EnableTagSet.Count == 0 ? tag == DefaultLogTagHash : EnableTagSet.Contains(tag);

    [Conditional("DEVELOPMENT_BUILD")]
    public static void ColorLog(string color, string message, long tag, DebugLogType logType)
    {
        if (!IsEnabled(tag)) return;
        var frame = EngineWorld.Current.Clock.FrameCount;
        switch (logType)
        {
            case DebugLogType.Error:
                EngineLogging.Error($"FC:{frame}:{message}");
                break;
            case DebugLogType.Warning:
                EngineLogging.Warning($"FC:{frame}:{message}");
                break;
            // Takes Info and any unlisted value. Only this case uses the colour: "ready" in white
            // at frame 120 becomes "<color=white>FC:120:ready</color>", while an error is written
            // as "FC:120:ready".
            default:
                EngineLogging.Info($"<color={color}>FC:{frame}:{message}</color>");
                break;
        }
    }

    [Conditional("DEVELOPMENT_BUILD")]
    public static void InfoLog(string log, long tag) => ColorLog("white", log, tag, DebugLogType.Info);

    [Conditional("DEVELOPMENT_BUILD")]
    public static void ErrorLog(string log, long tag) => ColorLog("red", log, tag, DebugLogType.Error);

    [Conditional("DEVELOPMENT_BUILD")]
    public static void WarningLog(string log, long tag) => ColorLog("yellow", log, tag, DebugLogType.Warning);

    /// <summary>
    /// Takes the type first and the message last, unlike the methods above.
    /// </summary>
    [Conditional("DEVELOPMENT_BUILD")]
    public static void Out(DebugLogType logType, long tag, string message) => ColorLog(logType switch
    {
        DebugLogType.Error => "red",
        DebugLogType.Warning => "yellow",
        _ => "white",
    }, message, tag, logType);
}
