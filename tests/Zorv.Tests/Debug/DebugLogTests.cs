using Platform.Engine.Logging;
using Zorv.Core.Hash;
using Zorv.Debug.Logging;
using Zorv.Debug.Settings;
using Zorv.Tests.Core;

namespace Zorv.Tests.Debug;

[Collection(KernelCollection.Name)]
public sealed class DebugLogTests : IDisposable
{
    private readonly KernelWorld _world = new(withServices: false);

    public DebugLogTests() => DebugLog.ClearEnableTag();

    public void Dispose()
    {
        DebugLog.ClearEnableTag();
        _world.Dispose();
    }

    private List<string> Written(params long[] tags)
    {
        _world.Log.Clear();
        foreach (var tag in tags) DebugLog.ColorLog("cyan", $"tag {tag}", tag, DebugLogType.Info);
        return [.. _world.Log.Select(e => e.Message)];
    }

#if DEVELOPMENT_BUILD
    [Fact]
    public void Only_the_default_tag_passes_until_tags_are_enabled_and_clearing_returns_to_that()
    {
        var http = HashUtils.Create("HTTP");
        var battle = HashUtils.Create("Battle");
        Assert.Equal(["<color=cyan>FC:0:tag 0</color>"], Written(0, 1, http));

        DebugLog.SetFrameworkLogEnable();
        Assert.Equal(3, Written(0, 1, http, battle).Count);
        Assert.DoesNotContain($"<color=cyan>FC:0:tag {battle}</color>", Written(battle));

        DebugLog.AddEnableTag("Battle");
        DebugLog.RemoveEnableTag(http);
        Assert.Equal([$"<color=cyan>FC:0:tag {battle}</color>"], Written(http, battle));

        DebugLog.ClearEnableTag();
        Assert.Single(Written(0, 1, battle));
    }

    [Fact]
    public void Errors_and_warnings_go_to_their_own_levels_with_the_frame_count()
    {
        _world.Step(3);
        DebugLog.ColorLog("red", "broke", DebugLog.DefaultLogTagHash, DebugLogType.Error);
        DebugLog.ColorLog("red", "odd", DebugLog.DefaultLogTagHash, DebugLogType.Warning);
        DebugLog.InfoLog("said", DebugLog.DefaultLogTagHash);
        DebugUtils.Break();
        Assert.Equal(
            [(LogType.Error, "FC:3:broke"), (LogType.Warning, "FC:3:odd"), (LogType.Info, "<color=white>FC:3:said</color>"), (LogType.Info, "Dummy")],
            _world.Log.Select(e => (e.Type, e.Message)));
    }

#else
    [Fact]
    public void A_release_build_writes_nothing()
    {
        DebugLog.ColorLog("red", "broke", DebugLog.DefaultLogTagHash, DebugLogType.Error);
        DebugLog.InfoLog("said", DebugLog.DefaultLogTagHash);
        Assert.Empty(_world.Log);
    }
#endif

    [Fact]
    public void Without_the_resource_the_developer_settings_are_defaults_kept_for_later_calls()
    {
        Assert.False(DevelopUserSetting.IsFileExist());
        var settings = DevelopUserSetting.Get();
        Assert.False(settings.IsDebugMenuOpened);
        Assert.Same(settings, DevelopUserSetting.Get());
    }
}
