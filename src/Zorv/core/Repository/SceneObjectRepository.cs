using Platform.Assets.Operations;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Assets;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Shortcuts;

namespace Zorv.Core.Repository;

/// <summary>
/// The scheme every instance service shares: load a template by address, instantiate it, keep the instance
/// under a handle, register it under a lifetime, and release the template's asset when the instance is
/// destroyed. A service states only its differences: the instance base class (<typeparamref name="TInstance"/>),
/// <see cref="InitializeInstance"/>, <see cref="AttachInstance"/>, <see cref="TerminateInstance"/>, and its
/// own extra operations.
/// <para>
/// A load that fails, a template without a <typeparamref name="TInstance"/> at its root, or an instance whose
/// setup throws, leaves nothing behind: the entry is removed and its asset released, so "all added" waits are never blocked by it; the
/// error goes to the caller of <see cref="Add"/>, or to the engine log for <see cref="AddAsync"/>.
/// </para>
/// </summary>
public abstract class SceneObjectRepository<TInstance> : ServiceBase
    where TInstance : class, ISceneObject
{
    private readonly Dictionary<Handle, LoadData> _map = new();
    private Handle _handleSeed = new(0);

    protected SceneObjectRepository(EngineObject systemObject)
    {
        SystemObject = systemObject;
    }

    /// <summary>For services that put their instances somewhere else than under the system object.</summary>
    protected SceneObjectRepository()
    {
    }

    /// <summary>The system object "ZorvSystem"; null for services that keep none.</summary>
    public EngineObject? SystemObject { get; }

    /// <summary>The number of entries (loading or loaded).</summary>
    public int Count => _map.Count;

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    /// <summary>Loads the template (waiting), creates the instance and returns its handle.</summary>
    /// <exception cref="InvalidOperationException">The load failed or the template has no instance of the expected class; nothing is kept.</exception>
    public Handle Add(string address, long lifeTime) => AddCore(address, lifeTime, null);

    /// <summary>Returns the handle at once; the instance is created when the load ends, then <paramref name="addEndCallback"/> runs.</summary>
    public Handle AddAsync(string address, long lifeTime, Action? addEndCallback) => AddAsyncCore(address, lifeTime, null, addEndCallback);

    /// <summary>The instance, or null while its load is pending and for unknown handles.</summary>
    public TInstance? Get(Handle handle) => _map.TryGetValue(handle, out var entry) ? entry.Instance : null;

    /// <summary>
    /// Destroys the instance's engine object at the end of the frame; its destroy action then cleans up. An
    /// entry still loading is dropped at once with its load. Unknown handles are ignored.
    /// </summary>
    public virtual void Remove(Handle handle)
    {
        if (!_map.TryGetValue(handle, out var entry)) return;
        if (entry.Instance is null)
        {
            Forget(handle, entry);
            return;
        }
        ObjectBase.Destroy(entry.Instance.EngineObject);
    }

    /// <summary>The entry exists and its load has succeeded.</summary>
    public bool IsAddEnd(Handle handle) =>
        _map.TryGetValue(handle, out var entry) && entry.LoadHandle.IsValid && entry.LoadHandle.Status == AssetOperationStatus.Succeeded;

    /// <summary>Every entry's load has succeeded (true with no entries).</summary>
    public bool IsAddAllEnd() =>
        _map.Values.All(e => e.LoadHandle.IsValid && e.LoadHandle.Status == AssetOperationStatus.Succeeded);

    /// <summary>The handles of the entries, loading or loaded.</summary>
    public IEnumerable<Handle> Handles => _map.Keys;

    /// <summary>
    /// V1: makes the instance from the loaded template: by default the root's <typeparamref name="TInstance"/>,
    /// named without "(Clone)". Null (with the objects it made destroyed) when the template has none.
    /// </summary>
    protected virtual TInstance? CreateInstance(Template template)
    {
        var root = PrefabInstantiation.Instantiate(template);
        var instance = root.GetComponent<TInstance>();
        if (instance is null) ObjectBase.Destroy(root);
        return instance;
    }

    /// <summary>V2: called once after the instance's handle and address are set.</summary>
    protected abstract void InitializeInstance(TInstance instance);

    /// <summary>V3: puts the instance in place; by default its object becomes a child of the system object, when there is one.</summary>
    protected virtual void AttachInstance(TInstance instance, object? attachState)
    {
        if (SystemObject is not null) instance.EngineObject?.Transform.SetParent(SystemObject.Transform, false);
    }

    /// <summary>The error text of a load that did not succeed.</summary>
    protected virtual string LoadFailedMessage(string address) => $"\"{address}\" did not load";

    /// <summary>V4: called once by the destroy action, before the asset is released.</summary>
    protected abstract void TerminateInstance(TInstance instance);

    /// <summary>The blocking add, with state handed to <see cref="AttachInstance"/> (a layer, a parent).</summary>
    protected Handle AddCore(string address, long lifeTime, object? attachState)
    {
        var handle = NewEntry(address, out var entry);
        AddressableUtil.Wait(entry.LoadHandle);
        AddImple(lifeTime, handle, address, attachState);
        return handle;
    }

    protected Handle AddAsyncCore(string address, long lifeTime, object? attachState, Action? addEndCallback)
    {
        var handle = NewEntry(address, out var entry);
        entry.LoadHandle.Completed += loaded =>
        {
            if (!_map.TryGetValue(handle, out var current) || current != entry) return;
            try
            {
                AddImple(lifeTime, handle, address, attachState);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return;
            }
            try
            {
                addEndCallback?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        };
        return handle;
    }

    private Handle NewEntry(string address, out LoadData entry)
    {
        var handle = _handleSeed;
        _handleSeed++;
        entry = new LoadData(AddressableUtil.LoadAssetAsync(address));
        _map[handle] = entry;
        return handle;
    }

    private void AddImple(long lifeTime, Handle handle, string address, object? attachState)
    {
        var entry = _map[handle];
        TInstance instance;
        try
        {
            if (entry.LoadHandle.Status != AssetOperationStatus.Succeeded)
                throw new InvalidOperationException(LoadFailedMessage(address), entry.LoadHandle.OperationException);
            if (entry.LoadHandle.Result is not Template template)
                throw new InvalidOperationException($"\"{address}\" is not an object template");
            instance = CreateInstance(template)
                ?? throw new InvalidOperationException($"the template \"{address}\" has no {typeof(TInstance).Name} at its root");
        }
        catch (Exception)
        {
            Forget(handle, entry);
            throw;
        }
        entry.Instance = instance;
        instance.Handle = handle;
        instance.Address = address;
        instance.OnDestroyAction = () => OnInstanceDestroyed(handle, entry, instance);
        try
        {
            var lifetimes = ServiceLocator.Get<ILifeTimeObjectRepository>()
                ?? throw new InvalidOperationException($"no lifetime registry to keep \"{address}\" under");
            InitializeInstance(instance);
            lifetimes.Resister(lifeTime, instance);
            AttachInstance(instance, attachState);
        }
        catch (Exception)
        {
            // A half set-up instance is treated like a failed load: it leaves the map, its object goes at
            // the end of the frame without its terminate step, and the template is released.
            instance.OnDestroyAction = null;
            ObjectBase.Destroy(instance.EngineObject);
            Forget(handle, entry);
            throw;
        }
    }

    private void OnInstanceDestroyed(Handle handle, LoadData entry, TInstance instance)
    {
        try
        {
            TerminateInstance(instance);
        }
        finally
        {
            Forget(handle, entry);
        }
    }

    private void Forget(Handle handle, LoadData entry)
    {
        AddressableUtil.UnLoadAsset(entry.LoadHandle);
        if (_map.TryGetValue(handle, out var current) && current == entry) _map.Remove(handle);
    }

    private sealed class LoadData(AssetOperationHandle<object> loadHandle)
    {
        public TInstance? Instance { get; set; }

        public AssetOperationHandle<object> LoadHandle { get; } = loadHandle;
    }
}
