/*
 * Checks what the loading, fade, scene change, prefab, dialog, notification and native return
 * shortcuts do with the services they find. ShortcutObject and ShortcutComponent expose the
 * shortcuts of the two bases, because some of them behave differently on each. A test registers
 * recording services in ServiceLocator, calls the wrapper, then reads the recorded calls and
 * stored values. Leaving a service out is itself a case under test, so a service must be
 * registered by the test that needs it and not for the whole class.
 */
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Objects;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;

namespace Zorv.Tests.Core.Shortcuts;

/// <summary>A plain framework object that calls its shortcuts on request.</summary>
public sealed class ShortcutObject : ZorvObject
{
    public static void Loading() => DisplayBasicLoading();

    public static void Loading(long id) => DisplayBasicLoading(id);

    public static void HideLoading() => UnDisplayBasicLoading();

    public static void Notify(string message) => DisplayNotification(message, false);

    public static void FromNative(string path, object? parameter) => ChangeAppSceneFromNative(path, false, parameter);

    public static IPrefab? Prefab(string address) => CreatePrefab(address);

    public static IPrefab? Prefab(string address, long lifeTime) => CreatePrefab(address, lifeTime);

    public static void DropPrefab(IPrefab prefab) => RemovePrefab(prefab);

    public static void Answer(string next) => ReturnToNativeWithSetNext("Success", next);

    public static void Alert(long messageId) => OpenAlertDialog(messageId, null);

    /// <summary>
    /// The class constraint lets T? stand for a null reference, which is the answer when the
    /// template has no component of that type.
    /// </summary>
    public static T? Instance<T>(Template template) where T : class => InstantiatePrefab<T>(template);
}

/// <summary>A framework component that calls its shortcuts on request.</summary>
public sealed class ShortcutComponent : ZorvMonobehaviour
{
    /// <summary>
    /// Both lifecycle overrides stay empty because the tests call only the static shortcuts and
    /// need nothing set up or released.
    /// </summary>
    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    public static void CoverWith(Color color) => ColorFadeOutForceIfFadeIn(color);

    public static void Notify(string message) => DisplayNotification(message, false);

    public static void HideLoading() => UnDisplayBasicLoading();

    public static void Alert(string title) => OpenAlertDialog(title, "description", "OK", null, ["x"]);

    public static bool Covered() => IsFadeOn();
}

[Collection(KernelCollection.Name)]
public sealed class ShortcutTests : IDisposable
{
    private readonly KernelWorld _kernel = new();

    public void Dispose() => _kernel.Dispose();

    /// <summary>
    /// Expected ids are computed with the same hash function from readable names, so the assertions
    /// hold no bare numbers.
    /// </summary>
    private static long H(string name) => HashUtils.Create(name);

    [Fact]
    public void Basic_loading_with_and_without_its_id_is_the_same_call()
    {
        var loading = ServiceLocator.Add<IUILoadingRepository>(new RecordingLoading());
        ShortcutObject.Loading();
        ShortcutObject.Loading(H("Basic"));
        // Two equal entries show that the overload without an id falls back on the hash of
        // "Basic".
        Assert.Equal([$"Display {H("Basic")}", $"Display {H("Basic")}"], ((RecordingLoading)loading).Calls);
    }

    [Fact]
    public void The_colour_fade_covers_only_an_uncovered_screen()
    {
        // Starts with the screen already covered, so the shortcut must request no fade and
        // IsFadeOn must answer true.
        var fades = (RecordingFades)ServiceLocator.Add<IUIFadeRepository>(new RecordingFades { Uncovered = false });
        ShortcutComponent.CoverWith(new Color(0.1f, 0.2f, 0.3f, 1));
        Assert.Empty(fades.Calls);
        Assert.True(ShortcutComponent.Covered());

        fades.Uncovered = true;
        ShortcutComponent.CoverWith(new Color(0.1f, 0.2f, 0.3f, 1));
        Assert.Equal([$"FadeOutForce {H("Color")}"], fades.Calls);
        // The colour is checked on the fade object because the recorded call carries only the
        // fade's id.
        Assert.Equal((0.1f, 0.2f, 0.3f, 1f), fades.ColorFade.Color);
    }

