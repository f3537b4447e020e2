/*
 * Covers message dialogs from opening to the result, and the fatal error dialog that reports to
 * the host. A dialog is fetched by hashed id, filled from a message row or from literal texts, and
 * plays "Open" and then "Close" on a FakePlayer. Tests end those states through EndAnimation,
 * since the upper touch guard and the result callback depend on them. The fatal tests add an
 * exception handler and raise errors through the world's log.
 */
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Core.Exceptions;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Model;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.UI;

[Collection(KernelCollection.Name)]
public sealed class UIDialogTests : IDisposable
{
    private static readonly long Confirm = HashUtils.Create("Confirm");
    private static readonly long Fatal = HashUtils.Create("FatalError");
    private static readonly long Download = HashUtils.Create("ConfirmDownloadSize");

    /// <summary>
    /// Alert has a row but its address has no template, which gives a known id without a usable
    /// dialog. FatalError appears in both tables: once for the dialog's address and once for its
    /// texts.
    /// </summary>
    private const string Rows = """
    {
      "Config": [ { "Name": "UILayerPath", "Value": "Local/UI/UILayer.prefab" } ],
      "DefaultDialog": [
        { "Id": "Confirm", "Address": "Local/UI/ConfirmDialog.prefab" },
        { "Id": "FatalError", "Address": "Local/UI/FatalErrorDialog.prefab" },
        { "Id": "Alert", "Address": "Local/UI/NoSuchDialog.prefab" }
      ],
      "DialogMessage": [
        { "Id": "ConfirmDownloadSize", "Title": "ダウンロード", "Description": "[[0]]MBのデータを<br>ダウンロードします。[[1]]", "Decision": "OK", "Cancel": "キャンセル" },
        { "Id": "FatalError", "Title": "エラー", "Description": "エラーが発生しました。[[0]]", "Decision": "OK", "Cancel": "" }
      ]
    }
    """;

    /// <summary>A dialog with both guards, four texts and the buttons bound to its handlers, played by a fake player.</summary>
    internal static string DialogTemplate(Type dialog) => """
    {"objects":[{"name":"Dialog","transform":{"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},
      "components":[{"id":1,"type":"Zorv.Tests.Presentation.UI.FakePlayer"},
        {"id":2,"type":"DIALOG","fields":{"animationPlayer":{"ref":1},"TouchGuardUnder":{"ref":10},"TouchGuardOver":{"ref":20},
          "Title":{"ref":31},"Description":{"ref":41},"Decision":{"ref":51},"Cancel":{"ref":61},"AddInfoTop":{"ref":70}}}],
      "children":[
        {"id":10,"name":"TouchGuardUnder","transform":{"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},"components":[{"type":"Platform.Engine.UI.Image"}]},
        {"name":"Title","components":[{"id":31,"type":"Platform.Engine.UI.Text"}]},
        {"name":"Description","components":[{"id":41,"type":"Platform.Engine.UI.Text"}]},
        {"name":"DecisionButton","components":[{"type":"Platform.Engine.UI.Image"},
          {"type":"Platform.Engine.UI.Button","fields":{"OnClick":{"Calls":[{"Target":{"ref":2},"Method":"OnClickDecision"}]}}}],
          "children":[{"name":"Label","components":[{"id":51,"type":"Platform.Engine.UI.Text"}]}]},
        {"name":"CancelButton","children":[{"name":"Label","components":[{"id":61,"type":"Platform.Engine.UI.Text"}]}]},
        {"id":70,"name":"AddInfo"},
        {"id":20,"name":"TouchGuardOver","transform":{"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},"components":[{"type":"Platform.Engine.UI.Image"}]}]}]}
    """.Replace("DIALOG", dialog.FullName);

    private readonly UIWorld _world = new(
    [
        Template("Local/UI/ConfirmDialog.prefab", DialogTemplate(typeof(UIConfirmDialog))),
        Template("Local/UI/FatalErrorDialog.prefab", DialogTemplate(typeof(UIFatalErrorDialog))),
    ], Rows);

    private readonly UIDialogRepository _dialogs;

