using Platform.Engine.Templates;

namespace Zorv.Game.Widgets;

/// <summary>The game's small widget component types that templates may name.</summary>
public static class WidgetComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<ConnectingAnimation>();
        types.Register<LoadingAnimation>();
        types.Register<UITazuTapEffect>();
        types.Register<UITapEventListener>();
        types.Register<UIDownloadAssetPage>();
        types.Register<UIDownloadAssetPageAnimation>();
    }
}
