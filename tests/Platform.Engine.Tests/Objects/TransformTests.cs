/*
 * Checks how positions, rotations and scales combine down a parent chain, how rect transforms get
 * their rectangle from anchors, and that world values already read once are renewed after a change
 * higher up. Two tests start from the parent and child built by Pair, whose quarter turn and
 * double scale make a wrong order of scale, rotation and translation show in the numbers.
 * Positions are mostly compared through Near, since rotations leave small float errors.
 */
using System.Numerics;
using Platform.Engine.Objects;

namespace Platform.Engine.Tests.Objects;

public sealed class TransformTests : WorldTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent doubles, turns a quarter about z, then shifts by 10 in x, so the child's local
    /// (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0), and lands at (10, 2, 0) in the world.
    /// </summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        var parent = new EngineObject("P").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new EngineObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        return (parent, child);
    }

    [Fact]
    public void World_pose_goes_through_the_parents()
    {
        var (parent, child) = Pair();
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // Setting a world position runs the parent's steps backwards: (10, 4, 0) less the shift is
        // (0, 4, 0), turned back (4, 0, 0), halved (2, 0, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
        Near(new Vector3(10, 4, 0), parent.TransformPoint(child.LocalPosition));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose()
    {
        var (parent, child) = Pair();
        var other = new EngineObject("O").Transform;
        other.LocalPosition = new Vector3(0, 5, 0);

        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Assert.True(Quaternion.Dot(parent.Rotation, child.Rotation) > 0.9999f);

        // The new parent only shifts by 5 in y, so keeping world y at 2 needs a local y of -3.
        Near(new Vector3(10, -3, 0), child.LocalPosition);

        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(10, -3, 0), child.LocalPosition);
        // The kept local (10, -3, 0) doubles to (20, -6, 0), turns to (6, 20, 0) and shifts to
        // (16, 20, 0).
        Near(new Vector3(16, 20, 0), child.Position);
        Assert.Equal(["P", "C"], new[] { parent.Name, parent.GetChild(0).Name });
        // The child already hangs below the parent, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    private sealed class DimensionsWatcher : Behaviour
    {
        public int Changes;

        protected override void OnRectTransformDimensionsChange() => Changes++;
    }

    [Fact]
    public void Rect_transform_computes_its_rectangle_from_anchors_and_reports_size_changes()
    {
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).RectTransform!;
        canvas.SizeDelta = new Vector2(640, 1136);
        var panel = new EngineObject("Panel", typeof(RectTransform)).RectTransform!;
        panel.SetParent(canvas, false);
        var watcher = panel.EngineObject.AddComponent<DimensionsWatcher>();

        // Stretched horizontally with 10 px margins, fixed 100 px high at the top.
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        panel.SizeDelta = new Vector2(-20, 100);
        panel.AnchoredPosition = new Vector2(0, -5);
        // The anchors span the canvas width, so the width is 640 - 20 = 620; they meet in y, so
        // the height is the plain 100. The rectangle is relative to the pivot at the top middle,
        // hence x from -310 and y from -100.
        Assert.Equal(new Rect(-310, -100, 620, 100), panel.Rect);
        Near(new Vector3(0, 568 - 5, 0), panel.LocalPosition);
        Assert.Equal(new Vector2(10, -105), panel.OffsetMin);
        Assert.Equal(new Vector2(-10, -5), panel.OffsetMax);

        var before = watcher.Changes;
        canvas.SizeDelta = new Vector2(800, 1136);
        Assert.Equal(780, panel.Rect.Width);
        Assert.Equal(before + 1, watcher.Changes);
        // The panel's anchors share one y, so a new canvas height moves it without resizing it,
        // and no report may come.
        canvas.SizeDelta = new Vector2(800, 1000);
        Assert.Equal(before + 1, watcher.Changes);

        // The canvas top now lies at y = 500, so a local y of 0 reads back as an anchored y of
        // -500.
        panel.LocalPosition = new Vector3(0, 0, 3);
        Assert.Equal(new Vector2(0, -500), panel.AnchoredPosition);
    }

    [Fact]
    public void Kept_world_values_follow_every_change_above_them()
    {
        // A chain root > a > b > leaf, read after each change and checked against the local matrices composed afresh.
        var chain = new Transform[4];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = new EngineObject($"T{i}").Transform;
            if (i > 0) chain[i].SetParent(chain[i - 1], false);
            chain[i].LocalPosition = new Vector3(i, 1, 0);
        }
        var other = new EngineObject("Other").Transform;
        other.LocalPosition = new Vector3(0, 0, 5);
        void Check()
        {
            var expected = Matrix4x4.Identity;
            // Numerics matrices act on row vectors, so the product starts with the leaf's matrix
            // and each parent is multiplied on the right.
            for (var t = chain[3]; t is not null; t = t.Parent) expected *= t.LocalMatrix;
            Near(expected.Translation, chain[3].Position);
            var kept = chain[3].LocalToWorldMatrix;
            Near(new Vector3(expected.M11, expected.M12, expected.M21), new Vector3(kept.M11, kept.M12, kept.M21));
        }
        Check();
        chain[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Check();
        chain[0].LocalScale = new Vector3(2, 2, 2);
        Check();
        Assert.Equal(new Vector3(2, 2, 2), chain[3].LossyScale);
        // Two changes at different depths come before one read, so the leaf must pick up both.
        chain[2].LocalPosition = new Vector3(-3, 0, 1);
        chain[0].LocalPosition = new Vector3(10, 0, 0);
        Check();
        chain[1].SetParent(other, false);
        Check();
        chain[1].SetParent(chain[0], true);
        Check();
        Assert.Equal(Quaternion.Identity, chain[0].Rotation);

        // A rect child anchored to the top-right corner moves when its parent's size changes.
        var panel = new EngineObject("Panel", typeof(RectTransform)).RectTransform!;
        var badge = new EngineObject("Badge", typeof(RectTransform)).RectTransform!;
        badge.SetParent(panel, false);
        (badge.AnchorMin, badge.AnchorMax, badge.AnchoredPosition) = (Vector2.One, Vector2.One, Vector2.Zero);
        Near(new Vector3(50, 50, 0), badge.Position);
        panel.SizeDelta = new Vector2(300, 100);
        Near(new Vector3(150, 50, 0), badge.Position);
        // The panel's pivot point stays at the origin, so with the pivot in the corner the top
        // right moves from (150, 50) to the full size, (300, 100).
        panel.Pivot = Vector2.Zero;
        Near(new Vector3(300, 100, 0), badge.Position);
        var converted = new EngineObject("Plain");
        converted.Transform.LocalPosition = new Vector3(7, 0, 0);
        var inside = new EngineObject("Inside").Transform;
        inside.SetParent(converted.Transform, false);
        Near(new Vector3(7, 0, 0), inside.Position);
        // Adding a RectTransform gives an existing plain object a new transform; the child
        // attached before must follow that one.
        converted.AddComponent<RectTransform>().LocalPosition = new Vector3(9, 0, 0);
        Near(new Vector3(9, 0, 0), inside.Position);
    }
}