    public UIDialogTests()
    {
        // Must come before the repository starts, as the dialog templates contain a FakePlayer.
        _world.World.World.ComponentTypes.Register<FakePlayer>();
        _dialogs = _world.Start<IUIDialogRepository, UIDialogRepository>(UIDialogRepositoryFactory.Create());
    }

    public void Dispose() => _world.Dispose();

    private UIConfirmDialog ConfirmDialog => (UIConfirmDialog)_dialogs.Get(Confirm)!;

    private static FakePlayer Player(UIDialogBase dialog) => dialog.GetComponent<FakePlayer>()!;

    /// <summary>Lets the running state of the dialog's animation reach its end.</summary>
    private void EndAnimation(UIDialogBase dialog)
    {
        Player(dialog).Time = 1;
        _world.Step();
    }

    /// <summary>
    /// Replacement runs index by index over the whole text, so a value may bring in a marker with a
    /// higher index: "[[0]]!" becomes "&lt;[[1]]&gt;!" and then "&lt;x&gt;!". Markers without a
    /// value stay as they are, null replaces nothing, and "[[10]]" is not mistaken for "[[1]]"
    /// because the brackets are part of the match.
    /// </summary>
    [Theory]
    [InlineData("[[0]]と[[1]]", null, "[[0]]と[[1]]")]
    [InlineData("[[0]]と[[1]]", new[] { "一" }, "一と[[1]]")]
    [InlineData("[[1]]-[[0]]-[[1]]", new[] { "A", "B" }, "B-A-B")]
    [InlineData("[[0]]!", new[] { "<[[1]]>", "x" }, "<x>!")]
    [InlineData("[[1]]", new[] { "[[0]]", "y" }, "y")]
    [InlineData("[[10]] [[1]]", new[] { "a", "b" }, "[[10]] b")]
    public void Markers_are_filled_in_index_order(string description, string[]? replacements, string expected) =>
        Assert.Equal(expected, DialogViewModel.ConvertDescription(description, replacements));

    [Fact]
    public void Each_open_fills_a_copy_of_the_row_and_the_widget_alone_turns_br_into_a_line_break()
    {
        var dialog = ConfirmDialog;
        Assert.Same(_world.Layer.Dialog, dialog.Transform.Parent);
        Assert.False(dialog.EngineObject.ActiveSelf);
        // The template does set AddInfoTop, so the field was cleared and its object hidden while
        // the dialog was being set up. The search passes true to include inactive objects.
        Assert.Null(dialog.AddInfoTop);
        Assert.False(dialog.EngineObject.GetComponentsInChildren<Transform>(true).Single(t => t.Name == "AddInfo").EngineObject.ActiveSelf);

        _dialogs.Open(Confirm, Download, null, null, ["1.50", "？"]);
        // Open does not write the texts itself; they reach the widgets on the next step.
        Assert.Equal("", dialog.Description!.Value);
        _world.Step();
        Assert.Equal(("ダウンロード", "1.50MBのデータを\nダウンロードします。？", "OK", "キャンセル"), (dialog.Title!.Value, dialog.Description.Value, dialog.Decision!.Value, dialog.Cancel!.Value));
        // The view model keeps "<br>"; only the text shown by the widget has the line break.
        Assert.Equal("1.50MBのデータを<br>ダウンロードします。？", dialog.ViewModel!.DialogMessage!.Description);

        _dialogs.Open(Confirm, Download, null, null, ["300"]);
        _world.Step();
        // Only one value is given this time, so "[[1]]" shows again. Had the first open changed
        // the row itself, the earlier "？" would still be there.
        Assert.Equal("300MBのデータを\nダウンロードします。[[1]]", dialog.Description.Value);
        var row = ServiceLocator.Get<IDataModelContainer>()!.CommonMaster.DialogMessageTable.FindById(Download);
        Assert.Equal("[[0]]MBのデータを<br>ダウンロードします。[[1]]", row.Description);
    }

