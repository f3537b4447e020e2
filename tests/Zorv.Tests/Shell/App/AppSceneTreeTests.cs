/*
 * Checks how app-scene records turn into a tree of states and how the application moves through
 * that tree. Build makes a node tree from flat records, then a state machine over a recording
 * application, whose call list shows which states were entered. Paths and Errors read back the
 * resulting tree and the kernel's error log. The last test starts a step earlier, from JSON
 * settings held as assets, and feeds the records it reads into the same two building calls.
 */
using System.Text;
using System.Text.Json;
using Platform.Assets.Bundles;
using Platform.Engine.Logging;
using Zorv.Core.Hash;
using Zorv.Shell.App;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Shell.App;

[Collection(KernelCollection.Name)]
public sealed class AppSceneTreeTests : IDisposable
{
    private readonly KernelWorld _kernel = new();
    private readonly RecordingApplication _application = new();

    public void Dispose() => _kernel.Dispose();

    /// <summary>
    /// StateName is the part after the last slash: in "$/Root/Battle/Result" that slash is at index
    /// 13, so the name starts at 14 and is "Result". A path without a slash gives index -1, hence
    /// start 0 and the whole path.
    /// </summary>
    private static ApplicationStateMachineData Record(string path, params (string Name, string Target)[] events) => new()
    {
        StatePath = path,
        StateName = path[(path.LastIndexOf('/') + 1)..],
        EventList = [.. events.Select(e => new ApplicationStateMachineEventData { EventName = e.Name, StatePath = e.Target })],
    };

    private ApplicationScene Build(params ApplicationStateMachineData[] records)
    {
        var node = ApplicationStateMachineDataNode.CreateStateNode([.. records])!;
        return ApplicationStateMachineDataNode.CreateStateMachine<ApplicationScene, IApplication>(node, _application);
    }

    /// <summary>
    /// Lists a state before its children, so the expected arrays in Trees must be in depth-first
    /// order, not in record order.
    /// </summary>
    private static List<string> Paths(ApplicationScene root)
    {
        var paths = new List<string>();
        void Walk(Zorv.Core.StateMachine.StateMachine<IApplication> state)
        {
            paths.Add(state.Path);
            foreach (var child in state.StateTable.Values) Walk(child);
        }
        Walk(root);
        return paths;
    }

    /// <summary>
    /// The query runs anew at each enumeration, so it has to be read after Build to show what the
    /// build logged.
    /// </summary>
    private IEnumerable<string> Errors => _kernel.Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    /// <summary>
    /// Parents are found by full path, not by name or list position. In "child before parent",
    /// Result is listed ahead of Battle and still ends up below it; in "a name repeated higher up",
    /// the second Test must hang under the first and not under Root.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Trees => new()
    {
        // case, record paths in list order, the tree's paths depth first, errors logged
        { "ordered", ["$/Root", "$/Root/Blank", "$/Root/Battle", "$/Root/Battle/Result"], ["$/Root", "$/Root/Blank", "$/Root/Battle", "$/Root/Battle/Result"], [] },
        { "child before parent", ["$/Root", "$/Root/Battle/Result", "$/Root/Battle"], ["$/Root", "$/Root/Battle", "$/Root/Battle/Result"], [] },
        { "root not first", ["$/Root/Blank", "$/Root", "$/Root/Title"], ["$/Root", "$/Root/Blank", "$/Root/Title"], [] },
        { "a name repeated higher up", ["$/Root", "$/Root/Test", "$/Root/Test/Test"], ["$/Root", "$/Root/Test", "$/Root/Test/Test"], [] },
        { "no parent record", ["$/Root", "$/Root/Missing/Child"], ["$/Root"], ["app scene \"$/Root/Missing/Child\" has no parent record and is left out of the tree"] },
        { "siblings of one name", ["$/Root", "$/Root/Blank", "$/Root/Blank"], ["$/Root", "$/Root/Blank"], ["app scene \"$/Root/Blank\" is left out: its name is missing or taken by a sibling"] },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Records_become_a_tree_by_their_paths(string @case, string[] records, string[] tree, string[] errors)
    {
        var root = Build([.. records.Select(p => Record(p))]);
        Assert.True(tree.SequenceEqual(Paths(root)), @case + ": " + string.Join(", ", Paths(root)));
        Assert.Equal(errors, Errors);
        // Before any change of state the root itself is the current state.
        Assert.Same(root, root.Current);
    }

    [Fact]
    public void Entering_a_state_hands_it_to_the_application_and_events_lead_by_their_paths()
    {
        var root = Build(
            Record("$/Root"),
            Record("$/Root/Title", ("exsit", "$/Root/Home:after the title"), ("back", "$/Root/Title")),
            Record("$/Root/Home"));
        var title = (ApplicationScene)root.ChangeState("$/Root/Title", false)!;
        Assert.Equal("$/Root/Title", title.Data!.StatePath);

        // The event target was "$/Root/Home:after the title"; the colon and the text behind it are
        // dropped, and the hash is taken from the shortened path.
        var exit = title.GetEvent(AppSceneEventCommon.exsit);
        Assert.Equal("$/Root/Home", exit.State);
        Assert.Equal(HashUtils.Create("$/Root/Home"), exit.StateHash);
        Assert.Equal("$/Root/Home", root.Current!.ExecuteEvent(AppSceneEventCommon.exsit)!.Path);
        Assert.Empty(root.Current.EventTable);

        // The False in each call matches the flag given to ChangeState, and it is also what a move
        // by event reports.
        Assert.Equal(["Enter $/Root/Title False", "Enter $/Root/Home False"], _application.Calls);
    }

    [Fact]
    public void The_settings_of_three_addresses_make_one_list_in_order()
    {
        Assert.Equal(
            ["ZorvCom/Settings/AppScene.json", "ZorvCom/Settings/AppSceneRemote.json", "Settings/AppScene.json"],
            AppSceneSettingsReader.Addresses("Settings/AppScene.json"));

        static ContentAsset Setting(string address, params string[] paths) => new(
            address, AppSceneSettingsReader.StateMachineSettingType, "settings",
            Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new ApplicationStateMachineSetting { StateList = [.. paths.Select(p => Record(p))] })), []);

        using var assets = new AssetWorld(
        [
            Setting("ZorvCom/Settings/AppScene.json", "$/Root", "$/Root/Battle"),
            Setting("Settings/AppScene.json", "$/Root/Battle/Result"),
        ]);
        assets.Assets.Loaders.RegisterDataAsset<ApplicationStateMachineSetting>(nameof(ApplicationStateMachineSetting));

        // No asset exists for the AppSceneRemote address, so this also shows that a missing
        // setting is passed over while the other two are joined.
        var records = AppSceneSettingsReader.ReadStateList("Settings/AppScene.json");

        Assert.Equal(["$/Root", "$/Root/Battle", "$/Root/Battle/Result"], records.Select(r => r.StatePath));
        // Record leaves SettingAddress unset; the reader fills in the address each record came
        // from.
        Assert.Equal(["ZorvCom/Settings/AppScene.json", "ZorvCom/Settings/AppScene.json", "Settings/AppScene.json"], records.Select(r => r.SettingAddress));
        var root = ApplicationStateMachineDataNode.CreateStateMachine<ApplicationScene, IApplication>(ApplicationStateMachineDataNode.CreateStateNode(records)!, _application);
        // Result and its parent Battle come from different settings, so finding it proves that the
        // tree is built over the joined list.
        Assert.NotNull(root.GetState("$/Root/Battle/Result"));
    }
}
