using Zorv.Game.Gacha;
using Zorv.Game.Title;

namespace Zorv.Game;

/// <summary>Subscribes the web-view requests the game handles, each through its repository's single instance.</summary>
public static class DomainInitializer
{
    public static void InitializeProjectDomain()
    {
        GachaRepositoryFactory.Create().SubscribeNative();
        OpeningMovieRepositoryFactory.Create().SubscribeNative();
    }
}
