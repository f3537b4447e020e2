using Platform.Assets.Engine;
using Platform.Engine.Audio;
using Platform.Engine.AudioComponents;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Core.Shortcuts;

namespace Zorv.Presentation.Sound;

/// <summary>
/// A player for a host that plays the system's sound tags itself (the desktop host stand-in): it maps each
/// tag to a file under config "SoundDirPath" (<see cref="NativeSoundFileMap"/>) and plays it on one
/// "DefaultAudioSource" instance per channel under "NativeSoundRoot". Sound effects overlap; music loops and is
/// not restarted while the same file plays; a voice replaces the one before and is kept as
/// <see cref="FinalPlayVoice"/>. Nothing is sent to a host.
/// </summary>
/// <param name="baseDirectory">The folder a relative "SoundDirPath" is resolved in.</param>
public sealed class ZorvNativeSoundUnityEditorRepository(EngineObject systemObject, string baseDirectory) : ZorvNativeSoundRepository
{
    private static readonly long SoundDirPathKey = HashUtils.Create(ConfigKeys.SoundDirPath);
    private static readonly long DefaultAudioSourceKey = HashUtils.Create(ConfigKeys.DefaultAudioSource);

    private readonly Dictionary<NativeSoundChannel, AudioSource> _sources = new();
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private NativeSoundFileMap? _map;
    private EngineObject? _root;
    private string? _finalPlayVoice;

    public override string? FinalPlayVoice => _finalPlayVoice;

    public override void InitializeService()
    {
        var soundDir = ServiceLocator.Get<IConfig>()?.GetStr(SoundDirPathKey, null)
            ?? throw new InvalidOperationException($"config \"{ConfigKeys.SoundDirPath}\" is not set");
        _map = new NativeSoundFileMap(soundDir, baseDirectory);
        _root = new EngineObject("NativeSoundRoot");
        _root.Transform.SetParent(systemObject.Transform, false);
    }

    public override void TerminateService()
    {
        ReleaseAll();
        if (_root is not null) ObjectBase.Destroy(_root);
        _root = null;
    }

    /// <summary>Plays the file the tag names; a refused tag or a missing file is logged by the map and skipped.</summary>
    public override void PlaySound(string soundId)
    {
        if (_map?.Resolve(soundId) is not { } file || Clip(file.Path) is not { } clip || Source(file.Channel) is not { } source) return;
        switch (file.Channel)
        {
            case NativeSoundChannel.SE:
                source.PlayOneShot(clip);
                break;
            case NativeSoundChannel.BGM:
                if (ReferenceEquals(source.Clip, clip) && (source.IsPlaying || source.IsPaused)) return;
                source.Clip = clip;
                source.Loop = true;
                source.Play();
                break;
            default:
                source.Clip = clip;
                source.Play();
                _finalPlayVoice = file.Path;
                break;
        }
    }

    public override void PauseSE() => Pause(NativeSoundChannel.SE);

    public override void ResumeSE() => Resume(NativeSoundChannel.SE);

    public override void PauseBGM() => Pause(NativeSoundChannel.BGM);

    public override void ResumeBGM() => Resume(NativeSoundChannel.BGM);

    public override void PauseCV() => Pause(NativeSoundChannel.CV);

    public override void ResumeCV() => Resume(NativeSoundChannel.CV);

    public override void PauseCVEX() => Pause(NativeSoundChannel.CVEX);

    public override void ResumeCVEX() => Resume(NativeSoundChannel.CVEX);

    /// <summary>Stops every channel and lets go of every loaded file.</summary>
    public override void ReleaseAll()
    {
        foreach (var source in _sources.Values)
        {
            source.Stop();
            source.Clip = null;
        }
        var audio = PresentationSystem.Current.Audio;
        foreach (var clip in _clips.Values) audio.ReleaseClip(clip);
        _clips.Clear();
    }

    private void Pause(NativeSoundChannel channel)
    {
        if (_sources.TryGetValue(channel, out var source)) source.Pause();
    }

    private void Resume(NativeSoundChannel channel)
    {
        if (_sources.TryGetValue(channel, out var source)) source.UnPause();
    }

    private AudioClip? Clip(string path)
    {
        if (_clips.TryGetValue(path, out var loaded)) return loaded;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var format = AudioClipAssetLoader.Sniff(bytes) ?? throw new InvalidDataException("not a WAV, OGG or MP3 file");
            return _clips[path] = PresentationSystem.Current.Audio.LoadClip(path, bytes, format);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"sound: \"{path}\" did not load: {e.Message}");
            return null;
        }
    }

    private AudioSource? Source(NativeSoundChannel channel)
    {
        if (_sources.TryGetValue(channel, out var source)) return source;
        var templateAddress = ServiceLocator.Get<IConfig>()?.GetStr(DefaultAudioSourceKey, null);
        source = templateAddress is null ? null : PrefabInstantiation.InstantiateAddrPrefab<AudioSource>(templateAddress);
        if (source is null)
        {
            Log.Warning($"sound: config \"{ConfigKeys.DefaultAudioSource}\" gave no audio source");
            return null;
        }
        source.EngineObject.Name = channel.ToString();
        source.Transform.SetParent(_root?.Transform, false);
        return _sources[channel] = source;
    }
}
