using Zorv.Core.Services;

namespace Zorv.Shell.Net;

public static class WebUtil
{
    /// <summary>Fetches the image through the web-texture cache (lifetime "AppEnd") and hands its texture object, or null, to the callback.</summary>
    public static void LoadWebTexture(string url, Action<IWebTexture?> callback, string? cookie, bool isFullUrl, bool isDisableError)
    {
        var textures = ServiceLocator.Get<IWebTextureRepository>()!;
        textures.AddAsync(url, () => callback(textures.Get(url)), isFullUrl, cookie, isDisableError);
    }
}
