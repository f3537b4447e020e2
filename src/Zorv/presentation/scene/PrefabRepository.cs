using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>
/// The object-template service: any template is instantiated as it is (keeping the engine's clone name) under the
/// system object, and its root gets a <see cref="ZorvPrefab"/> that stands for it.
/// </summary>
public sealed class PrefabRepository(EngineObject systemObject) : SceneObjectRepository<PrefabBase>(systemObject), IPrefabRepository
{
    public Handle Add(string address) => Add(address, SystemLifeTime.AppStateEnd);

    public Handle AddAsync(string address, Action? addEndCallback) => AddAsync(address, SystemLifeTime.AppStateEnd, addEndCallback);

    IPrefab? IPrefabRepository.Get(Handle handle) => Get(handle);

    protected override PrefabBase CreateInstance(Template template)
    {
        var root = template.Instantiate(SystemObject!.Transform);
        return root.AddComponent<ZorvPrefab>();
    }

    protected override void InitializeInstance(PrefabBase instance) => instance.InitializePrefab();

    protected override void AttachInstance(PrefabBase instance, object? attachState)
    {
    }

    protected override void TerminateInstance(PrefabBase instance) => instance.TerminatePrefab();
}
