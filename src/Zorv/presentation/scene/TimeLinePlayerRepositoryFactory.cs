/*
 * Returns a new TimeLinePlayerRepository over the given system object, typed as its interface.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.Scene;

public static class TimeLinePlayerRepositoryFactory
{
    public static ITimeLinePlayerRepository Create(EngineObject systemObject) => new TimeLinePlayerRepository(systemObject);
}
