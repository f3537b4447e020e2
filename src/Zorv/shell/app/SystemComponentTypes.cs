using Platform.Engine;
using Platform.Engine.Particles;
using Platform.Engine.Timeline;
using Platform.SkeletalEngine;
using Zorv.Core.Objects;
using Zorv.Debug;
using Zorv.Debug.Battle;
using Zorv.Game.Adv;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.UI;
using Zorv.Game.Gacha;
using Zorv.Game.Movie;
using Zorv.Game.Title;
using Zorv.Game.Widgets;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.Download;

namespace Zorv.Shell.App;

/// <summary>
/// Every component and timeline track type that the system's templates may name: one list for the program and
/// the content builder, so that a template the builder accepts also loads at run time.
/// </summary>
public static class SystemComponentTypes
{
    /// <summary>Registration is idempotent, so types a library registered already are left as they are.</summary>
    public static void RegisterAll(EngineWorld world)
    {
        var types = world.ComponentTypes;
        TimelineComponents.RegisterAll(types);
        ParticleComponents.RegisterAll(types);
        SkeletalComponents.RegisterAll(types);
        types.Register<H2MDUIPlayer>();
        types.Register<DesignOnly>();
        types.Register<DimensionsChangedNotificator>();
        UIComponents.RegisterAll(types);
        TimeLinePlayerComponents.RegisterAll(types);
        SceneComponents.RegisterAll(types);
        AppComponents.RegisterAll(types);
        DownloadComponents.RegisterAll(types);
        TitleComponents.RegisterAll(types);
        WidgetComponents.RegisterAll(types);
        DebugComponents.RegisterAll(types);
        BattleDebugComponents.RegisterAll(types);
        AdvComponents.RegisterAll(types);
        BattleActorComponents.RegisterAll(types);
        BattleUIComponents.RegisterAll(types);
        Zorv.Game.Battle.Screen.BattleScreenComponents.RegisterAll(types);
        GachaComponents.RegisterAll(types);
        H2MDPlayableTrack.Register(TimelineTypeRegistry.Of(world));
        GachaComponents.RegisterTimeline(TimelineTypeRegistry.Of(world));
    }
}
