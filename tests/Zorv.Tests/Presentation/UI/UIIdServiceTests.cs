/*
 * Drives the loading, notification and tap effect services through a real UI world and checks the
 * engine objects they leave behind. The test class holds one UIWorld, and each test starts the
 * service it needs with Start, which registers it and runs its start-up step. From there a test
 * calls the service, steps frames where time matters, and reads active flags, texts and positions.
 * The rows and templates come from UIWorld, so the ids used here have to match the Id texts in its
 * rows.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Zorv.Core.Hash;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;

namespace Zorv.Tests.Presentation.UI;

/// <summary>The services that build one hidden UI per master row: loading indicators, toasts and tap effects.</summary>
[Collection(KernelCollection.Name)]
public sealed class UIIdServiceTests : IDisposable
{
    /// <summary>
    /// Ids are hashes of the row names. "Basic" names both a loading row and a tap effect row in
    /// UIWorld.Rows, so this one value serves both services.
    /// </summary>
    private static readonly long Basic = HashUtils.Create("Basic");
    private static readonly long Connect = HashUtils.Create("Connect");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no count, queue or active
    /// flag carries over from one case to the next.
    /// </summary>
    private readonly UIWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Loading_indicators_count_their_callers_and_show_one_at_a_time()
    {
        var loading = _world.Start<IUILoadingRepository, UILoadingRepository>(UILoadingRepositoryFactory.Create());
        var basic = loading.Get(Basic)!.EngineObject;
        var connect = loading.Get(Connect)!.EngineObject;
        Assert.Same(_world.Layer.Loading, basic.Transform.Parent);
        Assert.False(basic.ActiveSelf || connect.ActiveSelf);
        // "Missing" has a row, but its address has no template. The service still starts, and the
        // lookup answers null.
        Assert.Null(loading.Get(HashUtils.Create("Missing")));

        // Two callers and one release leave 2 - 1 = 1, so the indicator stays up; the second
        // release brings the count to 0 and hides it.
        loading.Display(Basic);
        loading.Display(Basic);
        loading.UnDisplay();
        Assert.True(basic.ActiveSelf);
        loading.UnDisplay();
        Assert.False(basic.ActiveSelf);
        Assert.Equal((null, 0L, 0), (loading.CurrentDisplayLoading, loading.CurrentLoadingId, loading.LoadingStackCount));

        // A release with nothing shown leaves the count at 0 instead of taking it to -1.
        loading.UnDisplay();
        Assert.Equal(0, loading.LoadingStackCount);

        // Showing another id hides the former indicator and starts a new count: two Basic calls
        // and one Connect call give 1, not 3.
        loading.Display(Basic);
        loading.Display(Basic);
        loading.Display(Connect);
        Assert.Equal((false, true, 1), (basic.ActiveSelf, connect.ActiveSelf, loading.LoadingStackCount));

        // Pausing hides the object but keeps it as the current one, which is what lets the resume
        // bring it back.
        loading.PauseCurrent();
        Assert.False(connect.ActiveSelf);
        loading.ResumeCurrent();
        Assert.True(connect.ActiveSelf);
        // The count is 1 here, so this release clears the current indicator even though it is
        // paused, and the later resume finds nothing to show.
        loading.PauseCurrent();
        loading.UnDisplay();
        Assert.Null(loading.CurrentDisplayLoading);
        loading.ResumeCurrent();
        Assert.False(connect.ActiveSelf);

        // Two callers are outstanding, yet one forced release hides the indicator and resets id
        // and count together.
        loading.Display(Connect);
        loading.Display(Connect);
        loading.UnDisplayForce();
        Assert.Equal((false, null, 0L, 0), (connect.ActiveSelf, loading.CurrentDisplayLoading, loading.CurrentLoadingId, loading.LoadingStackCount));
    }

    [Fact]
    public void A_loading_id_without_an_indicator_is_key_not_found_and_the_count_never_goes_below_zero()
    {
        var loading = _world.Start<IUILoadingRepository, UILoadingRepository>(UILoadingRepositoryFactory.Create());
        var basic = loading.Get(Basic)!.EngineObject;
        loading.Display(Basic);
        // By the time the exception reaches the caller, the former indicator is already hidden and
        // its count is gone, so the failed call leaves nothing on screen.
        Assert.Throws<KeyNotFoundException>(() => loading.Display(HashUtils.Create("Missing")));
        Assert.False(basic.ActiveSelf);
        Assert.Equal(0, loading.LoadingStackCount);

        loading.UnDisplay();
        Assert.Equal((null, 0), (loading.CurrentDisplayLoading, loading.LoadingStackCount));
        Assert.Contains(_world.World.Log, e => e.Message.Contains("UnDisplay without a matching Display"));
        // A balanced pair after the surplus release must still show and hide; a count left at -1
        // would upset this pairing.
        loading.Display(Basic);
        loading.UnDisplay();
        Assert.False(basic.ActiveSelf);
    }

    /// <summary>
    /// Starts the notification service and returns it with its toast. The toast template's animator
    /// has no controller, so a one-second one is set here; that length decides how long a toast
    /// plays before the queue moves on.
    /// </summary>
    private (UINotificationRepository Service, UINotification Toast) StartToasts()
    {
        var service = _world.Start<IUINotificationRepository, UINotificationRepository>(UINotificationRepositoryFactory.Create());
        var toast = (UINotification)service.CurrentDisplayNotification!;
        toast.animator!.Controller = UIWorld.Controller("Toast", 1f);
        return (service, toast);
    }

    [Fact]
    public void Queued_toasts_follow_one_another_in_order_and_an_unqueued_one_cuts_in()
    {
        var (service, toast) = StartToasts();
        Assert.Same(_world.Layer.Notification, toast.Transform.Parent);
        Assert.False(toast.EngineObject.ActiveSelf);
        var shown = new List<string>();
        // Advances in frames of 0.1 seconds and notes the text whenever it differs from the last
        // one noted, so the list ends up as the order of toasts rather than one entry per frame.
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _world.Step(1, 0.1f);
                if (shown.Count == 0 || shown[^1] != toast.text!.Value) shown.Add(toast.text!.Value);
            }
        }

        // A toast that was never shown is not playing, so the first queued request shows at once.
        service.Display("一", true);
        Assert.True(toast.EngineObject.ActiveSelf && toast.IsPlay());
        service.Display("二", true);
        service.Display("三", true);
        // Five frames are 0.5 seconds, half of the first toast's clip, so the next request arrives
        // while it is still playing.
        Step(5);
        service.Display("割り込み", false);
        // Time 0 shows that the animation was restarted for the new text and did not run on from
        // the middle.
        Assert.Equal(0f, toast.animator!.GetCurrentAnimatorStateInfo().NormalizedTime);
        // Forty frames are 4 seconds, enough for the three remaining toasts of about one second
        // each.
        Step(40);
        // The toast that was cut short is not repeated, and the two queued ones survive the
        // interruption in their order.
        Assert.Equal(["一", "割り込み", "二", "三"], shown);
        Assert.False(toast.IsPlay());
        Assert.Empty(toast.MessageQueue);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("toast")]
    [InlineData("dialog")]
    [InlineData("busy")]
    public void The_back_button_shows_the_stored_text_at_once_whatever_is_on_screen(string shown)
    {
        var (_, toast) = StartToasts();
        if (shown == "toast") toast.Display("表示中");
        if (shown == "dialog")
        {
            var dialogs = _world.Start<IUIDialogRepository, UIDialogRepository>(UIDialogRepositoryFactory.Create());
            dialogs.Open(HashUtils.Create("Alert"), "確認", "本文", "OK", "", null, null, null);
            Assert.True(dialogs.Get(HashUtils.Create("Alert"))!.EngineObject.ActiveSelf);
        }
        // Deliver passes this flag on in the publish parameter, so the handler runs as if the host
        // were in the middle of processing.
        if (shown == "busy") _world.Host.IsProcessing = true;
        _world.Step();
        _world.Host.Deliver(UINotificationRepository.PushBackButtonCommand);
        // The text is the Description of the DisableBackButton row, with its tag and its [[0]]
        // mark left as stored.
        Assert.Equal("この画面では戻るボタンは使えません。<br>[[0]]", toast.text!.Value);
        Assert.Equal(0f, toast.animator!.GetCurrentAnimatorStateInfo().NormalizedTime);
        Assert.Empty(_world.Host.Sent);
    }

    [Fact]
    public void Without_a_Notification_row_the_service_start_names_the_table_and_the_row()
    {
        // The layer path stays in the rows because the UIWorld constructor starts the layer
        // service; without it the failure would come before the service under test.
        using var world = new UIWorld(rows: """{ "Config": [ { "Name": "UILayerPath", "Value": "Local/UI/UILayer.prefab" } ], "DefaultNotification": [] }""");
        var error = Assert.Throws<KeyNotFoundException>(() => world.Start<IUINotificationRepository, UINotificationRepository>(UINotificationRepositoryFactory.Create()));
        // The quotes matter: "DefaultNotification" contains the word Notification, so an unquoted
        // check for the row name would pass on the table name alone.
        Assert.Contains("\"DefaultNotification\"", error.Message);
        Assert.Contains("\"Notification\"", error.Message);
    }

    [Fact]
    public void A_tap_effect_moves_to_the_touch_in_canvas_space_and_unknown_ids_do_nothing()
    {
        var taps = _world.Start<IUITapEffectRepository, UITapEffectRepository>(UITapEffectRepositoryFactory.Create());
        var effect = taps.Get(Basic)!;
        Assert.Same(_world.Layer.TapEffect, effect.Transform.Parent);
        Assert.False(effect.EngineObject.ActiveSelf);
        _world.Step();

        taps.Display(Basic, new Vector2(100, 200));
        // The second call moves the same effect object, so the position checked below belongs to
        // this touch.
        taps.Display(Basic, new Vector2(300, 50));
        Assert.True(effect.EngineObject.ActiveSelf);
        // The overlay canvas spans the screen with its origin at the centre.
        var screen = new Vector2(Platform.Engine.Display.Screen.Width, Platform.Engine.Display.Screen.Height);
        // On the 1280 by 720 window this is (300 - 640, 50 - 360) = (-340, -310), divided by the
        // canvas scale factor.
        var expected = (new Vector2(300, 50) - screen / 2) / _world.Layer.RootCanvas!.ScaleFactor;
        var local = effect.Transform.LocalPosition;
        Assert.Equal(expected.X, local.X, 2);
        Assert.Equal(expected.Y, local.Y, 2);

        // "Missing" has a row without a template and "Nothing" has no row at all; both calls must
        // return without an exception.
        taps.Display(HashUtils.Create("Missing"), Vector2.Zero);
        taps.Display(HashUtils.Create("Nothing"), Vector2.Zero);
        Assert.Empty(_world.World.Exceptions);
    }
}
