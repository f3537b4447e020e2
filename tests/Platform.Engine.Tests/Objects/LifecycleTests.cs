/*
 * Checks when component hooks run as objects are created, enabled, moved in the hierarchy and
 * destroyed, and what queries and null comparisons answer meanwhile. Probes write entries such as
 * "A.Update" to a shared static journal, which Probe.Take returns and empties. A test therefore
 * calls Take to discard setup entries before the part it measures. Frames advance through
 * World.Step, and pending destruction is carried out at the end of one.
 */
using Platform.Engine.Objects;

namespace Platform.Engine.Tests.Objects;

public sealed class LifecycleTests : WorldTest
{
    /// <summary>Each scenario sets up, then runs frames; the journal is compared after the setup and after each frame.</summary>
    public static TheoryData<string> Scenarios => new(ScenarioTable.Keys);

    /// <summary>
    /// Expected[0] lists the entries made by the setup itself, and Expected[n] those of frame n. An
    /// empty list demands that no hook runs in that frame.
    /// </summary>
    private static readonly Dictionary<string, (Action<LifecycleTests> Setup, string[][] Expected)> ScenarioTable = new()
    {
        ["created on an active object"] = (t => new EngineObject("A").AddComponent<Probe>(),
        [
            ["A.Awake", "A.OnEnable"],
            ["A.Start", "A.Update", "A.LateUpdate"],
            ["A.Update", "A.LateUpdate"],
        ]),
        ["created disabled: awake only, starts when enabled"] = (t =>
        {
            var p = new EngineObject("A").AddComponent<Probe>();
            // AddComponent has already run Awake and OnEnable, so disabling adds OnDisable. Start
            // has not run yet and waits until the component is enabled again.
            p.Enabled = false;
            p.OnDestroyed = null;
            t.enableLater = p;
        },
        [
            ["A.Awake", "A.OnEnable", "A.OnDisable"],
            [],
            ["A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"],
        ]),
        ["created on an inactive object: deferred until activated"] = (t =>
        {
            var o = new EngineObject("A");
            // With the object inactive first, adding the component runs nothing; even Awake waits
            // for activation.
            o.SetActive(false);
            o.AddComponent<Probe>();
            t.activateLater = o;
        },
        [
            [],
            [],
            ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"],
        ]),
        ["created during an update: starts next frame"] = (t =>
        {
            var a = new EngineObject("A").AddComponent<Probe>();
            a.OnUpdate = self =>
            {
                // The frame check makes just one B. Its Awake and OnEnable run inside A's update,
                // but Start and the first update wait for frame 2, where B.Start comes before
                // A.Update.
                if (Platform.Engine.Loop.Time.FrameCount == 1) new EngineObject("B").AddComponent<Probe>();
            };
        },
        [
            ["A.Awake", "A.OnEnable"],
            ["A.Start", "A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate"],
            ["B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"],
        ]),
        ["destroyed during an update: gone at the end of the frame"] = (t =>
        {
            var a = new EngineObject("A").AddComponent<Probe>();
            a.OnUpdate = self =>
            {
                ObjectBase.Destroy(self.EngineObject);
                // The second request must have no effect: OnDisable and OnDestroy appear once
                // each.
                ObjectBase.Destroy(self.EngineObject);
            };
            // Destruction waits for the end of the frame, so in LateUpdate the object must not
            // compare equal to null yet.
            a.OnLate = self => Probe.Journal.Add(self.EngineObject == null ? "absent in late update" : "still answers");
        },
        [
            ["A.Awake", "A.OnEnable"],
            ["A.Start", "A.Update", "A.LateUpdate", "still answers", "A.OnDisable", "A.OnDestroy"],
            [],
        ]),
        ["destroying a parent destroys its children, parent first"] = (t =>
        {
            var parent = new EngineObject("P");
            parent.AddComponent<Probe>();
            var child = new EngineObject("C");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Probe>();
            // Although destruction is asked for before the first frame, that frame still runs in
            // full. Then OnDisable goes through parent and child before OnDestroy does.
            ObjectBase.Destroy(parent);
        },
        [
            ["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable"],
            ["P.Start", "C.Start", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate", "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"],
            [],
        ]),
        ["destroying a component keeps the object"] = (t =>
        {
            var o = new EngineObject("A");
            var p = o.AddComponent<Probe>();
            p.OnUpdate = self => ObjectBase.Destroy(self);
        },
        [
            ["A.Awake", "A.OnEnable"],
            ["A.Start", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"],
            [],
        ]),
        ["never-active object destroyed: no hooks"] = (t =>
        {
            var o = new EngineObject("A");
            o.SetActive(false);
            o.AddComponent<Probe>();
            // Awake never ran for this component, so destroying it must not run OnDisable or
            // OnDestroy either.
            ObjectBase.Destroy(o);
        },
        [
            [],
            [],
            [],
        ]),
    };

    /// <summary>
    /// A scenario fills one of these when it needs a change before its last frame. xUnit makes a
    /// new test instance per case, so they start out null.
    /// </summary>
    private Probe? enableLater;
    private EngineObject? activateLater;

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Hooks_run_in_engine_order(string scenario)
    {
        var (setup, expected) = ScenarioTable[scenario];
        setup(this);
        Assert.Equal(expected[0], Probe.Take());
        for (var frame = 1; frame < expected.Length; frame++)
        {
            // The change comes right before the last step, with no Take in between. The hooks it
            // triggers at once are thus compared together with those of that frame.
            if (frame == expected.Length - 1)
            {
                if (enableLater is not null) enableLater.Enabled = true;
                activateLater?.SetActive(true);
            }
            World.Step(0.01f);
            Assert.Equal(expected[frame], Probe.Take());
        }
        Assert.Empty(Logged);
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null_only_after_the_frame()
    {
        var o = new EngineObject("A");
        var p = o.AddComponent<Probe>();
        ObjectBase.Destroy(o);
        // Until the frame ends the object is only marked: it is alive, can still be queried and
        // does not equal null.
        Assert.True(o.IsAlive && o.IsDestroyPending);
        Assert.Same(p, o.GetComponent<Probe>());
        Assert.False(o == null || p == null);
        World.Step(0.01f);
        Assert.False(o!.IsAlive);
        // After the frame the reference is still there, but the bool conversion, Equals and the ==
        // operator all treat the object as gone.
        Assert.False((bool)o);
        Assert.True(o.Equals(null));
        Assert.True(o == null && p == null);
        Assert.Empty(World.Scenes.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void DestroyImmediate_runs_hooks_at_once_and_only_once()
    {
        var o = new EngineObject("A");
        var p = o.AddComponent<Probe>();
        // Destroying the object again from its own OnDestroy must neither recurse nor repeat
        // hooks. The second call below covers an object that is already dead.
        p.OnDestroyed = self => ObjectBase.DestroyImmediate(self.EngineObject);
        Probe.Take();
        ObjectBase.DestroyImmediate(o);
        ObjectBase.DestroyImmediate(o);
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], Probe.Take());
        Assert.True(o == null);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_that_much_engine_time()
    {
        var o = new EngineObject("A");
        ObjectBase.Destroy(o, 0.25f);
        // After two frames 0.2 has passed, short of 0.25, so the object lives. The third brings
        // 0.3 and removes it.
        Frames(2, 0.1f);
        Assert.True(o.IsAlive);
        Frames(1, 0.1f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Hooks_follow_execution_order_then_creation_order()
    {
        new EngineObject("N1").AddComponent<Probe>();
        new EngineObject("E1").AddComponent<EarlyProbe>();
        new EngineObject("N2").AddComponent<Probe>();
        new EngineObject("E2").AddComponent<EarlyProbe>();
        Probe.Take();
        World.Step(0.01f);
        var updates = Probe.Take().Where(e => e.EndsWith(".Update")).ToArray();
        // Early probes update first even though N1 was created before them. Within the same order,
        // creation decides.
        Assert.Equal(["E1.Update", "E2.Update", "N1.Update", "N2.Update"], updates);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_new_awake()
    {
        var parent = new EngineObject("P");
        var child = new EngineObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        World.Step(0.01f);
        Probe.Take();
        parent.SetActive(false);
        // Deactivating the parent changes the child's effective state but leaves its own flag set,
        // which is why reactivating the parent is enough to bring it back.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        World.Step(0.01f);
        parent.SetActive(true);
        World.Step(0.01f);
        // Neither Awake nor Start comes again, and the frame spent inactive leaves no entries.
        Assert.Equal(["C.OnDisable", "C.OnEnable", "C.Update", "C.LateUpdate"], Probe.Take());
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_update()
    {
        var thrower = new EngineObject("T").AddComponent<Probe>();
        thrower.OnUpdate = _ => throw new InvalidOperationException("boom");
        new EngineObject("B").AddComponent<Probe>();
        Probe.Take();
        Frames(2);
        var entries = Probe.Take();
        // B was created after the thrower, so its updates would be missing if the exception ended
        // the loop. The thrower stays enabled and throws in both frames, hence two log entries.
        Assert.Equal(2, entries.Count(e => e == "B.Update"));
        Assert.Equal(2, entries.Count(e => e == "B.LateUpdate"));
        Assert.Equal(2, Logged.Count);
        Assert.All(Logged, e =>
        {
            Assert.Equal(Logging.LogType.Exception, e.Type);
            Assert.Equal("System.InvalidOperationException: boom", e.Message);
            // The trace must lead back to the lambda that threw, whose frame carries this test's
            // name.
            Assert.Contains(nameof(An_exception_in_one_update_is_logged_and_the_others_still_update), e.StackTrace);
            Assert.IsType<InvalidOperationException>(e.Exception);
        });
    }

    [Fact]
    public void Queries_find_components_by_type_in_children_and_parents()
    {
        var root = new EngineObject("Root");
        var a = new EngineObject("A");
        a.Transform.SetParent(root.Transform);
        var hidden = new EngineObject("Hidden");
        hidden.Transform.SetParent(a.Transform);
        var hiddenProbe = hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        // Inactive objects are skipped unless asked for, so the sole probe, on the inactive
        // object, is not found.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(hiddenProbe, root.GetComponentInChildren<Probe>(includeInactive: true));
        var early = a.AddComponent<EarlyProbe>();
        // A query for Probe also finds an EarlyProbe.
        Assert.Same(early, root.GetComponentInChildren<Probe>());
        Assert.Equal([early, hiddenProbe], root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Same(hiddenProbe, hidden.GetComponentInParent<Probe>(includeInactive: true));
        // The search starts at the object itself, but that one is inactive, so the first match is
        // on its parent.
        Assert.Same(early, hidden.GetComponentInParent<Probe>());
        Assert.Same(a, EngineObject.Find("A"));
        Assert.Same(a, EngineObject.Find("/Root/A"));
        Assert.Null(EngineObject.Find("Hidden"));
        // A lookup by path from a transform reaches inactive objects, while EngineObject.Find
        // above does not.
        Assert.Same(hidden.Transform, root.Transform.Find("A/Hidden"));

        var b = new EngineObject("B");
        b.Transform.SetParent(root.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Equal(["B", "A"], root.Transform.Children.Select(c => c.Name));
        // Moving B to the front shifts A from index 0 to 1.
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_component_belongs_to_the_world_of_its_object_whichever_world_is_current()
    {
        var o = new EngineObject("Here");
        // Creating a second world makes it the current one, though the object was made in the
        // first. Components added now must still join the object's world, or they would be stepped
        // by the wrong loop.
        using var other = new EngineWorld();
        Assert.Same(other, EngineWorld.Current);
        var probe = o.AddComponent<Probe>();
        var rect = o.AddComponent<RectTransform>();
        Assert.Same(World, probe.World);
        Assert.Same(World, rect.World);
        other.Step(1f / 60);
        // This reads Journal without taking it, so the entries stay for the check after the second
        // step.
        Assert.DoesNotContain("Here.Update", Probe.Journal);
        World.Step(1f / 60);
        Assert.Contains("Here.Update", Probe.Journal);
    }
}
