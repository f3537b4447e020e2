/*
 * Exercises the tree of StateMachine nodes: how a path picks a target from the tree and its
 * current state, which hooks a change calls and in what order, and how events lead to a change.
 * The constructor builds one tree of recording nodes, initialises it from the root and clears the
 * hook log. Tests then make a state current, call ChangeState or an event method, and check the
 * returned node, the tree's Current and the hooks. The nodes share one hook list, which gives a
 * single order across the whole tree.
 */
using Zorv.Core.Hash;
using Zorv.Core.StateMachine;

namespace Zorv.Tests.Core.StateMachine;

[Collection(KernelCollection.Name)]
public sealed class StateMachineTests : IDisposable
{
    private readonly KernelWorld _world = new(withServices: false);
    private readonly List<string> _hooks = new();
    private readonly Node _root;
    private readonly Dictionary<string, Node> _nodes = new();

    /// <summary>A node that records its hooks, with the tree's current state at the time of each.</summary>
    private sealed class Node(string name, Node? parent, List<string> hooks) : StateMachine<object>(name, parent, null, new object())
    {
        /// <summary>
        /// Writing down Current at this moment lets a test prove that the new state is initialised
        /// while the old one is still current.
        /// </summary>
        protected internal override void Initialize() => hooks.Add($"{Name}.Initialize (current {Current?.Name})");

        protected internal override void Terminate() => hooks.Add($"{Name}.Terminate");

        protected internal override void Start(bool isForceChange) => hooks.Add($"{Name}.Start({isForceChange})");
    }

    // Root: Title, Battle, A (B, C)
    public StateMachineTests()
    {
        _root = Add("Root", null);
        Add("Title", _root);
        Add("Battle", _root);
        var a = Add("A", _root);
        Add("B", a);
        Add("C", a);
        // Initialising from the root, after all children are registered, leaves Root current. The
        // hooks this logs are cleared so that each test starts with an empty list.
        _root.InitializeRecursion(null);
        _hooks.Clear();
    }

    public void Dispose() => _world.Dispose();

    private Node Add(string name, Node? parent)
    {
        var node = new Node(name, parent, _hooks);
        parent?.ResisterState(node);
        // Keyed by name alone, so a second node with the same name replaces the first in this
        // dictionary, though not in the tree.
        _nodes[name] = node;
        return node;
    }

    private void MakeCurrent(string name)
    {
        // Uses the full path, which works from any current state, then drops the hooks of this
        // preparatory change.
        _root.ChangeState(_nodes[name].Path, false);
        _hooks.Clear();
    }

    /// <summary>
    /// Rows that start with "$/" are resolved from the top, and Root may be named or left out. The
    /// others start at the current state: from B, "C" is its sibling; from A, "/B" is its child. A
    /// trailing slash is accepted, but an empty step in the middle, as in "$/Root//Battle", finds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("B", "$/Root/Battle", "Battle")]
    [InlineData("B", "$/Battle", "Battle")]
    [InlineData("B", "$/Root/Battle/", "Battle")]
    [InlineData("B", "$$//Root/Battle", "Battle")]
    [InlineData("B", "C", "C")]
    [InlineData("B", "../Title", "Title")]
    [InlineData("B", "../../Title", "Title")]
    [InlineData("Title", "../Battle", "Battle")]
    [InlineData("A", "B", null)] // a bare name is a sibling: A has no sibling B
    [InlineData("A", "/B", "B")]
    [InlineData("Root", "$/Root/A/C", "C")]
    [InlineData("B", "X", null)]
    [InlineData("B", "$/Root//Battle", null)]
    [InlineData("B", "$/", null)]
    [InlineData("B", "", null)]
    [InlineData("B", null, null)]
    [InlineData("Root", "../Title", null)] // nothing to climb to from the top
    [InlineData("Root", "Title", null)] // the top has no siblings
    [InlineData("Root", "A/B", "B")]
    public void Paths_resolve_from_the_tree_and_its_current_state(string current, string? path, string? expected)
    {
        if (current != "Root") MakeCurrent(current);
        var before = _root.Current;

        var result = _nodes["Battle"].ChangeState(path, false); // the node called on only supplies the tree

        Assert.Equal(expected, result?.Name);
        // A path that finds nothing must return null and also leave the current state as it was.
        Assert.Same(expected == null ? before : _nodes[expected], _root.Current);
        Assert.Same(result, expected == null ? null : _root.GetState(_nodes[expected].Path));
    }

