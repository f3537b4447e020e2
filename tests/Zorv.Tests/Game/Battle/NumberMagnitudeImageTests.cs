/*
 * Checks how UINumberMagnitudeImage draws a number of free length from copies of one template
 * image, either with commas or shortened with unit sprites. Number wires up the template, the
 * parent for the copies and the magnitude switch, and then calls Init; SetNumber comes after that.
 * Shown and Text read the result from the active children of the parent, so child order is part of
 * what is checked. The later tests look into PooledImages to follow how images are reused and
 * cleared.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Game.Battle.UI;

namespace Zorv.Tests.Game.Battle;

public sealed class NumberMagnitudeImageTests : IDisposable
{
    private readonly BattleUIWorld world = new();

    public void Dispose() => world.Dispose();

    private UINumberMagnitudeImage Number(bool magnitude = true)
    {
        // The fields are filled before Init is called, so a new field that Init depends on belongs
        // above that call.
        var number = new EngineObject("Number").AddComponent<UINumberMagnitudeImage>();
        number.Transform.SetParent(world.Canvas.Transform, false);
        number.imageInstance = world.NewImage("Digit", number.Transform);
        number.numberImageParent = new EngineObject("Digits").Transform;
        number.numberImageParent.SetParent(number.Transform, false);
        number.showMaximumOrderMagnitudeName = magnitude;
        number.Init();
        return number;
    }

    /// <summary>
    /// Filters on ActiveSelf because the parent also holds pooled images, and in one test the
    /// template itself, which are inactive and not part of the number.
    /// </summary>
    private static IEnumerable<Image> Shown(UINumberMagnitudeImage number) =>
        number.numberImageParent!.Children.Select(c => c.EngineObject).Where(o => o.ActiveSelf).Select(o => o.GetComponent<Image>()!);

    /// <summary>The shown images in draw order, which puts the most significant end first.</summary>
    private static string Text(UINumberMagnitudeImage number) => string.Concat(Shown(number).Select(i => i.Sprite!.Name));

    /// <summary>
    /// The cases give u0 for 10,000 and u1 for 100,000,000. The unit form keeps four digits, cut
    /// and not rounded: 123456789 is 1.23456789 of u1 and shows 1.234. Trailing zeros go, and the
    /// point with them: 1000100 is 100.01, cut to 100.0, shown as 100. A whole part longer than
    /// four digits stays complete, as in 12345[u1]. Four digits or fewer, no units or the switch
    /// turned off give the comma form, and text that is no positive number shows 0.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "123456789", "1.234[u1]")]
    [InlineData(true, 2, "120000", "12[u0]")]
    [InlineData(true, 2, "1234567890123", "12345[u1]")]
    [InlineData(true, 2, "12345", "1.234[u0]")]
    [InlineData(true, 2, "1001000", "100.1[u0]")]
    [InlineData(true, 2, "1000100", "100[u0]")]
    [InlineData(true, 1, "1234567890123", "123456789[u0]")]
    [InlineData(true, 0, "123456789", "123,456,789")]
    [InlineData(true, 2, "1234", "1,234")]
    [InlineData(false, 2, "123456789", "123,456,789")]
    [InlineData(true, 2, "0", "0")]
    [InlineData(true, 2, "007", "7")]
    [InlineData(true, 2, "abc", "0")]
    [InlineData(true, 2, "", "0")]
    [InlineData(true, 2, "-250", "0")]
    public void Numbers_take_commas_or_the_unit_form_by_their_length(bool magnitude, int units, string text, string shown)
    {
        var number = Number(magnitude);

        number.SetNumber(text, world.Table(units));

        Assert.Equal(shown, Text(number));
    }

    [Fact]
    public void The_steps_move_each_image_from_the_least_significant_end_and_the_big_digit_by_its_offset()
    {
        var number = Number();
        var table = world.Table(big: true);

        number.SetNumber("1234", table);
        // Reading from the right, each normal digit lies (-55, -5) from the one before it, and the
        // comma lies (-35, -40) from the 2. The point in the second half lands on the comma's
        // place, and the unit sits at the origin, so the digits have the same positions in both
        // forms.
        Assert.Equal(
            [("B1", new Vector3(-230, -12, 0)), (",", new Vector3(-200, -55, 0)), ("2", new Vector3(-165, -15, 0)), ("3", new Vector3(-110, -10, 0)), ("4", new Vector3(-55, -5, 0))],
            Shown(number).Select(i => (i.Sprite!.Name, i.Transform.LocalPosition)));
        Assert.Equal(new Vector2(12, 10), Shown(number).First().RectTransform.SizeDelta);

        number.SetNumber("123456789", table);
        Assert.Equal(
            [("B1", new Vector3(-230, -12, 0)), (".", new Vector3(-200, -55, 0)), ("2", new Vector3(-165, -15, 0)), ("3", new Vector3(-110, -10, 0)),
             ("4", new Vector3(-55, -5, 0)), ("[u1]", Vector3.Zero)],
            Shown(number).Select(i => (i.Sprite!.Name, i.Transform.LocalPosition)));
    }

    [Fact]
    public void Redrawing_reuses_pooled_images_and_creating_names_them_by_count()
    {
        var number = Number(magnitude: false);
        var table = world.Table();

        number.SetNumber(new System.Numerics.BigInteger(98765), table);
        number.SetNumber(42);
        number.SetNumber("31", table);

        Assert.Equal("31", Text(number));
        // 98,765 needs five digits and a comma, six images in all. The shorter numbers after it
        // create none: 31 uses two and leaves four in the pool.
        Assert.Equal(6, number.PooledImages.items.Count);
        Assert.Equal((2, 4), (number.PooledImages.ActiveItems.Count, number.PooledImages.PooledItems.Count));
        Assert.Equal(["0.Digit", "1.Digit", "2.Digit"], number.PooledImages.items.Take(3).Select(i => i.Name));
        Assert.False(number.imageInstance!.EngineObject.ActiveSelf);
    }

    [Fact]
    public void Clearing_destroys_the_created_images_but_never_a_template_kept_under_the_parent()
    {
        var number = Number(magnitude: false);
        number.imageInstance!.Transform.SetParent(number.numberImageParent, false);
        number.SetNumber("555", world.Table());

        number.TestBigInteger();
        world.Step();

        Assert.Equal("555", Text(number));
        Assert.True(number.imageInstance.IsAlive);
        // Four children are the template and three digits. An image left over from before the
        // clearing would raise the count.
        Assert.Equal(4, number.numberImageParent!.ChildCount);
    }
}
