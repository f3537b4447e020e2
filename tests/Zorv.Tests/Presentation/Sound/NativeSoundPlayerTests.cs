/*
 * Runs the sound repository that plays files itself through audio sources, with real short WAV
 * files in the world's root folder. The constructor writes the files, registers a configuration
 * that names the source prefab and the sound folder, and then creates the player. The tests
 * request sounds by id and inspect the AudioSource of the channel concerned, found by name under
 * NativeSoundRoot.
 */
using Platform.Engine.AudioComponents;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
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
public sealed class NativeSoundPlayerTests : IDisposable
{
    private const string SourceAddress = "ZorvCom/Prefabs/DefaultAudioSource.prefab";

    private readonly AssetWorld _world = new([Template(SourceAddress, TemplateJson("DefaultAudioSource", typeof(AudioSource)))]);
    private readonly ZorvNativeSoundUnityEditorRepository _player;

    public NativeSoundPlayerTests()
    {
        TestData.Setup();
        PresentationSystem.Install(_world.Kernel.World);
        foreach (var file in new[] { "Sounds/SE/se_1.wav", "Sounds/BGM/bgm_01.wav", "Sounds/BGM/bgm_02.wav", "Sounds/CV/cv_00012.wav" })
        {
            var path = Path.Combine(_world.Root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The files hold two seconds of valid audio, so they can be loaded as clips and the
            // looped music has a time to advance.
            File.WriteAllBytes(path, SoundRepositoryTests.Wav(2));
        }
        var rows = "{\"Config\":[" + PresentationWorld.Row(ConfigKeys.DefaultAudioSource, SourceAddress) + "," + PresentationWorld.Row(ConfigKeys.SoundDirPath, "Sounds/") + "]}";
        // The configuration is built from the master data, so the data container is registered
        // before ConfigFactory runs, and both before the player is created.
        ServiceLocator.Add<IDataModelContainer>(new ContainerService(new CommonDatabase(MasterDatabaseWriter.BuildCommon(rows))));
        ServiceLocator.Add(ConfigFactory.Create());
        _player = new ZorvNativeSoundUnityEditorRepository(_world.Kernel.SystemObject, _world.Root);
        ServiceLocator.Add<IZorvNativeSoundRepository>(_player);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Throws when the channel's object does not exist, so call it only after a sound has been
    /// played on that channel.
    /// </summary>
    private AudioSource Channel(string name) =>
        _world.Kernel.SystemObject.Transform.Find("NativeSoundRoot/" + name)!.EngineObject.GetComponent<AudioSource>()!;

    [Fact]
    public void Music_loops_and_is_not_restarted_by_the_same_tag_but_is_replaced_by_another()
    {
        _player.PlayBGM("1");
        var music = Channel("BGM");
        Assert.True(music.IsPlaying && music.Loop);
        _world.Kernel.Step(30);
        var time = music.Time;
        Assert.True(time > 0);
        // "1" and "01" both lead to bgm_01.wav, so this counts as the same music and the playing
        // position must not move.
        _player.PlayBGM("01");
        Assert.Equal(time, music.Time);

        _player.PauseBGM();
        Assert.True(music.IsPaused);
        _player.PlayBGM("1");
        // Asking for the current music again does not lift a pause; only ResumeBGM does.
        Assert.True(music.IsPaused);
        _player.ResumeBGM();
        Assert.True(music.IsPlaying);

        _player.PlayBGM("2");
        Assert.EndsWith("bgm_02.wav", music.Clip!.Name);
        Assert.Equal(0, music.Time, 3);
    }

    [Fact]
    public void Sound_effects_overlap_voices_are_remembered_and_refused_tags_play_nothing()
    {
        _player.PlaySE("1");
        _player.PlaySE("1");
        Assert.Equal(2, Channel("SE").OneShotCount);

        _player.PlayCV("12");
        Assert.True(Channel("CV").IsPlaying);
        // The remembered voice is the full path of the resolved file, not the id or the tag.
        Assert.Equal(Path.Combine(_world.Root, "Sounds", "CV", "cv_00012.wav"), _player.FinalPlayVoice);

        _player.PlaySound("CVEXcheck{../../etc/passwd.mp3}");
        _player.PlaySE("404");
        // The CVEX object is missing because a refused tag stops before a channel is made for it.
        // Likewise "404" has no file, so the one-shot count stays at 2.
        Assert.Null(_world.Kernel.SystemObject.Transform.Find("NativeSoundRoot/CVEX"));
        Assert.Equal(2, Channel("SE").OneShotCount);

        _player.ReleaseAll();
        Assert.False(Channel("CV").IsPlaying);
        // ReleaseAll also drops the clip, beyond just silencing the channel.
        Assert.Null(Channel("CV").Clip);
    }
}
