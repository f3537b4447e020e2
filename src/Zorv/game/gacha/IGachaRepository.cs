using Zorv.Core.Services;
using Zorv.Shell.App;

namespace Zorv.Game.Gacha;

/// <summary>Where the gacha screen finds the summon it shows.</summary>
public interface IGachaRepository
{
    /// <summary>The summon to show; null before any request was accepted.</summary>
    GachaEffectEntity? GetEntity();

    /// <summary>Takes the host's "GachaEffect" request; called once at every start by the game's start hook.</summary>
    void SubscribeNative();
}

public static class GachaRepositoryFactory
{
    /// <summary>The fixed sample in a test app scene, else the host's requests.</summary>
    public static IGachaRepository Create() =>
        ServiceLocator.Get<IApplication>() is { } application && application.IsTestAppScene()
            ? GachaDummyRepository.Instance
            : GachaRepository.Instance;
}
