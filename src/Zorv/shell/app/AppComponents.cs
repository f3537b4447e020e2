using Platform.Engine.Templates;

namespace Zorv.Shell.App;

/// <summary>The start-up component types that the scenes "Root" and "Reboot" name.</summary>
public static class AppComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<Booter>();
        types.Register<Rebooter>();
    }
}
