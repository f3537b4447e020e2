using Platform.Assets;
using Platform.Engine;
using Platform.Engine.Templates;

namespace Zorv.Core.Assets;

/// <summary>
/// The engine asset types the system loads by address: object templates (prefabs) and scene contents, both in
/// the engine's template format. Only component types registered with the current world can appear in them.
/// </summary>
public static class EngineAssetTypes
{
    /// <summary>An object template; instantiated roots get "(Clone)" appended.</summary>
    public const string Template = "template";

    /// <summary>The content of a scene: every root of the template becomes a root of the scene.</summary>
    public const string Scene = "scene";

    public static void Register(AssetSystem assets)
    {
        assets.Loaders.Register(Template, Parse);
        assets.Loaders.Register(Scene, Parse);
    }

    private static Template Parse(Platform.Assets.Loading.AssetLoadContext context)
    {
        var json = new System.Text.UTF8Encoding(false, true).GetString(context.Bytes);
        return Platform.Engine.Templates.Template.Parse(json.TrimStart('\uFEFF'), context.Address, EngineWorld.Current.ComponentTypes);
    }
}
