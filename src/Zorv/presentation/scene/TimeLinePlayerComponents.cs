using Platform.Engine.Templates;

namespace Zorv.Presentation.Scene;

/// <summary>The timeline-player component types that templates may name.</summary>
public static class TimeLinePlayerComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<ZorvTimeLinePlayer>();
        types.Register<ZorvAutomaticTimeLinePlayer>();
        types.Register<TimeLineSkipController>();
    }
}
