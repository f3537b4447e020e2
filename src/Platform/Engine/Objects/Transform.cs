using System.Numerics;

namespace Platform.Engine.Objects;

/// <summary>
/// Pose and place in the hierarchy of an engine object. Local values are relative to the parent; world
/// values are computed through the parents (row vectors, as System.Numerics: world = local * parentWorld).
/// The world scale (<see cref="LossyScale"/>) is the product of the local scales and ignores skew. World values are
/// kept until the transform or one of its parents changes: a change marks the transform and everything below it
/// stale, and the next read recomputes along the path to the first parent still up to date.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // Stale implies every descendant is stale too, so marking stops at the first stale one.
    private bool stale = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    private Vector3 lossyScale;

    public Transform? Parent
    {
        get => ParentTransform;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.ParentTransform is not null) t = t.ParentTransform;
            return t;
        }
    }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            MarkStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (localRotation == normalized) return;
            localRotation = normalized;
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            MarkStale();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = ParentTransform is null ? value : Vector3.Transform(value, ParentTransform.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = ParentTransform is null ? value : Quaternion.Inverse(ParentTransform.Rotation) * value;
    }

    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    internal Transform? ParentTransform { get; private set; }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalRotation = rotation;
        LocalPosition = position;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.ParentTransform)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of its scene), last among the
    /// siblings. With <paramref name="worldPositionStays"/> the world pose is kept, else the local pose.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, ParentTransform)) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"cannot parent \"{Name}\" to a destroyed object");
            if (parent.IsChildOf(this)) throw new InvalidOperationException($"cannot parent \"{Name}\" to itself or its descendant \"{parent.Name}\"");
        }
        var (worldPosition, worldRotation, worldScale) = worldPositionStays ? (Position, Rotation, LossyScale) : default;
        var scene = EngineObject.Scene;
        if (ParentTransform is null) scene.RemoveRoot(EngineObject);
        else ParentTransform.children.Remove(this);
        ParentTransform = parent;
        MarkStale();
        if (parent is null)
        {
            EngineObject.RootScene = scene;
            scene.AddRoot(EngineObject);
        }
        else
        {
            parent.children.Add(this);
        }
        if (worldPositionStays)
        {
            LocalRotation = parent is null ? worldRotation : Quaternion.Inverse(parent.Rotation) * worldRotation;
            localScale = parent is null ? worldScale : Divide(worldScale, parent.LossyScale);
            Position = worldPosition;
        }
        EngineObject.RefreshActive(parent?.EngineObject.ActiveInHierarchy ?? true);
        OnParentChanged();
    }

    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() =>
        ParentTransform is null ? EngineObject.Scene.RootIndexOf(EngineObject) : ParentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (ParentTransform is null)
        {
            EngineObject.Scene.MoveRoot(EngineObject, index);
            return;
        }
        var list = ParentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Takes the place of another transform of the same object (a plain one becoming a rect transform).</summary>
    internal void TakeOver(Transform old)
    {
        ParentTransform = old.ParentTransform;
        if (ParentTransform is not null) ParentTransform.children[ParentTransform.children.IndexOf(old)] = this;
        children.AddRange(old.children);
        foreach (var child in children) child.ParentTransform = this;
        old.children.Clear();
        localRotation = old.localRotation;
        localScale = old.localScale;
        LocalPosition = old.LocalPosition;
        // The children were up to date under the old transform; this one starts stale, so mark them by hand.
        stale = true;
        foreach (var child in children) child.MarkStale();
    }

    /// <summary>Marks the world values of this transform and of everything below it stale.</summary>
    private protected void MarkStale()
    {
        if (stale) return;
        stale = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    /// <summary>Brings the world values up to date, parents first.</summary>
    private protected void Refresh()
    {
        if (!stale) return;
        var parent = ParentTransform;
        parent?.Refresh();
        RefreshOwn();
        var local = LocalMatrix;
        if (parent is null) (localToWorld, worldRotation, lossyScale) = (local, localRotation, localScale);
        else (localToWorld, worldRotation, lossyScale) = (local * parent.localToWorld, Quaternion.Normalize(parent.worldRotation * localRotation), parent.lossyScale * localScale);
        stale = false;
    }

    /// <summary>Values of a subclass that depend on the parent, recomputed before the world matrix.</summary>
    private protected virtual void RefreshOwn()
    {
    }

    /// <summary>Takes this transform out of its parent's children (or its scene's roots) for destruction.</summary>
    internal void Detach()
    {
        if (ParentTransform is null) EngineObject.RootScene.RemoveRoot(EngineObject);
        else ParentTransform.children.Remove(this);
    }

    private protected virtual void OnParentChanged() => NotifyParentChanged(this);

    private static void NotifyParentChanged(Transform t)
    {
        foreach (var c in t.EngineObject.Components.ToArray())
            if (c is Behaviour { IsEnabledAndActive: true } b) b.World.Lifecycle.Call(b, Behaviour.Hook.ParentChanged);
        foreach (var child in t.children.ToArray()) NotifyParentChanged(child);
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
