using Platform.Engine.Templates;

namespace Zorv.Game.Title;

/// <summary>The title and opening-movie component types that templates may name.</summary>
public static class TitleComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<UISplash>();
        types.Register<UIOpeningMovie>();
    }
}