    [Fact]
    public void The_upper_guard_covers_the_buttons_until_Open_ends_and_the_result_comes_after_Close()
    {
        var dialog = ConfirmDialog;
        var over = dialog.TouchGuardOver!;
        var events = new List<string>();
        _dialogs.Open(Confirm, "確認", "よろしいですか？", "はい", "いいえ", null, result => events.Add($"result {result}"), null);
        Assert.True(dialog.EngineObject.ActiveSelf && over.ActiveSelf && dialog.TouchGuardUnder!.ActiveSelf);
        Assert.Equal("Open", Player(dialog).Played[^1]);
        // Steps alone do not end "Open": the fake player's time stays at 0 until the test moves
        // it.
        _world.Step(3);
        Assert.True(over.ActiveSelf);
        EndAnimation(dialog);
        Assert.False(over.ActiveSelf);

        dialog.OnClickCancel();
        Assert.True(over.ActiveSelf);
        Assert.Equal("Close", Player(dialog).Played[^1]);
        // The result waits for the end of "Close", so a step in the middle of it must leave events
        // empty.
        _world.Step();
        Assert.Empty(events);
        EndAnimation(dialog);
        Assert.Equal(["result Cancel"], events);
        Assert.False(dialog.EngineObject.ActiveSelf);

        // A second close while one runs answers the first at once; the hidden dialog then closes at once too.
        _dialogs.Open(Confirm, Download, null, result => events.Add($"again {result}"), null);
        EndAnimation(dialog);
        dialog.OnClickCancel();
        // The same result callback is heard twice: with Cancel, as the running close is finished
        // early, then with Decision for this call. The callback passed here runs last.
        dialog.Close(UIDialogResult.Decision, () => events.Add("closed"));
        Assert.Equal(["result Cancel", "again Cancel", "again Decision", "closed"], events);
    }

    [Fact]
    public void Reopening_during_the_close_animation_answers_the_old_caller_first_and_then_opens_for_the_new_one()
    {
        var dialog = ConfirmDialog;
        var events = new List<string>();
        _dialogs.Open(Confirm, Download, null, r => events.Add($"first {r}"), ["1"]);
        EndAnimation(dialog);
        // The result callback and the close callback are separate; the result is delivered first.
        dialog.Close(UIDialogResult.Decision, () => events.Add("first closed"));
        _world.Step();

        _dialogs.Open(Confirm, Download, null, r => events.Add($"second {r}"), ["2"]);
        Assert.Equal(["first Decision", "first closed"], events);
        Assert.True(dialog.EngineObject.ActiveSelf && dialog.TouchGuardOver!.ActiveSelf);
        EndAnimation(dialog);
        // Ending the new "Open" must not hide the dialog, which it would if the hiding step of the
        // earlier close were still pending.
        Assert.True(dialog.EngineObject.ActiveSelf);
        Assert.False(dialog.TouchGuardOver.ActiveSelf);

        // Opening while open only replaces the callback: that caller never hears.
        _dialogs.Open(Confirm, Download, null, r => events.Add($"third {r}"), ["3"]);
        EndAnimation(dialog);
        dialog.OnClickCancel();
        EndAnimation(dialog);
        Assert.Equal(["first Decision", "first closed", "third Cancel"], events);
        Assert.False(dialog.EngineObject.ActiveSelf);
    }

    [Fact]
    public void A_close_asked_during_the_open_animation_keeps_the_upper_guard_up()
    {
        var dialog = ConfirmDialog;
        _dialogs.Open(Confirm, Download, null, null, null);
        // "Open" is cut short here, and its ending normally lowers the upper guard. The guard must
        // still be up afterwards, or the buttons could be pressed while the dialog closes.
        dialog.Close(UIDialogResult.Cancel, null);
        Assert.True(dialog.TouchGuardOver!.ActiveSelf);
        Assert.True(dialog.IsClosing);
    }

    [Fact]
    public void Unknown_dialog_and_message_ids_are_key_not_found()
    {
        // Two lookups can fail: Alert is listed but has no loaded dialog, while the second call
        // has a good dialog and an unknown message.
        Assert.Throws<KeyNotFoundException>(() => _dialogs.Open(HashUtils.Create("Alert"), Download, null, null, null));
        Assert.Throws<KeyNotFoundException>(() => _dialogs.Open(Confirm, HashUtils.Create("NoSuchMessage"), null, null, null));
    }

