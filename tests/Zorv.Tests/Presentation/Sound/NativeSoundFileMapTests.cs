/*
 * Checks how a sound tag is turned into a channel and a file on disk. The constructor lays out a
 * small sound tree in a temporary folder and points the map at its Sounds directory. Good tags
 * must resolve to an existing file without a warning, while malformed tags and tags without a file
 * give null and a warning in the kernel log. The wording of that warning, "refused" or "no file",
 * tells the two failures apart.
 */
using Platform.Engine.Logging;
using Zorv.Presentation.Sound;
using Zorv.Tests.Core;
using Zorv.Tests.Data;

namespace Zorv.Tests.Presentation.Sound;

[Collection(KernelCollection.Name)]
public sealed class NativeSoundFileMapTests : IDisposable
{
    private readonly KernelWorld _kernel = new(withServices: false);
    private readonly TestData.TempFolder _folder = new();
    private readonly NativeSoundFileMap _map;

    public NativeSoundFileMapTests()
    {
        // One byte per file is enough, since resolving only looks for the file. se_7 exists as
        // both .mp3 and .wav to show which one wins.
        foreach (var file in new[] { "Sounds/SE/se_12.wav", "Sounds/SE/se_7.mp3", "Sounds/SE/se_7.wav", "Sounds/CV/cv_00012.ogg", "Sounds/BGM/bgm_03.wav", "Sounds/CVEX/00012/01.wav", "secret.wav" })
        {
            var path = Path.Combine(_folder.Path, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [0]);
        }
        _map = new NativeSoundFileMap("Sounds/", _folder.Path);
    }

    public void Dispose()
    {
        _folder.Dispose();
        _kernel.Dispose();
    }

    /// <summary>
    /// Numbers are padded to the width in the file names: voice_12 becomes cv_00012 and MUSIC_3
    /// becomes bgm_03, while the SE id 12 stays as it is.
    /// </summary>
    public static TheoryData<string, NativeSoundChannel, string> Mapped => new()
    {
        // The ".mp3" of the tag's layout first, then the same name as ".ogg" and ".wav".
        { "SEcheck{12}", NativeSoundChannel.SE, "SE/se_12.wav" },
        { "SEcheck{7}", NativeSoundChannel.SE, "SE/se_7.mp3" },
        { "CVcheck{voice_12}", NativeSoundChannel.CV, "CV/cv_00012.ogg" },
        { "CVcheck{voice_00012}", NativeSoundChannel.CV, "CV/cv_00012.ogg" },
        { "BGMcheck{MUSIC_3_START}", NativeSoundChannel.BGM, "BGM/bgm_03.wav" },
        { "CVEXcheck{00012/01.mp3}", NativeSoundChannel.CVEX, "CVEX/00012/01.wav" },
    };

    [Theory]
    [MemberData(nameof(Mapped))]
    public void A_tag_maps_to_its_file_under_the_sound_folder(string tag, NativeSoundChannel channel, string file)
    {
        var found = _map.Resolve(tag);
        Assert.Equal(new NativeSoundFile(channel, Path.Combine(_folder.Path, "Sounds", file)), found);
        Assert.DoesNotContain(_kernel.Log, e => e.Type == LogType.Warning);
    }

    /// <summary>
    /// The cases cover parent and absolute paths, empty path segments, backslashes, empty ids, a
    /// sign or space before a number, and a number too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("CVEXcheck{../secret.mp3}")]
    [InlineData("CVEXcheck{../../etc/passwd.mp3}")]
    [InlineData("CVEXcheck{/etc/passwd.mp3}")]
    [InlineData("CVEXcheck{00012//01.mp3}")]
    [InlineData("CVEXcheck{00012/.mp3}")]
    [InlineData("CVEXcheck{00012\\01.mp3}")]
    [InlineData("SEcheck{}")]
    [InlineData("SEcheck{a/b}")]
    [InlineData("SEcheck{..}")]
    [InlineData("CVcheck{voice_-1}")]
    [InlineData("CVcheck{voice_ 1}")]
    [InlineData("BGMcheck{MUSIC_x_START}")]
    [InlineData("BGMcheck{MUSIC_99999999999_START}")]
    [InlineData("se_battle_01")]
    [InlineData("")]
    public void A_tag_of_no_form_or_with_a_path_that_could_leave_the_folder_is_logged_and_skipped(string tag)
    {
        // Parse judges the form of the tag alone and needs no folder, so a refused tag never gets
        // as far as a file lookup.
        Assert.Null(NativeSoundFileMap.Parse(tag));
        Assert.Null(_map.Resolve(tag));
        Assert.Contains(_kernel.Log, e => e.Type == LogType.Warning && e.Message.Contains("refused"));
    }

    [Fact]
    public void A_well_formed_tag_without_a_file_is_logged_and_skipped()
    {
        Assert.Null(_map.Resolve("SEcheck{99}"));
        Assert.Contains(_kernel.Log, e => e.Type == LogType.Warning && e.Message.Contains("no file"));
    }
}
