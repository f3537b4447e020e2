using Platform.Engine.Templates;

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
    }
}
