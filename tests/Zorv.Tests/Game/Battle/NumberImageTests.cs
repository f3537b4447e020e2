/*
 * Checks how UINumberImage writes a number into a fixed row of digit and comma images. Row builds
 * the component under the shared world's canvas, a test calls SetNumber with a sprite table from
 * that world, and Shown reads the active images back as text. The image lists run from the ones
 * digit upward, so Shown reverses them before a test compares. The world lives for one test and is
 * disposed after it.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Game.Battle.UI;

namespace Zorv.Tests.Game.Battle;

public sealed class NumberImageTests : IDisposable
{
    private readonly BattleUIWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A row of digit images and comma images, both least significant first.</summary>
    private UINumberImage Row(int digits, int commas)
    {
        var row = new EngineObject("Row").AddComponent<UINumberImage>();
        row.Transform.SetParent(world.Canvas.Transform, false);
        row.numberImages = Enumerable.Range(0, digits).Select(i => world.NewImage($"Digit{i}", row.Transform)).ToList();
        row.commaImages = Enumerable.Range(0, commas).Select(i => world.NewImage($"Comma{i}", row.Transform)).ToList();
        return row;
    }

    /// <summary>The shown digit sprites, most significant first, and the count of shown commas.</summary>
    private static (string Digits, int Commas) Shown(UINumberImage row) =>
        (string.Concat(row.numberImages.Where(i => i.EngineObject.ActiveSelf).Select(i => i.Sprite!.Name).Reverse()),
         row.commaImages.Count(c => c.EngineObject.ActiveSelf && c.Sprite?.Name == ","));

    /// <summary>
    /// With three images 12345 is too large and shows 999, while -7 is raised to 0. Commas follow
    /// the digits shown: 1234567 has seven digits and takes two, and long.MaxValue has nineteen and
    /// takes six, leaving the twentieth image hidden.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 12345L, "999", 0)]
    [InlineData(3, 0, -7L, "0", 0)]
    [InlineData(3, 0, 0L, "0", 0)]
    [InlineData(3, 0, 7L, "7", 0)]
    [InlineData(4, 1, 1000L, "1000", 1)]
    [InlineData(4, 1, 999L, "999", 0)]
    [InlineData(8, 2, 1234567L, "1234567", 2)]
    [InlineData(20, 6, long.MaxValue, "9223372036854775807", 6)]
    public void Digits_fill_the_images_from_the_least_significant_one_and_saturate_at_nines(int digits, int commas, long number, string shown, int shownCommas)
    {
        var row = Row(digits, commas);

        row.SetNumber(number, world.Table());

        Assert.Equal((shown, shownCommas), Shown(row));
        // The stored value is held at zero from below but is not cut to the row: 12345 stays 12345
        // while the images show 999.
        Assert.Equal(Math.Max(0, number), row.showingNumber);
        Assert.All(row.numberImages.Where(i => i.EngineObject.ActiveSelf), i => Assert.Equal(new Vector2(8, 10), i.RectTransform.SizeDelta));
    }

    [Fact]
    public void Only_the_most_significant_digit_takes_the_big_sprite()
    {
        var row = Row(4, 1);

        row.SetNumber(305, world.Table(big: true));

        Assert.Equal(("B305", 0), Shown(row));
        // Index 2 is the hundreds image, which holds the leading 3 of 305. Its size follows the
        // big sprite, 12 wide where the normal digits are 8.
        Assert.Equal(new Vector2(12, 10), row.numberImages[2].RectTransform.SizeDelta);
    }

    [Fact]
    public void A_changed_value_is_redrawn_once_in_the_next_frame_after_it_is_marked()
    {
        var row = Row(3, 0);
        row.SetNumber(12, world.Table());
        row.showingNumber = 48;

        // Writing the field draws nothing by itself. OnValidate marks the row, the old 12 stays
        // visible, and the frame stepped below draws 48 and clears the mark.
        row.OnValidate();
        Assert.Equal(("12", 0), Shown(row));
        world.Step();

        Assert.Equal(("48", 0), Shown(row));
        Assert.False(row.IsDirty);
    }

    [Fact]
    public void A_table_without_a_digit_leaves_a_gap_and_logs_it()
    {
        var row = Row(3, 0);
        var table = world.Table();
        table.NumberSprites.RemoveAt(9);

        // With digit 9 gone from the table, the tens image of 191 is hidden while its neighbours
        // keep their places, so the visible sprites read 11.
        row.SetNumber(191, table);

        Assert.Equal(("11", 0), Shown(row));
        Assert.Contains(world.Log, e => e.Message.Contains("has no sprite 9"));
    }
}
