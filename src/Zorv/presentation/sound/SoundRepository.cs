using Platform.Assets.Operations;
using Platform.Engine.Audio;
using Platform.Engine.AudioComponents;
using Platform.Engine.Objects;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Core.Shortcuts;

namespace Zorv.Presentation.Sound;

/// <summary>
/// The in-engine sound service: each loaded clip plays on an instance of the "DefaultAudioSource" template under
/// the object "SoundRoot", a child of the system object.
/// </summary>
public sealed class SoundRepository(EngineObject systemObject) : ServiceBase, ISoundRepository
{
    private static readonly long DefaultAudioSourceKey = HashUtils.Create(ConfigKeys.DefaultAudioSource);

    private EngineObject? _soundRoot;

    public EngineObject SystemObject { get; } = systemObject;

    public Dictionary<long, LoadSound> LoadSoundMap { get; } = new();

    public override void InitializeService()
    {
        _soundRoot = new EngineObject("SoundRoot");
        _soundRoot.Transform.SetParent(SystemObject.Transform, false);
    }

    public override void TerminateService()
    {
        UnloadAll();
        if (_soundRoot is not null) ObjectBase.Destroy(_soundRoot);
        _soundRoot = null;
    }

    /// <exception cref="InvalidOperationException">The audio-source template or the clip did not load; nothing is kept.</exception>
    public void Load(string address)
    {
        var key = HashUtils.Create(address);
        if (LoadSoundMap.ContainsKey(key)) return;
        var templateAddress = ServiceLocator.Get<IConfig>()?.GetStr(DefaultAudioSourceKey, null)
            ?? throw new InvalidOperationException($"config \"{ConfigKeys.DefaultAudioSource}\" is not set");
        var source = PrefabInstantiation.InstantiateAddrPrefab<AudioSource>(templateAddress)
            ?? throw new InvalidOperationException($"\"{templateAddress}\" gave no audio source");
        var clip = AddressableUtil.LoadAsset<AudioClip>(address, out var clipHandle);
        if (clip is null)
        {
            ObjectBase.Destroy(source.EngineObject);
            AddressableUtil.UnLoadAsset(clipHandle);
            throw new InvalidOperationException($"the audio clip \"{address}\" did not load", clipHandle.OperationException);
        }
        source.Transform.SetParent(_soundRoot?.Transform, false);
        source.Clip = clip;
        LoadSoundMap[key] = new LoadSound(address, source, clipHandle);
    }

    public void Play(long addressHash) => LoadSoundMap[addressHash].AudioSource.Play();

    /// <summary>Plays the clip once more, over whatever its source plays.</summary>
    public void PlayOneShot(long addressHash)
    {
        var source = LoadSoundMap[addressHash].AudioSource;
        source.PlayOneShot(source.Clip!);
    }

    public void Stop(long addressHash) => LoadSoundMap[addressHash].AudioSource.Stop();

    public void SetLoop(long addressHash, bool isLoop) => LoadSoundMap[addressHash].AudioSource.Loop = isLoop;

    public bool IsLoaded(long addressHash) => LoadSoundMap.ContainsKey(addressHash);

    public void Unload(long addressHash)
    {
        if (!LoadSoundMap.Remove(addressHash, out var sound)) return;
        Release(sound);
    }

    public void UnloadAll()
    {
        foreach (var sound in LoadSoundMap.Values) Release(sound);
        LoadSoundMap.Clear();
    }

    private static void Release(LoadSound sound)
    {
        // The voice goes before the clip it plays is released; the object itself goes at the end of the frame.
        sound.AudioSource.Clip = null;
        ObjectBase.Destroy(sound.AudioSource.EngineObject);
        AddressableUtil.UnLoadAsset(sound.ClipHandle);
    }

    /// <summary>One loaded clip: its address, the audio source that plays it and the clip's load.</summary>
    public sealed record LoadSound(string Address, AudioSource AudioSource, AssetOperationHandle<AudioClip> ClipHandle);
}
