/*
 * Checks the sound repository that plays nothing itself but passes each request to the native
 * application as a text command. A recording native application is registered first and collects
 * the calls. One theory runs through a table that pairs a request with the exact command expected,
 * so a wrong tag format, a missing call or an extra call fails its row.
 */
using Zorv.Core.Services;
using Zorv.Presentation.Sound;
using Zorv.Shell.Bridge;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Presentation.Sound;

[Collection(KernelCollection.Name)]
public sealed class NativeSoundTests : IDisposable
{
    private readonly KernelWorld _kernel = new();
    private readonly RecordingNative _native;
    private readonly IZorvNativeSoundRepository _sound;

    public NativeSoundTests()
    {
        _native = new RecordingNative();
        ServiceLocator.Add<INativeApplication>(_native);
        _sound = ServiceLocator.Add(ZorvNativeSoundRepositoryFactory.Create(_kernel.SystemObject));
    }

    public void Dispose() => _kernel.Dispose();

    /// <summary>
    /// The first text is the method name and, after a space, its id; the second is the recorded
    /// call. Pause and resume send an empty argument, hence the trailing space in their rows. Null
    /// means that nothing may be sent.
    /// </summary>
    public static TheoryData<string, string?> Requests => new()
    {
        { "PlaySE 12", "Send PlaySound SEcheck{12}" },
        { "PlayBGM 3", "Send PlaySound BGMcheck{MUSIC_3_START}" },
        { "PlayCV 00012", "Send PlaySound CVcheck{voice_00012}" },
        { "PlayCVEX 00012/01", "Send PlaySound CVEXcheck{00012/01.mp3}" },
        // The id goes in as given, braces and all; a tag of no form passes unchanged.
        { "PlaySE {x}", "Send PlaySound SEcheck{{x}}" },
        { "PlaySound se_battle_01", "Send PlaySound se_battle_01" },
        { "PauseSE", "Send PauseSE " },
        { "ResumeSE", "Send ResumeSE " },
        { "PauseBGM", "Send PauseBGM " },
        { "ResumeBGM", "Send ResumeBGM " },
        { "PauseCV", "Send PauseCV " },
        { "ResumeCV", "Send ResumeCV " },
        { "PauseCVEX", "Send PauseCVEX " },
        { "ResumeCVEX", "Send ResumeCVEX " },
        { "ReleaseAll", null },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_sends_exactly_its_native_command(string request, string? sent)
    {
        // Splitting into at most two parts keeps any later spaces inside the id; a request without
        // an id gets an empty one, which its method doesn't take.
        var parts = request.Split(' ', 2);
        var id = parts.Length > 1 ? parts[1] : "";
        // An unknown name throws, so a misspelt row fails instead of passing without a call.
        Action call = parts[0] switch
        {
            "PlaySE" => () => _sound.PlaySE(id),
            "PlayBGM" => () => _sound.PlayBGM(id),
            "PlayCV" => () => _sound.PlayCV(id),
            "PlayCVEX" => () => _sound.PlayCVEX(id),
            "PlaySound" => () => _sound.PlaySound(id),
            "PauseSE" => _sound.PauseSE,
            "ResumeSE" => _sound.ResumeSE,
            "PauseBGM" => _sound.PauseBGM,
            "ResumeBGM" => _sound.ResumeBGM,
            "PauseCV" => _sound.PauseCV,
            "ResumeCV" => _sound.ResumeCV,
            "PauseCVEX" => _sound.PauseCVEX,
            "ResumeCVEX" => _sound.ResumeCVEX,
            "ReleaseAll" => _sound.ReleaseAll,
            _ => throw new ArgumentException(request),
        };
        call();
        // Comparing the whole list also catches commands sent in addition to the expected one.
        Assert.Equal(sent is null ? [] : [sent], _native.Calls);
        // This holds for PlayCV as well: sending a voice command does not record a last voice
        // here.
        Assert.Null(_sound.FinalPlayVoice);
    }
}
