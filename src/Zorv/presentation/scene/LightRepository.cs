using Platform.Engine.Objects;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Repository;
using Zorv.Core.Services;

namespace Zorv.Presentation.Scene;

/// <summary>
/// The light service: lights are children of the system object. At start it makes the default light from config
/// "DefaultLight" under the lifetime "AppEnd".
/// </summary>
public sealed class LightRepository(EngineObject systemObject) : SceneObjectRepository<LightBase>(systemObject), ILightRepository
{
    private static readonly long DefaultLightKey = HashUtils.Create(ConfigKeys.DefaultLight);

    public Handle DefaultLightHandle { get; private set; } = new(Handle.Invalid);

    public override void InitializeService()
    {
        var address = ServiceLocator.Get<IConfig>()?.GetStr(DefaultLightKey, null)
            ?? throw new InvalidOperationException($"config \"{ConfigKeys.DefaultLight}\" is not set");
        DefaultLightHandle = Add(address);
    }

    /// <summary>Under the lifetime "AppEnd".</summary>
    public Handle Add(string address) => Add(address, SystemLifeTime.AppEnd);

    /// <summary>Under the lifetime "AppEnd".</summary>
    public Handle AddAsync(string address, Action? addEndCallback) => AddAsync(address, SystemLifeTime.AppEnd, addEndCallback);

    ILight? ILightRepository.Get(Handle handle) => Get(handle);

    protected override void InitializeInstance(LightBase instance) => instance.InitializeLight();

    protected override void TerminateInstance(LightBase instance) => instance.TerminateLight();
}
