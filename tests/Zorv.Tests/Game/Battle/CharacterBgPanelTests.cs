/*
 * Tests the background panel of a character: its frame, highlight and mask, and the portrait,
 * which is a movie or a still icon. The constructor wires a panel by hand from bare images, a
 * movie player and named sprites, so a check can read the chosen picture from its name. Tests then
 * call one of two UpdateDisplay overloads, one for the frame alone and one that also picks the
 * portrait. The asset world holds files for character 1001, so other ids exercise the failure
 * paths.
 */
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Battle.UI;
using Zorv.Game.Movie;
using Zorv.Tests.Core;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class CharacterBgPanelTests : IDisposable
{
    /// <summary>
    /// Used both to provide the movie and to look up its load count, so the two must stay the same
    /// address.
    /// </summary>
    private const string PortraitAddress = "Battle/Icon/CharaH2MD/1001/battle_chara.h2md";

    private readonly BattlePanelWorld world = new(
    [
        BattlePanelWorld.Movie(PortraitAddress),
        BattleAssetWorld.Png("Battle/Icon/Chara/1001.png"),
        BattleAssetWorld.Png("Battle/Icon/CharaSkin/1001.png"),
    ]);

    private readonly UIBattleCharacterBgPanel panel;

    public CharacterBgPanelTests()
    {
        panel = world.Add<UIBattleCharacterBgPanel>("Bg");
        panel.image = world.Add<Image>("Frame", panel.Transform);
        panel.highlightImage = world.Add<Image>("Highlight", panel.Transform);
        var icon = world.Add<RawImage>("Icon", panel.Transform);
        panel.charaRawImage = icon;
        // The gray-scale component sits on the same object as the raw image it controls, for the
        // icon here and for the movie below.
        panel.charaImage = icon.EngineObject.AddComponent<UIImageGrayScale>();
        panel.charaImage.image = icon;
        var movie = world.Add<RawImage>("Movie", panel.Transform);
        panel.h2mdPlayer = movie.EngineObject.AddComponent<H2MDUIPlayer>();
        panel.h2mdImage = movie.EngineObject.AddComponent<UIImageGrayScale>();
        panel.h2mdImage.image = movie;
        // The icon and the movie share one material, whose shader is a stub that is enough for a
        // headless world.
        var material = new Material(world.Graphics.LoadShader("gray", null, "#version 330"));
        icon.Material = movie.Material = material;
        // Each colour gets four sprites named by colour and position, so "green3" means the green
        // frame at position 3.
        var data = new UIBattleCharacterBgImageData();
        List<Sprite> Four(string name) => Enumerable.Range(0, 4).Select(i => world.Sprite($"{name}{i}")).ToList();
        (data.red, data.green, data.blue, data.none, data.highlight) = (Four("red"), Four("green"), Four("blue"), Four("none"), Four("highlight"));
        data.mask = Enumerable.Range(0, 4).Select(i => world.Texture($"mask{i}")).ToList();
        (data.support, data.supportMask) = (world.Sprite("support"), world.Texture("supportMask"));
        panel.imageDataContainer = data;
        // Starts at position 0 as a normal panel. The portrait overload takes no position, which
        // is why its test expects "red0".
        panel.Init(0, false);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A missing sprite or mask is reported as null and not as an exception, so a row can expect an
    /// empty frame.
    /// </summary>
    private (string? Frame, string? Highlight, string? Mask) Drawn() =>
        (panel.image!.Sprite?.Name, panel.highlightImage!.Sprite?.Name, panel.charaImage!.nullableMaskTexture?.Name);

    /// <summary>
    /// Positions are clamped to 0 to 3, so 5 gives "green3" and -2 gives "blue0". An unknown
    /// element clears the frame but keeps highlight and mask. A support panel ignores both element
    /// and position and uses the fourth highlight with its own frame and mask.
    /// </summary>
    [Theory]
    [InlineData(ElementType.Power, 1, false, "red1", "highlight1", "mask1")]
    [InlineData(ElementType.Technique, 5, false, "green3", "highlight3", "mask3")]
    [InlineData(ElementType.Heart, -2, false, "blue0", "highlight0", "mask0")]
    [InlineData(ElementType.None, 2, false, "none2", "highlight2", "mask2")]
    [InlineData((ElementType)9, 2, false, null, "highlight2", "mask2")]
    [InlineData(ElementType.Power, 0, true, "support", "highlight3", "supportMask")]
    [InlineData(ElementType.Heart, 2, true, "support", "highlight3", "supportMask")]
    public void The_frame_comes_from_the_element_and_position_and_a_support_panel_has_its_own(ElementType element, int index, bool support, string? frame, string highlight, string mask)
    {
        panel.UpdateDisplay(new UIBattleCharacterBgPanel.PanelParams(element, index, support));

        Assert.Equal((frame, highlight, mask), Drawn());
        // The movie and the icon must have the same mask, because either can be the portrait
        // shown.
        Assert.Equal(mask, panel.h2mdImage!.nullableMaskTexture?.Name);
        Assert.True(panel.EngineObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "Battle/Icon/Chara/1001.png")]
    [InlineData(true, "Battle/Icon/CharaSkin/1001.png")]
    public void Without_a_movie_the_icon_shows_the_normal_or_skin_image(bool useSkin, string address)
    {
        // An empty movie id selects the still icon, so the movie object is hidden.
        panel.UpdateDisplay(ElementType.Power, "", "1001", useSkin, isDead: false);

        Assert.Equal(address, panel.charaRawImage!.Texture!.Name);
        Assert.True(panel.charaRawImage.EngineObject.ActiveSelf);
        Assert.False(panel.h2mdPlayer!.EngineObject.ActiveSelf);
        Assert.Equal("red0", panel.image!.Sprite!.Name);
    }

    [Fact]
    public void A_missing_icon_or_movie_hides_that_part_and_says_which()
    {
        panel.UpdateDisplay(ElementType.Power, "", "2002", true, isDead: false);
        Assert.False(panel.charaRawImage!.EngineObject.ActiveSelf);
        Assert.Contains("ShowImageDisplay Failed to load imageBase:2002 skin:True", world.Warnings);

        // The icon for 1001 exists, yet it stays hidden: once a movie id is given, a failed movie
        // does not fall back to the still image.
        panel.UpdateDisplay(ElementType.Power, "9999", "1001", false, isDead: false);
        Assert.False(panel.h2mdPlayer!.EngineObject.ActiveSelf);
        Assert.False(panel.charaRawImage.EngineObject.ActiveSelf);
        Assert.Contains("Failed to load h2mdId:9999", world.Warnings);
    }

    [Fact]
    public void The_portrait_movie_stops_for_a_dead_character_and_plays_again_when_it_lives_and_loads_once()
    {
        var player = panel.h2mdPlayer!;
        panel.UpdateDisplay(ElementType.Heart, "1001", "1001", false, isDead: false);
        world.Step(20);
        Assert.True(player.IsPlaying && player.MovieFrame > 0, $"frame {player.MovieFrame}");
        Assert.True(player.EngineObject.ActiveSelf);

        panel.UpdateDisplay(ElementType.Heart, "1001", "1001", false, isDead: true);
        // Read straight after the death update, so a movie that ran on would show a different
        // frame after the next 20 steps.
        var stoppedAt = player.MovieFrame;
        world.Step(20);
        Assert.False(player.IsPlaying);
        Assert.Equal(stoppedAt, player.MovieFrame);

        panel.UpdateDisplay(ElementType.Heart, "1001", "1001", false, isDead: false);
        world.Step(20);
        Assert.True(player.IsPlaying);
        Assert.NotEqual(stoppedAt, player.MovieFrame);
        // Three updates asked for the same movie, but a count of 1 shows that it was not loaded
        // again for each of them.
        Assert.Equal(1, BattleResource.GetHandleData(PortraitAddress)!.LoadCount);
    }
}
