using System.Numerics;

namespace Platform.Engine.Objects;

/// <summary>
/// Pose and place in the hierarchy of an engine object. Local values are relative to the parent; world
/// values are computed through the parents (row vectors, as System.Numerics: world = local * parentWorld).
/// The world scale (<see cref="LossyScale"/>) is the product of the local scales and ignores skew.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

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
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 Position
    {
        get => ParentTransform is null ? LocalPosition : Vector3.Transform(LocalPosition, ParentTransform.LocalToWorldMatrix);
        set => LocalPosition = ParentTransform is null ? value : Vector3.Transform(value, ParentTransform.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => ParentTransform is null ? localRotation : Quaternion.Normalize(ParentTransform.Rotation * localRotation);
        set => LocalRotation = ParentTransform is null ? value : Quaternion.Inverse(ParentTransform.Rotation) * value;
    }

    public Vector3 LossyScale => ParentTransform is null ? localScale : ParentTransform.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix =>
        ParentTransform is null ? LocalMatrix : LocalMatrix * ParentTransform.LocalToWorldMatrix;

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
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var scene = EngineObject.Scene;
        if (ParentTransform is null) scene.RemoveRoot(EngineObject);
        else ParentTransform.children.Remove(this);
        ParentTransform = parent;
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
