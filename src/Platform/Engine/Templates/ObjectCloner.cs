using Platform.Engine.Objects;

namespace Platform.Engine.Templates;

/// <summary>
/// Copies live objects the way templates instantiate: references inside the copied tree point into the copy,
/// references to anything else (outside objects, assets) are kept as they are.
/// </summary>
internal static class ObjectCloner
{
    public static T Clone<T>(T original, Transform? parent, bool worldPositionStays) where T : ObjectBase
    {
        if (original.IsDestroyed) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        var source = original switch
        {
            EngineObject o => o,
            Component c => c.EngineObject,
            _ => throw new ArgumentException($"cannot copy a {original.GetType().Name}", nameof(original)),
        };
        var template = Template.FromObject(source);
        var copy = template.InstantiateRoots(original.World, parent, worldPositionStays, "(Clone)")[0];
        if (parent is null || worldPositionStays)
            copy.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
        if (original is EngineObject) return (T)(ObjectBase)copy;
        var index = source.Components.ToList().IndexOf((Component)(ObjectBase)original);
        return (T)(ObjectBase)copy.Components[index];
    }
}
