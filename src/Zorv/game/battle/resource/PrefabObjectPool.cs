using Platform.Engine.Objects;

namespace Zorv.Game.Battle.Resource;

/// <summary>
/// Instances of one template component under one parent. An instance is free while its object is inactive: it goes
/// back to the pool by deactivating itself. The pool never destroys instances; they die with the parent.
/// </summary>
public sealed class PrefabObjectPool<T> where T : Component
{
    private readonly List<T> cacheObject = [];
    private T? original;
    private Transform? parent;

    public PrefabObjectPool(T original, Transform parent) => Initialize(original, parent);

    /// <summary>Every instance made, in creation order.</summary>
    public IReadOnlyList<T> Objects => cacheObject;

    public void Initialize(T template, Transform parentTransform)
    {
        ArgumentNullException.ThrowIfNull(template);
        original = template;
        parent = parentTransform;
    }

    /// <summary>The first inactive instance, activated; a new one under the parent when all are in use.</summary>
    public T GetObject()
    {
        foreach (var cached in cacheObject)
        {
            if (cached == null || cached.EngineObject.ActiveSelf) continue;
            cached.EngineObject.SetActive(true);
            return cached;
        }
        var created = ObjectBase.Instantiate(original!, parent);
        created.EngineObject.SetActive(true);
        cacheObject.Add(created);
        return created;
    }
}
