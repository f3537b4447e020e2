using System.Numerics;
using Platform.Engine.Objects;

namespace Platform.Engine.Tests.Objects;

public sealed class TransformTests : WorldTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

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

        Near(new Vector3(10, -3, 0), child.LocalPosition);

        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(10, -3, 0), child.LocalPosition);
        Near(new Vector3(16, 20, 0), child.Position);
        Assert.Equal(["P", "C"], new[] { parent.Name, parent.GetChild(0).Name });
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
        Assert.Equal(new Rect(-310, -100, 620, 100), panel.Rect);
        Near(new Vector3(0, 568 - 5, 0), panel.LocalPosition);
        Assert.Equal(new Vector2(10, -105), panel.OffsetMin);
        Assert.Equal(new Vector2(-10, -5), panel.OffsetMax);

        var before = watcher.Changes;
        canvas.SizeDelta = new Vector2(800, 1136);
        Assert.Equal(780, panel.Rect.Width);
        Assert.Equal(before + 1, watcher.Changes);
        canvas.SizeDelta = new Vector2(800, 1000);
        Assert.Equal(before + 1, watcher.Changes);

        panel.LocalPosition = new Vector3(0, 0, 3);
        Assert.Equal(new Vector2(0, -500), panel.AnchoredPosition);
    }
}
