using System.Text.Json.Serialization;
using Platform.Engine.Timeline;

namespace Zorv.Game.Gacha.Timeline;

/// <summary>A track of summon clips for the <see cref="GachaSoulObject"/> bound to it.</summary>
public sealed class GachaSummonEffectTrack : TrackAsset
{
    public const string TypeName = "GachaSummonEffect";

    [JsonIgnore]
    public override Type? BindingType => typeof(GachaSoulObject);

    protected override ClipBehaviour CreateDefaultBehaviour(TimelineClip clip) => new GachaSummonEffectClip().CreateBehaviour();
}

/// <summary>A summon clip; it has no settings of its own.</summary>
public sealed class GachaSummonEffectClip : ClipAsset
{
    public override ClipBehaviour CreateBehaviour() => new GachaSummonEffectBehaviour();
}

/// <summary>Shows the soul's summon effect for the clip, scrubbed to the clip time, and starts its sound at that time.</summary>
public sealed class GachaSummonEffectBehaviour : GachaParticleScrubBehaviour
{
    public override void OnClipStart(double localTime)
    {
        if (bindingObject is { IsAlive: true } soul && soul.EngineObject.ActiveInHierarchy)
        {
            soul.HideSummonEffect();
            soul.GetSummonEffect()?.EngineObject.SetActive(true);
            GachaSound.PlayFrom(soul.GetSummonEffectSE(), (float)localTime);
        }
        ResetPlayableTime();
    }

    public override void OnClipStop(double localTime, ClipStopReason reason)
    {
        if (bindingObject is not { IsAlive: true } soul) return;
        soul.HideSummonEffect();
        ResetPlayableTime();
    }

    public override void PrepareFrame(double localTime) => Scrub(bindingObject?.GetSummonEffect(), (float)localTime);
}
