/*
 * Makes a post-effect service, which creates its volume on first use.
 */
namespace Zorv.Presentation.Scene;

public static class PostEffectRepositoryFactory
{
    public static IPostEffectRepository Create() => new PostEffectRepository();
}
