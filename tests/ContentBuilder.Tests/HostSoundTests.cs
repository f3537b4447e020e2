/*
 * Checks that each demo sound tag resolves, through NativeSoundFileMap over the cdn directory of
 * the built server folder, to a .wav file whose content is recognised as WAV too.
 */
using Platform.Assets.Engine;
using Zorv.Presentation.Sound;

namespace ContentBuilder.Tests;

[Collection(BuiltContentCollection.Name)]
public sealed class HostSoundTests(BuiltContent built)
{
    public static TheoryData<string> Tags => ["SEcheck{1}", "SEcheck{2}", "SEcheck{12}", "SEcheck{week}", "SEcheck{kyusyo}", "BGMcheck{MUSIC_1_START}", "BGMcheck{MUSIC_3_START}", "CVcheck{voice_1}", "CVcheck{voice_00012}", "CVEXcheck{00012/01.mp3}"];

    [Theory]
    [MemberData(nameof(Tags))]
    public void Every_demo_sound_is_served_where_the_tag_map_finds_it_as_a_sound_file(string tag)
    {
        var served = Path.Combine(built.A, ContentBuild.ServerFolder, "cdn");
        var file = new NativeSoundFileMap("Sounds/", served).Resolve(tag);

        Assert.NotNull(file);
        // The tag's own extension does not count: CVEXcheck{00012/01.mp3} must also lead to a .wav
        // file.
        Assert.EndsWith(".wav", file.Path);
        Assert.Equal(Platform.Engine.Audio.AudioFormat.Wav, AudioClipAssetLoader.Sniff(File.ReadAllBytes(file.Path)));
    }
}
