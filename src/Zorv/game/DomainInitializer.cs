using Zorv.Game.Battle;
using Zorv.Game.Gacha;
using Zorv.Game.Title;

namespace Zorv.Game;

/// <summary>Subscribes the web-view requests the game handles, each through its repository's factory.</summary>
public static class DomainInitializer
{
    public static void InitializeProjectDomain()
    {
        BattleRepositoryFactory.Create().SubscribeNative();
        GachaRepositoryFactory.Create().SubscribeNative();
        OpeningMovieRepositoryFactory.Create().SubscribeNative();
    }
}
