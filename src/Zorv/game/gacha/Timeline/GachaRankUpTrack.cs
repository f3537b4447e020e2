using System.Text.Json.Serialization;
using Platform.Engine.Timeline;

namespace Zorv.Game.Gacha.Timeline;

/// <summary>A track of rank-up clips for the <see cref="GachaSoulObject"/> bound to it.</summary>
public sealed class GachaRankUpTrack : TrackAsset
{
    public const string TypeName = "GachaRankUp";

    [JsonIgnore]
    public override Type? BindingType => typeof(GachaSoulObject);

    protected override ClipBehaviour CreateDefaultBehaviour(TimelineClip clip) => new GachaRankUpClip().CreateBehaviour();
}

/// <summary>A rank-up clip; it has no settings of its own.</summary>
public sealed class GachaRankUpClip : ClipAsset
{
    public override ClipBehaviour CreateBehaviour() => new GachaRankUpBehaviour();
}

/// <summary>
/// For the clip, switches a soul that ranks up from its lower summon effect to the final one, with the rank-up
/// effect and sound; outside the clip the soul shows its lower effect again.
/// </summary>
public sealed class GachaRankUpBehaviour : GachaParticleScrubBehaviour
{
    public override void OnClipStart(double localTime)
    {
        if (bindingObject is { IsAlive: true } soul && soul.EngineObject.ActiveInHierarchy)
        {
            var before = soul.GetSummonEffect();
            soul.IsRankUp = true;
            var after = soul.GetSummonEffect();
            if (!ReferenceEquals(before, after))
            {
                GachaSound.PlayFrom(soul.GetRankUpSE(), (float)localTime);
                before?.EngineObject.SetActive(false);
                after?.EngineObject.SetActive(true);
                soul.HideRankUpEffect();
                soul.GetRankUpEffect()?.EngineObject.SetActive(true);
            }
        }
        ResetPlayableTime();
    }

    public override void OnClipStop(double localTime, ClipStopReason reason)
    {
        if (bindingObject is not { IsAlive: true } soul) return;
        soul.HideRankUpEffect();
        var ranked = soul.GetSummonEffect();
        soul.IsRankUp = false;
        var lower = soul.GetSummonEffect();
        if (!ReferenceEquals(ranked, lower))
        {
            lower?.EngineObject.SetActive(true);
            ranked?.EngineObject.SetActive(false);
        }
        ResetPlayableTime();
    }

    public override void PrepareFrame(double localTime) => Scrub(bindingObject?.GetRankUpEffect(), (float)localTime);
}
