/*
 * Covers the repository that loads clips by address and plays each on an audio source of its own
 * below SoundRoot. The constructor registers the configuration naming the source prefab and then
 * creates the repository on the system object. Clips are loaded by address, but afterwards they
 * are addressed by the hash of that address. The tests follow a clip through load, playback and
 * unload, and use reference counts and the children of SoundRoot to find anything left behind.
 */
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine.AudioComponents;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Master;
using Zorv.Data.Model;
using Zorv.Presentation.Sound;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Core.Config;
using Zorv.Tests.Data;
using static Zorv.Tests.Core.Assets.AssetWorld;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;

namespace Zorv.Tests.Presentation.Sound;

[Collection(KernelCollection.Name)]
public sealed class SoundRepositoryTests : IDisposable
{
    private const string SourceAddress = "ZorvCom/Prefabs/DefaultAudioSource.prefab";
    private const string Chime = "Local/Sound/chime.wav";
    private const string Bell = "Local/Sound/bell.wav";

    private readonly AssetWorld _world = new(
    [
        Template(SourceAddress, TemplateJson("DefaultAudioSource", typeof(AudioSource))),
        new ContentAsset(Chime, EngineAssets.AudioClipType, "sounds", Wav(0.5f), []),
        new ContentAsset(Bell, EngineAssets.AudioClipType, "sounds", Wav(0.25f), []),
    ]);

    private readonly SoundRepository _sound;

    public SoundRepositoryTests()
    {
        TestData.Setup();
        PresentationSystem.Install(_world.Kernel.World);
        var rows = "{\"Config\":[" + PresentationWorld.Row(ConfigKeys.DefaultAudioSource, SourceAddress) + "]}";
        ServiceLocator.Add<IDataModelContainer>(new ContainerService(new CommonDatabase(MasterDatabaseWriter.BuildCommon(rows))));
        // The configuration reads the container added just before it, and the repository takes the
        // source prefab's address from the configuration, so this order matters.
        ServiceLocator.Add(ConfigFactory.Create());
        _sound = (SoundRepository)ServiceLocator.Add(SoundRepositoryFactory.Create(_world.Kernel.SystemObject));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives the key under which LoadSoundMap and the playback methods know a clip.
    /// </summary>
    private static long H(string address) => HashUtils.Create(address);

    [Fact]
    public void Each_clip_plays_on_its_own_source_under_the_sound_root_and_a_second_load_keeps_the_first()
    {
        _sound.Load(Chime);
        var first = _sound.LoadSoundMap[H(Chime)].AudioSource;
        _sound.Load(Chime);
        _sound.Load(Bell);

        Assert.Same(first, _sound.LoadSoundMap[H(Chime)].AudioSource);
        // The second load of the same address takes no further reference, so a single Unload is
        // enough to release the clip.
        Assert.Equal(1, _world.Assets.GetReferenceCount(Chime));
        var root = _world.Kernel.SystemObject.Transform.Find("SoundRoot")!;
        // Three Load calls give two children, one for each distinct clip.
        Assert.Equal(2, root.ChildCount);
        Assert.Same(root, first.Transform.Parent);
        Assert.Equal("chime.wav", Path.GetFileName(first.Clip!.Name));

        _sound.SetLoop(H(Chime), true);
        _sound.Play(H(Chime));
        Assert.True(first.Loop && first.IsPlaying);
        // Played twice, the clip overlaps itself on one source, and the count rises to 2.
        _sound.PlayOneShot(H(Chime));
        _sound.PlayOneShot(H(Chime));
        Assert.Equal(2, first.OneShotCount);
        _sound.Stop(H(Chime));
        Assert.False(first.IsPlaying);
        // Stop ends the looped playback and the pending one-shots together, but the clip stays
        // loaded and can be played again.
        Assert.Equal(0, first.OneShotCount);
        Assert.True(_sound.IsLoaded(H(Chime)));
    }

    [Fact]
    public void Operations_on_a_clip_that_is_not_loaded_raise_key_not_found()
    {
        Assert.False(_sound.IsLoaded(H(Chime)));
        Assert.Throws<KeyNotFoundException>(() => _sound.Play(H(Chime)));
        Assert.Throws<KeyNotFoundException>(() => _sound.Stop(H(Chime)));
        Assert.Throws<KeyNotFoundException>(() => _sound.SetLoop(H(Chime), true));
        Assert.Throws<KeyNotFoundException>(() => _sound.PlayOneShot(H(Chime)));
        // Unlike the calls above, Unload accepts a clip that is not loaded and must not throw.
        _sound.Unload(H(Chime));

        _sound.Load(Chime);
        _sound.Unload(H(Chime));
        Assert.Throws<KeyNotFoundException>(() => _sound.Play(H(Chime)));
    }

    [Fact]
    public void Unloading_releases_the_clips_and_termination_removes_the_sound_root()
    {
        _sound.Load(Chime);
        _sound.Load(Bell);
        _sound.Unload(H(Bell));
        // Bell falls to 0 while Chime keeps its reference: unloading one clip leaves the others
        // alone.
        Assert.Equal(0, _world.Assets.GetReferenceCount(Bell));
        Assert.Equal(1, _world.Assets.GetReferenceCount(Chime));

        _sound.TerminateService();
        // The root is looked up after a frame has run, because destroyed engine objects may only
        // vanish with the step.
        _world.Kernel.Step();
        Assert.Equal(0, _world.Assets.GetReferenceCount(Chime));
        Assert.Empty(_sound.LoadSoundMap);
        Assert.Null(_world.Kernel.SystemObject.Transform.Find("SoundRoot"));
    }

    [Fact]
    public void A_clip_that_does_not_load_leaves_nothing_behind()
    {
        // The failure reaches the caller as an exception, and the hash must not remain in the map,
        // or IsLoaded would report a clip that can't play.
        Assert.Throws<InvalidOperationException>(() => _sound.Load("Local/Sound/missing.wav"));
        Assert.False(_sound.IsLoaded(H("Local/Sound/missing.wav")));
        _world.Kernel.Step();
        // SoundRoot itself still exists without any clip; it is only the source of the failed load
        // that must be gone.
        Assert.Equal(0, _world.Kernel.SystemObject.Transform.Find("SoundRoot")!.ChildCount);
    }

    /// <summary>A silent 8 kHz mono 16-bit PCM file of the given length.</summary>
    internal static byte[] Wav(float seconds)
    {
        // Half a second gives 4000 samples, which at two bytes each make 8000 bytes of data.
        var samples = (int)(8000 * seconds);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        // Written as raw UTF-8 bytes, since BinaryWriter puts a length prefix before a string and
        // that would spoil the header.
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 36 for the rest of the header plus the
        // data, so 8036 for half a second.
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        // From here: format 1 for PCM, one channel, 8000 samples and 16000 bytes a second, 2 bytes
        // per sample frame and 16 bits per sample. The casts to short matter, as they select the
        // two-byte overload the header layout needs.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(8000);
        writer.Write(16000);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
        writer.Flush();
        return stream.ToArray();
    }
}
