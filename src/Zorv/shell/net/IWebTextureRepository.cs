namespace Zorv.Shell.Net;

/// <summary>The in-memory cache of images by URL: each URL is fetched once and every requester is told when it is there.</summary>
public interface IWebTextureRepository
{
    string? FinalLoadedUrl { get; }

    void DumpLoadedTextureUrl();

    void AddAsync(string url, long lifeTime, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError);

    /// <summary>As the other form, under the lifetime "AppEnd".</summary>
    void AddAsync(string url, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError);

    /// <summary>The URL's texture object; null without an entry or while it loads.</summary>
    IWebTexture? Get(string url);

    void Remove(string url);

    bool IsAddEnd(string url);

    bool IsAddAllEnd();

    void ClearCache();
}