    [Fact]
    public void A_missing_sibling_is_logged_with_its_id()
    {
        MakeCurrent("B");

        Assert.Null(_root.ChangeState("X", false));

        // The text is compared exactly as the code logs it, spelling included.
        Assert.Contains(_world.Log, e => e.Message == $"stgate not found {HashUtils.Create("X")}");
    }

    [Fact]
    public void A_change_terminates_the_old_state_then_initialises_and_starts_the_new_one_before_it_becomes_current()
    {
        MakeCurrent("B");

        _root.ChangeState("$/Root/Title", false);

        // "current B" inside Title's Initialize shows that the switch comes after the hooks of the
        // new state have begun.
        Assert.Equal(new[] { "B.Terminate", "Title.Initialize (current B)", "Title.Start(False)" }, _hooks);
        Assert.Equal("$/Root/Title", _root.Current!.Path);
    }

    [Fact]
    public void Changing_to_the_current_state_calls_no_hook_unless_forced()
    {
        MakeCurrent("B");

        // The current state is returned even though nothing happened, so a null result still means
        // that no target was found.
        Assert.Same(_nodes["B"], _root.ChangeState("$/Root/A/B", false));
        Assert.Empty(_hooks);

        _root.ChangeState("$/Root/A/B", true);
        Assert.Equal(new[] { "B.Terminate", "B.Initialize (current B)", "B.Start(True)" }, _hooks);
    }

    [Fact]
    public void A_child_named_like_its_parent_is_not_reached_by_a_path_naming_both()
    {
        // Fetched before the next line, because adding another "A" replaces this entry in the
        // dictionary.
        var outer = _nodes["A"];
        var inner = Add("A", outer);
        // A node added after the tree was initialised is initialised separately, with the root's
        // common info.
        inner.InitializeRecursion(_root.InstanceCommonInfo);

        Assert.Same(outer, _root.ChangeState("$/Root/A/A", false));
    }

    [Fact]
    public void Events_of_the_current_state_name_their_target_path()
    {
        var next = HashUtils.Create("next");
        _nodes["B"].EventTable[next] = new StateEvent { NameHash = next, Name = "next", State = "$/Root/Battle" };
        MakeCurrent("B");

        // GetStateFromEvent only looks up the target and leaves B current; ExecuteEvent looks it
        // up and changes to it.
        Assert.Same(_nodes["Battle"], _nodes["B"].GetStateFromEvent(next));
        Assert.Same(_nodes["B"], _root.Current);
        Assert.Same(_nodes["Battle"], _nodes["B"].ExecuteEvent(next));
        Assert.Same(_nodes["Battle"], _root.Current);

        // Battle has no such event. Executing it returns null, whereas asking for the event itself
        // throws.
        Assert.Null(_nodes["Battle"].ExecuteEvent(next));
        Assert.Throws<NotImplementedException>(() => _nodes["Battle"].GetEvent(next));
        Assert.False(new StateEvent { NameHash = next }.IsExit());
        Assert.True(new StateEvent { NameHash = HashUtils.Create("$exit") }.IsExit());
    }

    [Fact]
    public void SetFirstState_enters_the_first_child_and_the_root_starts_current_and_initialised()
    {
        // This test builds its own tree with its own list, so the fixture's nodes do not mix into
        // the expected order.
        var journal = new List<string>();
        var top = new Node("Root", null, journal);
        top.ResisterState(new Node("First", top, journal));
        top.ResisterState(new Node("Second", top, journal));
        top.InitializeRecursion(null);
        Assert.Same(top, top.Current);

        top.SetFirstState();

        // Root is initialised as the current state but never started, then terminated when First
        // takes over. Second logs nothing, since a child is initialised only when it is entered.
        Assert.Equal(new[] { "Root.Initialize (current Root)", "Root.Terminate", "First.Initialize (current Root)", "First.Start(False)" }, journal);
        Assert.Throws<ArgumentException>(() => top.ResisterState(new Node("First", top, journal)));
    }
}
