/*
 * Tests a row of four character panels plus a support panel, created from the shipped template and
 * filled from JSON records like those of the battle page. Two tests run headless and check which
 * record lands on which panel, the lookup by key, and the handing on of the tap handler and image
 * loader. The third draws the row in a real window and counts coloured pixels where the HP gauges
 * should be. In each test Init comes before LoadQuestData.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Battle.UI;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation;
using Zorv.Tests.Presentation.UI;
using Xunit.Abstractions;

namespace Zorv.Tests.Game.Battle;

/// <summary>A row of character panels from its template, filled from the battle page's records.</summary>
[Collection(KernelCollection.Name)]
public sealed class CharacterGroupPanelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns the members without the enclosing braces, so a test can append more of them before
    /// Record makes the object. HP is written as a JSON string, while the two flags are plain
    /// booleans.
    /// </summary>
    private static string Members(string key, bool visible = true, bool support = false, string hp = "100") =>
        $"\"_key\":\"{key}\",\"_visibleFlg\":{(visible ? "true" : "false")},\"_visibleSupportCharaFlg\":{(support ? "true" : "false")},\"_currentHp\":\"{hp}\"";

    [Fact]
    public void A_row_shows_the_visible_records_in_order_its_support_record_on_the_support_panel_and_finds_only_those_by_key()
    {
        using var world = new BattleHudWorld();
        var row = world.Instantiate<UIBattleCharacterGroupPanel>(BattleHudWorld.RowAddress);
        // A row without tap handler and image loader is allowed, and Init hides each panel until
        // records arrive.
        row.Init(null, null);
        Assert.All(row.characterPanels.Append(row.supportCharacterPanel!), p => Assert.False(p.EngineObject.ActiveSelf));

        // Visible records fill the panels from the left without gaps: a takes panel 0 and b takes
        // panel 1, although two records lie between them. The support record goes to the support
        // panel, and the hidden one is dropped from both display and lookup.
        row.LoadQuestData(
            [BattleHudWorld.Record(Members("a")), BattleHudWorld.Record(Members("s", visible: false, support: true)), BattleHudWorld.Record(Members("hidden", visible: false)),
             BattleHudWorld.Record(Members("b"))],
            BattleHudWorld.Config("{\"b\":1001}"), resetBuffDisplay: false);
        world.Step(2);

        Assert.Equal([true, true, false, false], row.characterPanels.Select(p => p.EngineObject.ActiveSelf));
        Assert.Equal(["a", "b", "s"], row.characterPanelDictionary.Keys.Order());
        Assert.Same(row.characterPanels[1], row.characterPanelDictionary["b"]);
        // The configuration maps b to movie 1001, so b's panel plays it, while a has no entry and
        // gets an empty id.
        Assert.Equal("1001", row.characterPanels[1].statusPanel!.panelParams!.H2mdId);
        Assert.True(row.characterPanels[1].statusPanel!.nullableBgPanel!.h2mdPlayer!.IsPlaying);
        Assert.Equal("", row.characterPanels[0].statusPanel!.panelParams!.H2mdId);
        var support = row.supportCharacterPanel!.statusPanel!;
        // A support character shows its support mark in place of the gauges.
        Assert.Equal((true, false), (support.nullableSupportGameObject!.ActiveSelf, support.nullableGaugeParentGameObject!.ActiveSelf));
        Assert.Equal("frame_support", support.nullableBgPanel!.image!.Sprite!.Name);

        // Two records with one key must not throw. Both take a panel, and the lookup keeps the
        // later one, on panel 1. As no support record came this time, the support panel is hidden.
        row.LoadQuestData([BattleHudWorld.Record(Members("c")), BattleHudWorld.Record(Members("c"))], BattleHudWorld.Config(), resetBuffDisplay: true);
        Assert.Equal(["c"], row.characterPanelDictionary.Keys);
        Assert.Same(row.characterPanels[1], row.characterPanelDictionary["c"]);
        Assert.False(row.supportCharacterPanel.EngineObject.ActiveSelf);

        // The support panel is shown again to prove that ResetDisplay hides the four row panels
        // and leaves it alone.
        row.supportCharacterPanel.ShowDisplay(BattleHudWorld.Record(Members("s", support: true)), null, false);
        row.ResetDisplay();
        Assert.All(row.characterPanels, p => Assert.False(p.EngineObject.ActiveSelf));
        Assert.True(row.supportCharacterPanel.EngineObject.ActiveSelf);
    }

    [Fact]
    public void A_row_hands_its_tap_handler_and_image_loader_to_every_panel()
    {
        using var world = new BattleHudWorld();
        var row = world.Instantiate<UIBattleCharacterGroupPanel>(BattleHudWorld.RowAddress);
        var tapped = new List<string>();
        var requested = new List<string>();
        // The loader notes the path and ignores its second argument, so the test sees the request
        // without any image being delivered.
        row.Init(r => tapped.Add(r.Key), (path, _) => requested.Add(path));

        // A null configuration is accepted. The record a has an image path and s has none, so one
        // request is expected, while both panels must answer taps.
        row.LoadQuestData([BattleHudWorld.Record(Members("a") + ",\"_imagePath\":\"http://cdn.test/a.png\""), BattleHudWorld.Record(Members("s", false, true))], null, false);
        row.characterPanelDictionary["a"].OnTapPanel();
        row.characterPanelDictionary["s"].OnTapPanel();

        Assert.Equal(["a", "s"], tapped);
        Assert.Equal(["http://cdn.test/a.png"], requested);
        // Each panel knows its position in the row, whether or not a record filled it.
        Assert.Equal([0, 1, 2, 3], row.characterPanels.Select(p => p.panelIndex));
    }

    /// <summary>
    /// Needs a real window, because the check reads the drawn pixels back from the graphics
    /// backend.
    /// </summary>
    [WindowFact]
    public void A_row_of_panels_draws_living_characters_in_colour_with_their_gauges_and_the_dead_in_gray()
    {
        var window = TestWindow.Shared;
        using var graphics = new RaylibGraphicsBackend();
        using var world = new BattleHudWorld(graphics, window,
            [BattleAssetWorld.ContentFile("Battle/Icon/Chara/1001.png", "texture", "Battle/Adv/Portraits/chara_001_1.png")]);
        var row = world.Instantiate<UIBattleCharacterGroupPanel>(BattleHudWorld.RowAddress);
        // The row is authored for a 760-pixel-wide strip; the test window is 320 wide.
        row.Transform.LocalScale = new System.Numerics.Vector3(0.4f, 0.4f, 1);
        row.Init(null, null);
        // HP falls from 90 to 40 to 10 to 0 across the four panels, which should give a green, a
        // yellow and a red gauge and then a dead character.
        row.LoadQuestData(
        [
            BattleHudWorld.Record(Members("a", hp: "90") + ",\"_currentCp\":30,\"_mElementId\":2"),
            BattleHudWorld.Record(Members("b", hp: "40") + ",\"_currentCp\":10,\"_mElementId\":3"),
            BattleHudWorld.Record(Members("c", hp: "10") + ",\"_shield\":\"30\",\"_maxShield\":\"60\",\"_mElementId\":4"),
            BattleHudWorld.Record(Members("d", hp: "0") + ",\"_mElementId\":1"),
            BattleHudWorld.Record(Members("s", visible: false, support: true)),
        ], BattleHudWorld.Config(), false);
        row.characterPanelDictionary["a"].CharaSetStatusEffect(1, 2, true);
        row.characterPanelDictionary["a"].SetCpGaugeMaxEffect(true);
        world.Step(30);

        PixelImage? frame = null;
        // The handler is attached after the 30 settling steps, so the pixels read back are those
        // of the single step that follows.
        world.Presentation.Renderer.FrameDrawn += g => frame = g.ReadPixels();
        world.Step();
        Assert.NotNull(frame);
        var file = Path.Combine(Directory.CreateTempSubdirectory("zorv-hud-window-").FullName, "row.png");
        // The braces close the file before its path is printed. The screenshot is left on disk so
        // that a failed run can be looked at.
        using (var png = File.Create(file))
            new StbImageWriteSharp.ImageWriter().WritePng(frame.Rgba, frame.Width, frame.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        output.WriteLine($"screenshot: {file}");

        // Gauge rows (from the top) of each panel's column: green high HP, yellow middle, red low, and nothing bright for the dead.
        var (top, bottom) = (TestWindow.Height / 2 + 24, TestWindow.Height / 2 + 36);
        int Count(int panel, Func<Color32, bool> match)
        {
            // Panels are 150 units apart from -330, scaled by 0.4 like the row. In a window 320
            // wide the centres are 28, 88, 148 and 208. The 52 pixels counted around each are
            // narrower than the 60 between them, so neighbours do not mix.
            var centre = TestWindow.Width / 2 + (int)((-330 + 150 * panel) * 0.4f);
            var n = 0;
            for (var y = top; y < bottom; y++)
                for (var x = centre - 26; x < centre + 26; x++)
                    if (match(frame.GetPixel(x, y))) n++;
            return n;
        }
        static bool Green(Color32 p) => p.G > 150 && p.R < 120 && p.B < 140;
        static bool Yellow(Color32 p) => p.R > 160 && p.G > 130 && p.B < 80;
        static bool Red(Color32 p) => p.R > 150 && p.G < 90 && p.B < 90;
        // Gray has nearly equal channels, so a spread above 40 between the strongest and the
        // weakest counts as colour: (200, 200, 190) does not, (200, 60, 60) does.
        static bool Coloured(Color32 p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 40;
        // The required count shrinks with the gauge, above 20, 10 and 2 pixels, since less HP
        // leaves a shorter bar. The dead panel must have no coloured pixel at all.
        Assert.True(Count(0, Green) > 20, "no green HP gauge on the first panel");
        Assert.True(Count(1, Yellow) > 10, "no yellow HP gauge on the second panel");
        Assert.True(Count(2, Red) > 2, "no red HP gauge on the third panel");
        Assert.True(Count(3, Coloured) == 0, "colour on the dead panel's gauges");
    }
}