    [Fact]
    public void A_change_for_a_host_request_detours_through_the_download_unless_the_header_says_otherwise()
    {
        var application = (RecordingApplication)ServiceLocator.Add<IApplication>(new RecordingApplication());
        var native = (RecordingNative)ServiceLocator.Add<INativeApplication>(new RecordingNative());
        var battle = new object();

        ShortcutObject.FromNative("$/Root/Battle", battle);
        // The detour parameter has to be read here, since the later scene changes overwrite
        // CurrentAppSceneParameter.
        var detour = Assert.IsType<DownloadAssetParameter>(application.CurrentAppSceneParameter);
        Assert.Equal((UIDonwloadExecType.PreAppScene, "$/Root/Battle", false), (detour.DownloadExecType, detour.AppScenePath, detour.IsTutorial));
        // The caller's own parameter rides inside the download parameter next to the target path,
        // so the scene after the download can still receive it.
        Assert.Same(battle, detour.AppSceneParameter);

        // A header with ignoreChk 0 acts like no header and detours. The value 1 goes straight to
        // Battle with the caller's parameter unwrapped.
        native.NativeRequestCommonInfo = new NativeRequestCommonHeaderInfo { ignoreChk = 0 };
        ShortcutObject.FromNative("$/Root/Battle", battle);
        native.NativeRequestCommonInfo = new NativeRequestCommonHeaderInfo { ignoreChk = 1 };
        ShortcutObject.FromNative("$/Root/Battle", battle);
        Assert.Same(battle, application.CurrentAppSceneParameter);
        native.NativeRequestCommonInfo = null;
        // The target is now the download scene itself. The header no longer exempts the change,
        // yet it must not detour, or the download would be wrapped in another download. The final
        // Assert.Same proves this: the parameter is battle itself.
        ShortcutObject.FromNative(AppScenePathCommon.AssetDownload, battle);

        Assert.Equal(["Request $/Root/DownloadAsset", "Request $/Root/DownloadAsset", "Request $/Root/Battle", "Request $/Root/DownloadAsset"], application.Calls);
        Assert.Same(battle, application.CurrentAppSceneParameter);
    }

    [Fact]
    public void Prefabs_are_created_under_the_app_scene_lifetime_unless_another_is_given()
    {
        var prefabs = (RecordingPrefabs)ServiceLocator.Add<IPrefabRepository>(new RecordingPrefabs());
        var first = ShortcutObject.Prefab("Local/A.prefab");
        var second = ShortcutObject.Prefab("Local/B.prefab", SystemLifeTime.AppEnd);
        // The prefab made without a lifetime is stored under AppStateEnd, the default. Made is
        // looked up by handle value, so each prefab is checked against its own address and
        // lifetime.
        Assert.Equal(("Local/A.prefab", SystemLifeTime.AppStateEnd), prefabs.Made[first!.Handle.Value]);
        Assert.Equal(("Local/B.prefab", SystemLifeTime.AppEnd), prefabs.Made[second!.Handle.Value]);
        ShortcutObject.DropPrefab(second);
        Assert.Equal(["Remove 1"], prefabs.Calls);
    }

    [Fact]
    public void Instantiating_a_template_keeps_its_name()
    {
        // The template names its component by full type name, and this registers that type before
        // the template is parsed and instantiated.
        _kernel.World.ComponentTypes.Register<ShortcutComponent>();
        var template = Template.Parse("""{"objects":[{"name":"Panel","components":[{"type":"Zorv.Tests.Core.Shortcuts.ShortcutComponent"}]}]}""", "Panel");
        var component = ShortcutObject.Instance<ShortcutComponent>(template);
        Assert.Equal("Panel", component!.EngineObject.Name);
        // A component type that the template lacks gives null, not an exception.
        Assert.Null(ShortcutObject.Instance<Camera2>(template));
    }

    [Fact]
    public void Dialog_shortcuts_pass_their_fixed_ids()
    {
        var dialogs = (RecordingDialogs)ServiceLocator.Add<IUIDialogRepository>(new RecordingDialogs());
        ShortcutObject.Alert(H("NetWorkError"));
        ShortcutComponent.Alert("title");
        // Both overloads open the dialog with the id of "Alert". The first passes a message id and
        // no arguments; the second passes its texts joined by slashes, with the null one printed
        // as nothing after "OK/", and its argument list as [x].
        Assert.Equal([$"Open {H("Alert")} {H("NetWorkError")}  False []", $"Open {H("Alert")} title/description/OK/  False [x]"], dialogs.Calls);
    }

    [Fact]
    public void Absent_services_fail_except_for_the_plain_object_notification_and_loading_hide()
    {
        // No service is registered in this test. The plain object's notification and loading hide
        // return quietly, while the component's versions of the same two throw. Showing the
        // loading and changing scene throw on the plain object too. Giving both bases the same
        // null handling would break this test.
        ShortcutObject.Notify("ignored");
        ShortcutObject.HideLoading();
        Assert.Throws<NullReferenceException>(() => ShortcutComponent.Notify("fails"));
        Assert.Throws<NullReferenceException>(ShortcutComponent.HideLoading);
        Assert.Throws<NullReferenceException>(() => ShortcutObject.Loading());
        Assert.Throws<NullReferenceException>(() => ShortcutObject.FromNative("$/Root/Battle", null));
    }

    [Fact]
    public void Answering_with_a_next_url_needs_a_stored_header()
    {
        var native = (RecordingNative)ServiceLocator.Add<INativeApplication>(new RecordingNative());
        // The native service exists at this point but has no request header, and that alone makes
        // the answer fail. The single entry in Calls at the end shows that the failed attempt
        // never reached the service.
        Assert.Throws<NullReferenceException>(() => ShortcutObject.Answer("https://next.test/"));
        native.NativeRequestCommonInfo = new NativeRequestCommonHeaderInfo();
        ShortcutObject.Answer("https://next.test/");
        Assert.Equal(["Return Success  next=https://next.test/"], native.Calls);
    }

    /// <summary>A component type the test template does not carry.</summary>
    public sealed class Camera2 : Behaviour
    {
    }
}
