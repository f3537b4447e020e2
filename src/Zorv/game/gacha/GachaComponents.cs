/*
 * Registers the gacha's types with two registries: RegisterAll adds the components,
 * RegisterTimeline the tracks and clips.
 */
using Platform.Engine.Templates;
using Platform.Engine.Timeline;
using Zorv.Game.Gacha.Timeline;

namespace Zorv.Game.Gacha;

/// <summary>The gacha's component types that templates may name, and its timeline track kinds.</summary>
public static class GachaComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<UIGacha>();
        types.Register<GachaTimeLineObjectReference>();
        types.Register<GachaSoulObject>();
        types.Register<GachaStage>();
    }

    /// <summary>
    /// Each clip is registered under its track's TypeName, so the two share one name; a new track
    /// kind needs both calls with the same constant.
    /// </summary>
    public static void RegisterTimeline(TimelineTypeRegistry registry)
    {
        registry.RegisterTrack<GachaSummonEffectTrack>(GachaSummonEffectTrack.TypeName);
        registry.RegisterClip<GachaSummonEffectClip>(GachaSummonEffectTrack.TypeName);
        registry.RegisterTrack<GachaRankUpTrack>(GachaRankUpTrack.TypeName);
        registry.RegisterClip<GachaRankUpClip>(GachaRankUpTrack.TypeName);
    }
}
