using Platform.Engine.Templates;
using Zorv.Debug.UI;

namespace Zorv.Debug;

/// <summary>The debug-tool component types that templates may name.</summary>
public static class DebugComponents
{
    public static void RegisterAll(ComponentTypeRegistry types) => types.Register<UITouchGuard>();
}
