/*
 * Runs image downloads through GetWebTextureApiRequest and shares their results by URL. AddAsync
 * puts an entry without a texture into WebTextureMap and starts the transfer; OnDownloaded then
 * stores the image or removes the entry, and AnswerAll tells the requesters. Callbacks carry no
 * result, so a requester calls Get afterwards and must expect null after a failure whose error was
 * disabled. Stored textures are registered under a lifetime, and their disposal takes the entry
 * out of the map again.
 */
using Platform.Engine.Rendering;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;

namespace Zorv.Shell.Net;

/// <summary>
/// The in-memory cache of images by URL, keyed by the name hash of the URL exactly as given. Each URL is downloaded
/// once; whoever asks while it loads waits and is answered in order. A failed download leaves no entry behind, so
/// the next request downloads again.
/// </summary>
public sealed class WebTextureRepository : ServiceBase, IWebTextureRepository
{
    public sealed class LoadWebTextureData
    {
        /// <summary>Null while the download runs.</summary>
        public IWebTexture? WebTexture { get; set; }

        /// <summary>Requesters that came while it loads, in call order.</summary>
        public List<Action?> CallBackList { get; } = [];
    }

    public Dictionary<long, LoadWebTextureData> WebTextureMap { get; } = new();

    public string? FinalLoadedUrl { get; private set; }

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public void DumpLoadedTextureUrl()
    {
        foreach (var entry in WebTextureMap.Values) InfoLog($"web texture {entry.WebTexture?.Url ?? "(loading)"}", "WebTexture");
    }

    public void AddAsync(string url, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError) =>
        AddAsync(url, SystemLifeTime.AppEnd, addEndCallback, isFullUrl, cookie, isDisableError);

    /// <summary>
    /// The first request for a URL fixes lifetime, cookie and error handling; a later one for the
    /// same entry contributes only its callback.
    /// </summary>
    public void AddAsync(string url, long lifeTime, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError)
    {
        ArgumentNullException.ThrowIfNull(url);
        FinalLoadedUrl = url;
        var key = H(url);
        if (WebTextureMap.TryGetValue(key, out var entry))
        {
            if (entry.WebTexture is not null) addEndCallback?.Invoke();
            else entry.CallBackList.Add(addEndCallback);
            return;
        }
        entry = new LoadWebTextureData();
        // Mapped before the download starts, so a second request for the URL finds this entry and
        // queues instead of downloading again.
        WebTextureMap[key] = entry;
        var request = new GetWebTextureApiRequest { Url = url, Cookie = cookie, IsFullUrl = isFullUrl, IsDisableError = isDisableError };
        ExecApi(request.CreateApi(), cancelled => OnDownloaded(key, url, lifeTime, entry, request, addEndCallback, cancelled, isDisableError));
    }

    private void OnDownloaded(long key, string url, long lifeTime, LoadWebTextureData entry, GetWebTextureApiRequest request, Action? addEndCallback, bool cancelled, bool isDisableError)
    {
        // After ClearCache the entry is no longer the map's: its requesters are still answered, its image is dropped.
        var isCurrent = WebTextureMap.TryGetValue(key, out var mapped) && ReferenceEquals(mapped, entry);
        if (!cancelled && request.UnityTexture is { } texture)
        {
            if (isCurrent) Store(key, url, lifeTime, entry, texture);
            else PresentationSystem.Current.Graphics.ReleaseTexture(texture.Texture);
            AnswerAll(entry, addEndCallback);
            return;
        }
        // Only the entry's own mapping is removed: after ClearCache the same key may already
        // belong to a newer download.
        if (isCurrent) WebTextureMap.Remove(key);
        if (isDisableError)
        {
            AnswerAll(entry, addEndCallback);
            return;
        }
        // On this path no callback runs, neither the first requester's nor the queued ones.
        OpenFatalErrorDialog(H("FatalError"), $"texture not found {url}");
    }

    private void Store(long key, string url, long lifeTime, LoadWebTextureData entry, Texture2D texture)
    {
        var webTexture = new WebTexture { UrlKey = key, Url = url, UnityTexture = texture };
        // Set before AnswerAll runs, so a callback that calls Get already receives the texture.
        entry.WebTexture = webTexture;
        webTexture.OnDestroyAction = () =>
        {
            // The identity check keeps a late disposal from removing a newer entry under the same
            // key.
            if (WebTextureMap.TryGetValue(key, out var mapped) && ReferenceEquals(mapped, entry)) WebTextureMap.Remove(key);
        };
        SL<ILifeTimeObjectRepository>()!.Resister(lifeTime, webTexture);
    }

    private static void AnswerAll(LoadWebTextureData entry, Action? addEndCallback)
    {
        // The first requester is not in CallBackList, so it is answered separately and ahead of
        // the queue.
        addEndCallback?.Invoke();
        var queued = entry.CallBackList.ToArray();
        entry.CallBackList.Clear();
        foreach (var callback in queued) callback?.Invoke();
    }

    public IWebTexture? Get(string url) => WebTextureMap.GetValueOrDefault(H(url))?.WebTexture;

    public void Remove(string url)
    {
        // An entry still loading has no texture yet, so it stays mapped and its download goes on.
        if (WebTextureMap.GetValueOrDefault(H(url))?.WebTexture is WebTexture texture) texture.Dispose();
    }

    public bool IsAddEnd(string url) => Get(url) is not null;

    /// <summary>
    /// True for an empty map as well; failed downloads do not hold it back, since their entries are
    /// removed.
    /// </summary>
    public bool IsAddAllEnd() => WebTextureMap.Values.All(entry => entry.WebTexture is not null);

    public void ClearCache()
    {
        // Loops over a copy because OnDestroyAction removes entries from the map.
        foreach (var entry in WebTextureMap.Values.ToArray())
            if (entry.WebTexture is WebTexture texture) texture.Dispose();
        WebTextureMap.Clear();
    }
}

public static class WebTextureRepositoryFactory
{
    public static IWebTextureRepository Create() => new WebTextureRepository();
}
