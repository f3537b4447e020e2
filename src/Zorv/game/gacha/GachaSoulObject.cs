using Platform.Engine.AudioComponents;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Templates;
using Zorv.Core.Services;
using Zorv.Shell.Net;

namespace Zorv.Game.Gacha;

/// <summary>
/// One soul on the summon stage: its particle effects and sounds per rarity, lowest first, and the ones its
/// soul's rarity and rank-ups chose.
/// </summary>
public sealed class GachaSoulObject : Behaviour
{
    [SerializeField]
    private ParticleSystem?[] summonEffects = [];

    [SerializeField]
    private ParticleSystem?[] rankUpEffects = [];

    [SerializeField]
    private AudioSource?[] summonEffectsSE = [];

    [SerializeField]
    private AudioSource? rankUpSE = null;

    private ParticleSystem? beforeSummonEffect;
    private ParticleSystem? afterSummonEffect;
    private ParticleSystem? rankUpEffect;
    private AudioSource? summonEffectSE;

    /// <summary>The rank-up has happened: the summon effect is the final rarity's.</summary>
    public bool IsRankUp { get; set; }

    public IReadOnlyList<ParticleSystem?> SummonEffects => summonEffects;

    public ParticleSystem? BeforeSummonEffect => beforeSummonEffect;

    public ParticleSystem? AfterSummonEffect => afterSummonEffect;

    /// <summary>Chooses the effects for the soul; a rank-up starts from the next lower distinct effect, each further one from a lower one again.</summary>
    public void Setup(GachaSoulEntity soul, GachaTimeLineObjectReference owner)
    {
        var volume = ServiceLocator.Get<INativeSettingRepository>() is { IsBGMOn: true } ? 1f : 0f;
        foreach (var source in summonEffectsSE)
            if (source is not null) source.Volume = volume;
        if (rankUpSE is not null) rankUpSE.Volume = volume;

        IsRankUp = false;
        var k = Math.Min(soul.Rarity, summonEffects.Length);
        if (k < 1) return;
        afterSummonEffect = beforeSummonEffect = summonEffects[k - 1];
        rankUpEffect = rankUpEffects.ElementAtOrDefault(k - 1);
        summonEffectSE = summonEffectsSE.ElementAtOrDefault(k - 1);
        var rankUps = soul.RankUpCount;
        for (var j = k - 2; j >= 0 && rankUps > 0; j--)
        {
            if (ReferenceEquals(summonEffects[j], beforeSummonEffect)) continue;
            beforeSummonEffect = summonEffects[j];
            summonEffectSE = summonEffectsSE.ElementAtOrDefault(j);
            owner.HasRankUp = true;
            rankUps--;
        }
    }

    public ParticleSystem? GetSummonEffect() =>
        (IsRankUp ? afterSummonEffect : beforeSummonEffect) ?? summonEffects.FirstOrDefault();

    public ParticleSystem? GetRankUpEffect() => rankUpEffect ?? rankUpEffects.FirstOrDefault();

    public AudioSource? GetSummonEffectSE() => summonEffectSE ?? summonEffectsSE.FirstOrDefault();

    public AudioSource? GetRankUpSE() => rankUpSE;

    public void HideSummonEffect()
    {
        foreach (var effect in summonEffects) effect?.EngineObject.SetActive(false);
    }

    public void HideRankUpEffect()
    {
        foreach (var effect in rankUpEffects) effect?.EngineObject.SetActive(false);
    }
}
