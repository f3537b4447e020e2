/*
 * Stands in for the host's sound and the web-texture cache, so that scenario tests need neither a
 * device nor a network. Sound calls become text lines that a test compares in order. Texture
 * requests are listed and their callbacks held per URL until the test calls Answer, which stores
 * the result and then runs them. The test thereby decides when, in which order and with what
 * result each download ends.
 */
using Platform.Engine.Rendering;
using Zorv.Presentation.Sound;
using Zorv.Shell.Net;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Game.Adv;

/// <summary>Host sound calls as "Name argument" lines.</summary>
public sealed class RecordingHostSound : RecordingService, IZorvNativeSoundRepository
{
    public string? FinalPlayVoice => null;

    public void PlaySound(string soundId) => Record($"PlaySound {soundId}");
    public void PlaySE(string seId) => Record($"PlaySE {seId}");
    public void PauseSE() => Record("PauseSE");
    public void ResumeSE() => Record("ResumeSE");
    public void PlayBGM(string bgmId) => Record($"PlayBGM {bgmId}");
    public void PauseBGM() => Record("PauseBGM");
    public void ResumeBGM() => Record("ResumeBGM");
    public void PlayCV(string voiceId) => Record($"PlayCV {voiceId}");
    public void PauseCV() => Record("PauseCV");
    public void ResumeCV() => Record("ResumeCV");
    public void PlayCVEX(string voiceId) => Record($"PlayCVEX {voiceId}");
    public void PauseCVEX() => Record("PauseCVEX");
    public void ResumeCVEX() => Record("ResumeCVEX");
    public void ReleaseAll() => Record("ReleaseAll");
}

/// <summary>A web-texture cache whose downloads the test answers, with an image or with a failure.</summary>
public sealed class ScriptedWebTextures : RecordingService, IWebTextureRepository
{
    /// <summary>
    /// One entry per URL, made by the first request or by the first answer, whichever comes first.
    /// </summary>
    private readonly Dictionary<string, Entry> entries = [];

    /// <summary>
    /// Holds repeated requests for the same URL too, so its count shows whether the caller asked
    /// again.
    /// </summary>
    public List<(string Url, string? Cookie, bool IsFullUrl, bool IsDisableError)> Requests { get; } = [];

    public string? FinalLoadedUrl { get; private set; }

    public void AddAsync(string url, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError) =>
        AddAsync(url, 0, addEndCallback, isFullUrl, cookie, isDisableError);

    public void AddAsync(string url, long lifeTime, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError)
    {
        Requests.Add((url, cookie, isFullUrl, isDisableError));
        if (!entries.TryGetValue(url, out var entry)) entries[url] = entry = new Entry(url);
        // A URL already answered calls back inside AddAsync, before it returns, even when the
        // answer was a failure.
        if (entry.Done) addEndCallback?.Invoke();
        else if (addEndCallback is not null) entry.Waiting.Add(addEndCallback);
    }

    /// <summary>Ends the URL's download: with the image, or failed (null), as a cache that silences errors does.</summary>
    public void Answer(string url, Texture2D? texture)
    {
        // An answer may come before any request; the later request then finds the entry done.
        if (!entries.TryGetValue(url, out var entry)) entries[url] = entry = new Entry(url);
        // Done and the texture are set before the callbacks run, because a callback that calls Get
        // would otherwise receive null.
        entry.Done = true;
        entry.Texture = texture is null ? null : new WebTexture { Url = url, UnityTexture = texture };
        FinalLoadedUrl = url;
        // The loop runs over a copy, so a callback that answers the same URL again can clear the
        // list without breaking the enumeration.
        foreach (var callback in entry.Waiting.ToArray()) callback();
        entry.Waiting.Clear();
    }

    /// <summary>
    /// Null means unknown, pending or failed alike; IsAddEnd tells a failure (true) from the other
    /// two (false).
    /// </summary>
    public IWebTexture? Get(string url) => entries.TryGetValue(url, out var entry) && entry.Done ? entry.Texture : null;

    public void DumpLoadedTextureUrl()
    {
    }

    /// <summary>
    /// Callbacks still waiting go with the entry: a later Answer makes a new entry and does not run
    /// them.
    /// </summary>
    public void Remove(string url) => entries.Remove(url);

    public bool IsAddEnd(string url) => entries.TryGetValue(url, out var entry) && entry.Done;

    public bool IsAddAllEnd() => entries.Values.All(e => e.Done);

    public void ClearCache() => entries.Clear();

    private sealed class Entry(string url)
    {
        public string Url { get; } = url;
        public bool Done { get; set; }
        public IWebTexture? Texture { get; set; }
        public List<Action> Waiting { get; } = [];
    }

    private sealed class WebTexture : IWebTexture
    {
        public long UrlKey { get; set; }
        public string Url { get; set; } = "";
        public Texture2D? UnityTexture { get; set; }
    }
}
