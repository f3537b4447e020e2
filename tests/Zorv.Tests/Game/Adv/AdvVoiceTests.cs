/*
 * Checks how a voice text becomes a host sound call, by putting a recording service into the
 * static locator and reading its calls after PlayVoice. The locator is shared, so it is cleared
 * before and after each case.
 */
using Zorv.Core.Services;
using Zorv.Game.Adv;
using Zorv.Presentation.Sound;

namespace Zorv.Tests.Game.Adv;

[Collection(Core.KernelCollection.Name)]
public sealed class AdvVoiceTests : IDisposable
{
    private readonly RecordingHostSound sound = new();

    public AdvVoiceTests()
    {
        ServiceLocator.RemoveAll();
        ServiceLocator.Add<IZorvNativeSoundRepository>(sound);
    }

    public void Dispose() => ServiceLocator.RemoveAll();

    /// <summary>
    /// Numbers are padded to at least five digits, and to two after the slash, so 123456/100 stays
    /// whole. In 1/2/3 the middle number is dropped.
    /// </summary>
    [Theory]
    [InlineData("12/3", "PlayCVEX 00012/03")]
    [InlineData("1/2/3", "PlayCVEX 00001/03")]
    [InlineData("123456/100", "PlayCVEX 123456/100")]
    [InlineData("7", "PlayCV 00007")]
    [InlineData("12", "PlayCV 00012")]
    [InlineData("0", null)]
    [InlineData("", null)]
    [InlineData("abc", null)]
    [InlineData("12/x", null)]
    [InlineData("/3", null)]
    [InlineData("1.5", null)]
    public void A_voice_text_plays_the_voice_or_extra_voice_it_names_or_nothing(string voice, string? call)
    {
        AdvEventCommand.PlayVoice(voice);

        Assert.Equal(call is null ? [] : [call], sound.Calls);
    }
}
