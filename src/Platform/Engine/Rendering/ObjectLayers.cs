using System.Runtime.CompilerServices;
using Platform.Engine.Objects;

namespace Platform.Engine.Rendering;

/// <summary>
/// The object layer (0..31) that camera culling masks select by. Objects start on <see cref="Default"/>;
/// UI objects are usually put on <see cref="UI"/>. Stored beside the object, since objects know nothing of rendering.
/// </summary>
public static class ObjectLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Everything = ~0;

    private static readonly ConditionalWeakTable<EngineObject, StrongBox<int>> s_layers = new();

    public static int GetLayer(this EngineObject engineObject) =>
        s_layers.TryGetValue(engineObject, out var box) ? box.Value : Default;

    public static void SetLayer(this EngineObject engineObject, int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        s_layers.AddOrUpdate(engineObject, new StrongBox<int>(layer));
    }

    /// <summary>Sets the layer of the object and everything below it.</summary>
    public static void SetLayerRecursively(this EngineObject engineObject, int layer)
    {
        engineObject.SetLayer(layer);
        foreach (var child in engineObject.Transform.Children) child.EngineObject.SetLayerRecursively(layer);
    }

    /// <summary>A culling mask holding the given layers.</summary>
    public static int Mask(params int[] layers) => layers.Aggregate(0, (mask, layer) => mask | (1 << layer));
}
