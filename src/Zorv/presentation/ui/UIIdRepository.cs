using Platform.Engine.Logging;
using Zorv.Core.Assets;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Repository;
using Zorv.Core.Services;

namespace Zorv.Presentation.UI;

/// <summary>
/// The scheme of the UI services that build one hidden instance per master row in advance: instances live on the
/// service's own layer under "AppEnd", and callers address them by the row's id (the name hash of its name).
/// </summary>
public abstract class UIIdRepository<TInstance> : SceneObjectRepository<TInstance>
    where TInstance : UIBase
{
    private readonly Dictionary<long, Handle> _idMap = [];

    /// <summary>The layer the instances are put on.</summary>
    protected abstract long LayerId { get; }

    /// <summary>The ids that have an instance.</summary>
    public IEnumerable<long> Ids => _idMap.Keys;

    public void Set(long id, Handle handle) => _idMap[id] = handle;

    /// <summary>The instance of an id, or null when the id has none.</summary>
    public TInstance? Get(long id) => _idMap.TryGetValue(id, out var handle) ? Get(handle) : null;

    /// <summary>Removes the instance and the id that maps to it.</summary>
    public override void Remove(Handle handle)
    {
        foreach (var id in _idMap.Where(pair => pair.Value == handle).Select(pair => pair.Key).ToArray()) _idMap.Remove(id);
        base.Remove(handle);
    }

    /// <summary>Drops only the id's mapping; the instance stays.</summary>
    public void Remove(long id) => _idMap.Remove(id);

    protected override void InitializeInstance(TInstance instance) => instance.InitializeUI();

    protected override void AttachInstance(TInstance instance, object? attachState) =>
        ServiceLocator.Get<IUILayerRepository>()!.AddLayer(LayerId, instance);

    protected override void TerminateInstance(TInstance instance) => instance.TerminateUI();

    /// <summary>One hidden instance per row whose address the catalog holds, in row order; other rows are skipped.</summary>
    protected void AddRows(IEnumerable<(long Id, string? Address)> rows)
    {
        foreach (var (id, address) in rows)
        {
            if (string.IsNullOrEmpty(address) || !AddressableUtil.IsAddressExists(address))
            {
                Log.Warning($"{GetType().Name}: the row {id} names \"{address}\", which the asset catalog does not hold; it is skipped");
                continue;
            }
            var handle = Add(address, SystemLifeTime.AppEnd);
            Get(handle)!.EngineObject.SetActive(false);
            Set(id, handle);
        }
    }
}
