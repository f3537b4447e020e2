using Zorv.Core.Domain;

namespace Zorv.Game.Gacha;

/// <summary>A fixed one-soul summon for test app scenes, where no host sends requests.</summary>
public sealed class GachaDummyRepository : RepositoryBase<GachaDummyRepository>, IGachaRepository
{
    private const string SampleJson = "{\"next\":\"\",\"data\":{\"rarities\":[1],\"effects\":[1,1,1]}}";

    public GachaEffectEntity? Entity;

    /// <summary>A fresh entity each call, so that rank-up counts set by one run never leak into the next.</summary>
    public GachaEffectEntity? GetEntity() => Entity = GachaRepository.ReadEntity(SampleJson);

    public void SubscribeNative()
    {
    }
}
