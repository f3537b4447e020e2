/*
 * Tests two helpers of the battle utility: the conversion of loosely typed values into a requested
 * parameter type, and the mapping of a world point into a UI rectangle. The conversion tests are
 * table driven, with one table of pairs that must convert and one of pairs that must throw. The
 * position test needs the engine and a registered layer repository, so it sits in its own class,
 * which builds and disposes a kernel world.
 */
using System.Globalization;
using System.Numerics;
using Platform.Engine.Objects;
using Zorv.Core.Services;
using Zorv.Game.Battle;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;

namespace Zorv.Tests.Game.Battle;

public sealed class BattleUtilityTests
{
    public static TheoryData<object?, Type, object> Converts => new()
    {
        { "2", typeof(UIBattleSideType), UIBattleSideType.Enemy },
        { "Enemy", typeof(UIBattleSideType), UIBattleSideType.Enemy },
        { 1L, typeof(UIBattleSideType), UIBattleSideType.Player },
        { "TRUE", typeof(bool), true },
        { "false", typeof(bool), false },
        { "12", typeof(int), 12 },
        { 12L, typeof(int), 12 },
        { "-3", typeof(long), -3L },
        { 1.5, typeof(string), "1.5" },
        { true, typeof(string), "True" },
        { "0.25", typeof(float), 0.25f },
    };

    [Theory]
    [MemberData(nameof(Converts))]
    public void Converts_text_and_numbers_to_the_parameter_type(object? value, Type type, object expected) =>
        Assert.Equal(expected, BattleUtility.Convert(value, type));

    /// <summary>
    /// Null is refused for the enum and for int instead of becoming a default value, and
    /// 3,000,000,000 is refused because it exceeds int's maximum of 2,147,483,647.
    /// </summary>
    public static TheoryData<object?, Type> Refused => new()
    {
        { "1.5", typeof(int) },
        { "x", typeof(bool) },
        { "1", typeof(bool) },
        { "Boss", typeof(UIBattleSideType) },
        { null, typeof(UIBattleSideType) },
        { null, typeof(int) },
        { 3_000_000_000L, typeof(int) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Values_that_do_not_convert_throw(object? value, Type type) =>
        Assert.ThrowsAny<Exception>(() => BattleUtility.Convert(value, type));

    [Fact]
    public void Numbers_convert_the_same_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes the decimal separator as a comma, so a culture-bound parse would read
        // "0.5" as 5 and formatting would give "0,5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(0.5f, BattleUtility.Convert("0.5", typeof(float)));
            Assert.Equal("0.5", BattleUtility.Convert(0.5, typeof(string)));
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assertion
            // fails.
            CultureInfo.CurrentCulture = culture;
        }
    }
}

[Collection(KernelCollection.Name)]
public sealed class BattleUtilityPositionTests : IDisposable
{
    private readonly KernelWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void World_points_map_into_a_rectangle_of_an_overlay_layer()
    {
        ServiceLocator.Add<IUILayerRepository>(new TestUILayers());
        var parent = new EngineObject("Panel", typeof(RectTransform)).RectTransform!;
        parent.Position = new Vector3(100, 50, 0);

        Assert.Null(BattleUtility.GetCamera());
        // The panel's position is subtracted, 130 - 100 = 30 and 70 - 50 = 20, and the depth of 5
        // is dropped.
        Assert.Equal(new Vector3(30, 20, 0), BattleUtility.WorldToUIPosition(parent, new Vector3(130, 70, 5)));
    }
}
