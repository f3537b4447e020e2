/*
 * Registers the camera, light, character, prefab, volume, blur and post-effect component types
 * with the registry it is given. The timeline players are registered separately, by
 * TimeLinePlayerComponents.
 */
using Platform.Engine.Rendering.Volumes;
using Platform.Engine.Templates;

namespace Zorv.Presentation.Scene;

/// <summary>The scene component types that templates may name.</summary>
public static class SceneComponents
{
    public static void RegisterAll(ComponentTypeRegistry types)
    {
        types.Register<ZorvCamera>();
        types.Register<DirectingCamera>();
        types.Register<ZorvLight>();
        types.Register<ZorvCharacter>();
        types.Register<ZorvPrefab>();
        types.Register<Volume>();
        types.Register<FastBlurRendererFeature>();
        types.Register<RadialBlurRendererFeature>();
        types.Register<RadialBlurAnimationController>();
        types.Register<PostEffectSpawner>();
    }
}