    [Fact]
    public void The_fatal_dialog_opens_once_per_fatal_error_and_its_decision_sends_every_error_after_its_close()
    {
        var handler = (ExceptionHandler)ServiceLocator.Add(ExceptionHandlerFactory.Create());
        // The recording services show that a fatal error removes the loading display and the fade,
        // either of which could cover the dialog.
        var loading = ServiceLocator.Add<IUILoadingRepository>(new Zorv.Tests.Core.Shortcuts.RecordingLoading());
        var fades = ServiceLocator.Add<IUIFadeRepository>(new Zorv.Tests.Core.Shortcuts.RecordingFades());
        var fatal = (UIFatalErrorDialog)_dialogs.Get(Fatal)!;
        _world.World.World.Log.Exception(new InvalidOperationException("one"));
        Assert.Equal(["UnDisplayForce"], ((Zorv.Tests.Core.Shortcuts.RecordingLoading)loading).Calls);
        Assert.Equal(["FadeInForce"], ((Zorv.Tests.Core.Shortcuts.RecordingFades)fades).Calls);
        _world.World.World.Log.Exception(new InvalidOperationException("two"));
        // The second error arrives while the dialog is up, so it is only collected and "Open" is
        // not played again.
        Assert.Equal(["Open"], Player(fatal).Played);
        _world.Step();
        // The marker stays in the text because the fatal dialog is opened without a value for it.
        Assert.Equal("エラーが発生しました。[[0]]", fatal.Description!.Value);
        EndAnimation(fatal);

        fatal.OnClickDecision();
        _world.Step();
        // The host hears nothing until "Close" has ended; then one "Failed" message carries both
        // errors.
        Assert.Empty(_world.Host.Sent);
        EndAnimation(fatal);
        var sent = Assert.Single(_world.Host.Sent);
        Assert.Equal("Failed", sent.Name);
        Assert.Contains("InvalidOperationException: one", sent.Parameter);
        Assert.Contains("InvalidOperationException: two", sent.Parameter);
        Assert.False(fatal.EngineObject.ActiveSelf);

        // Closed another way, the dialog opens again for the next fatal error.
        _world.World.World.Log.Exception(new InvalidOperationException("three"));
        Assert.True(fatal.EngineObject.ActiveSelf);
        fatal.Close(UIDialogResult.Cancel, null);
        EndAnimation(fatal);
        _world.World.World.Log.Exception(new InvalidOperationException("four"));
        Assert.True(fatal.EngineObject.ActiveSelf);
        // Opened for errors one, three and four, but not for two. The error list holds all four,
        // so sending a report does not empty it.
        Assert.Equal(3, Player(fatal).Played.Count(s => s == "Open"));
        Assert.Equal(4, handler.ErrorInfoList.Count);
    }

    [Fact]
    public void Without_a_fatal_dialog_the_host_gets_Failed_at_once_and_nothing_loops()
    {
        // A world of its own with an empty dialog table, so that looking up the fatal dialog
        // fails.
        using var world = new UIWorld(rows: """{ "Config": [ { "Name": "UILayerPath", "Value": "Local/UI/UILayer.prefab" } ], "DefaultDialog": [] }""");
        world.Start<IUIDialogRepository, UIDialogRepository>(UIDialogRepositoryFactory.Create());
        var handler = (ExceptionHandler)ServiceLocator.Add(ExceptionHandlerFactory.Create());
        world.World.World.Log.Exception(new InvalidOperationException("boom"));
        var sent = Assert.Single(world.Host.Sent);
        Assert.Equal("Failed", sent.Name);
        Assert.Contains("boom", sent.Parameter);
        Assert.Contains("no dialog has the id", sent.Parameter);
        // The two entries are the original error and the failed lookup. The lookup failure is
        // recorded without trying to open the dialog again, which would otherwise repeat forever.
        Assert.Equal(2, handler.ErrorInfoList.Count);
        Assert.Single(world.World.Log, e => e.Message.Contains("the FatalError dialog cannot open"));
        world.Step(3);
        Assert.Single(world.Host.Sent);
    }
}
