/*
 * Passes the registry each UI component type, so that a template can name it. Dialogs and fades
 * are listed by their concrete classes, not by their abstract bases, so a new subclass needs a
 * line of its own.
 */
using Platform.Engine.Templates;
using Platform.Engine.Video;

namespace Zorv.Presentation.UI;

/// <summary>The UI component types that templates may name.</summary>
public static class UIComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<UIResident>();
        types.Register<UINotFound>();
        types.Register<UILayer>();
        types.Register<UILayerCamera>();
        types.Register<UISafeArea>();
        types.Register<UILoading>();
        types.Register<UINotification>();
        types.Register<UITapEffect>();
        types.Register<SpriteAnimation>();
        types.Register<UIMoviePlayer>();
        types.Register<UIMovieRenderer>();
        types.Register<VideoPlayer>();
        types.Register<UIAlertDialog>();
        types.Register<UIConfirmDialog>();
        types.Register<UIFatalErrorDialog>();
        types.Register<UIColorFade>();
        types.Register<UIChangeImageFade>();
        // UIFade3D adds no members; it is here because its base is abstract and cannot be
        // instantiated.
        types.Register<UIFade3D>();
    }
}
