using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Services;

namespace Zorv.Core.Lifetime;

/// <summary>
/// Objects by lifetime id, in registration order. A lifetime release event (id = the lifetime, attribute
/// <see cref="EventAtt"/>) destroys or disposes every object registered under it.
/// </summary>
public sealed class LifeTimeObjectRepository : ServiceBase, ILifeTimeObjectRepository
{
    /// <summary>The attribute of lifetime release events.</summary>
    public static readonly long EventAtt = HashUtils.Create("LifeTimeObjectContainer");

    private readonly OrderedDictionary<long, List<LifeTimeObject>> _lifeTimeObjectMap = new();

    /// <summary>Set while a lifetime is being released: the objects' own unregistration is then ignored.</summary>
    public bool IsAllDeleteLock { get; private set; }

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public override void OnAllServiceInitialized() => Subscribe(new[] { EventAtt });

    protected override void OnEventSystem(EventParameter parameter) => UnResister(parameter.Id);

    public void Resister(long lifeTime, ILifeTimeObject newObject)
    {
        ArgumentNullException.ThrowIfNull(newObject);
        if (!_lifeTimeObjectMap.TryGetValue(lifeTime, out var list))
        {
            list = new List<LifeTimeObject>();
            _lifeTimeObjectMap.Add(lifeTime, list);
        }
        list.Add(new LifeTimeObject(newObject));
    }

    /// <summary>
    /// Releases every object of the lifetime, in registration order. An object that fails to go is reported
    /// to the engine log and the release goes on with the others.
    /// </summary>
    public void UnResister(long lifeTime)
    {
        if (!_lifeTimeObjectMap.TryGetValue(lifeTime, out var list)) return;
        // Taken out first: an object may register anew under this lifetime while it goes, and that registration stays.
        _lifeTimeObjectMap.Remove(lifeTime);
        IsAllDeleteLock = true;
        try
        {
            foreach (var registration in list)
            {
                try
                {
                    var engineObject = registration.LifeTimeObjectInstance?.EngineObject;
                    if (engineObject is not null && engineObject.IsAlive) ObjectBase.Destroy(engineObject);
                    else registration.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            IsAllDeleteLock = false;
        }
    }

    public void UnResister(ILifeTimeObject lifeTimeObj)
    {
        if (IsAllDeleteLock) return;
        foreach (var list in _lifeTimeObjectMap.Values)
        {
            if (list.RemoveAll(r => ReferenceEquals(r.LifeTimeObjectInstance, lifeTimeObj)) == 0) continue;
            list.TrimExcess();
            return;
        }
    }

    /// <summary>The number of registrations under a lifetime; 0 when the lifetime is not in the map.</summary>
    internal int CountOf(long lifeTime) => _lifeTimeObjectMap.TryGetValue(lifeTime, out var list) ? list.Count : 0;

    /// <summary>Whether the lifetime has an entry (possibly empty) in the map.</summary>
    internal bool HasLifeTime(long lifeTime) => _lifeTimeObjectMap.ContainsKey(lifeTime);
}
