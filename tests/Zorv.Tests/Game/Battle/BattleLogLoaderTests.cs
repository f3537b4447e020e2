/*
 * Pins down how BattleLogLoader turns the page's JSON into typed records, and above all how it
 * treats bad input. Single values are forgiving: a failed conversion logs an error and gives the
 * default. Structural data is strict: malformed lists, part maps and avatar maps throw. The tests
 * feed small JSON texts to the loader and compare both the values and the error log of a kernel
 * world made afresh for each test.
 */
using Platform.Engine.Logging;
using Zorv.Game.Battle;
using Zorv.Tests.Core;
using static Zorv.Game.Battle.BattleLogLoader;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class BattleLogLoaderTests : IDisposable
{
    /// <summary>
    /// Members without the surrounding braces, to be spliced into a configuration object; they
    /// supply the two part maps that LoadConfigData demands. The empty list and the negative
    /// category are both valid entries.
    /// </summary>
    private const string Parts = """
        "playerMotionPartNameListMapByMLayerPageViewCategoryId":{"1":["hair","hair_back"],"8":[]},
        "motionPartNameListMapByMLayerPageViewCategoryId":{"-2":["arm"]}
        """;

    private readonly KernelWorld world = new(withServices: false);

    public void Dispose() => world.Dispose();

    private IEnumerable<string> Errors => world.Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    /// <summary>
    /// Wraps the members in a one-element array, as the loader only accepts lists, and asserts that
    /// exactly one record comes back.
    /// </summary>
    private static CharacterLogData Character(string members) => Assert.Single(LoadCharacterList("[{" + members + "}]"));

    /// <summary>
    /// The third case leaves the key out: that reads as 0 and logs nothing, unlike a value that is
    /// present but does not convert.
    /// </summary>
    [Theory]
    [InlineData("\"_level\":12", 12)]
    [InlineData("\"_level\":\"12\"", 12)]
    [InlineData("", 0)]
    public void Numbers_read_from_numbers_and_numeric_text(string member, int level)
    {
        Assert.Equal(level, Character(member).Level);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_value_that_does_not_convert_is_logged_and_reads_as_the_default()
    {
        // An explicit null counts as a failed conversion, not as a missing key, which is why its
        // log line ends with an empty type name.
        var character = Character("\"_level\":\"x\",\"_actorFlg\":\"maybe\",\"_cp\":null");
        Assert.Equal(0, character.Level);
        Assert.False(character.ActorFlg);
        Assert.Equal(0, character.Cp);
        Assert.Equal([
            "BattleLog Parse Value Error : Key = _level Type = Int32 JsonValue = String",
            "BattleLog Parse Value Error : Key = _actorFlg Type = Boolean JsonValue = String",
            "BattleLog Parse Value Error : Key = _cp Type = Int64 JsonValue = ",
        ], Errors);
    }

    [Fact]
    public void Missing_keys_read_as_empty_text_or_the_default_and_large_numbers_keep_their_text()
    {
        // The second number is 2^53 + 1, which a double cannot hold and would turn into
        // 9007199254740992; the expected value proves that it is read as an integer throughout.
        // The hit points exceed even a long and survive only as text.
        var character = Character("""
            "_key":"p1","_hp":"123456789012345678901234567890","_currentSp":9007199254740993,"_visibleFlg":true,"_uCharaId":7
            """);
        Assert.Equal(("p1", "", false, true, 7), (character.Key, character.Name, character.ActorFlg, character.VisibleFlg, character.UCharaId));
        Assert.Equal("123456789012345678901234567890", character.Hp);
        Assert.Equal(9007199254740993L, character.CurrentSp);
        Assert.False(character.IsBoss);
        Assert.Empty(character.MotionImageIdMap);
    }

    /// <summary>
    /// The mere presence of spineId makes the boss, so the text "3001" still gives a boss, with id
    /// 0. 4294967297 is 2^32 + 1, and keeping its low 32 bits leaves 1.
    /// </summary>
    [Theory]
    [InlineData("{\"spineId\":3001}", 3001)]
    [InlineData("{\"spineId\":{\"form\":7,\"other\":9}}", 7)]
    [InlineData("{\"spineId\":4294967297}", 1)]
    [InlineData("{\"spineId\":\"3001\"}", 0)]
    public void A_spine_id_makes_a_boss_without_avatar_dressing(string map, int spineId)
    {
        var character = Character("\"_motionImageIdMap\":" + map);
        Assert.True(character.IsBoss);
        Assert.Equal(spineId, character.BossSpineId);
        Assert.Empty(character.MotionImageIdMap);
    }

    [Fact]
    public void Avatar_images_map_part_categories_to_image_ids_and_a_non_integer_fails_the_record()
    {
        var character = Character("\"_motionImageIdMap\":{\"1\":5,\"8\":\"7\"}");
        Assert.False(character.IsBoss);
        Assert.Equal(new Dictionary<int, int> { [1] = 5, [8] = 7 }, character.MotionImageIdMap);
        Assert.Throws<FormatException>(() => Character("\"_motionImageIdMap\":{\"hair\":5}"));
        Assert.Throws<FormatException>(() => Character("\"_motionImageIdMap\":{\"1\":\"x\"}"));
        // "1" and "01" both parse to category 1, and the duplicate fails the record even though
        // the two image ids agree.
        Assert.Throws<FormatException>(() => Character("\"_motionImageIdMap\":{\"1\":2,\"01\":2}"));
    }

    /// <summary>
    /// One element of the wrong kind fails the whole list, as the third case shows. Any exception
    /// type is accepted, since broken JSON and a wrong shape need not fail alike.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("[{},[]]")]
    [InlineData("[")]
    public void A_character_list_of_the_wrong_shape_throws(string json) =>
        Assert.ThrowsAny<Exception>(() => LoadCharacterList(json));

    /// <summary>
    /// GetArray does not convert: integers are held as long, so asking for int fails although 1 and
    /// 2 would fit. A single mismatch empties the whole result and logs one error.
    /// </summary>
    [Fact]
    public void Arrays_read_only_when_every_element_already_has_the_type()
    {
        var record = new LogData(Assert.IsType<OrderedDictionary<string, object?>>(
            JsonTree.Parse("""{"names":["a",null,"b"],"ids":[1,2],"mixed":[1,"2"],"text":"a"}""")));
        Assert.Equal(new string?[] { "a", null, "b" }, record.GetArray<string?>("names"));
        Assert.Equal([1L, 2L], record.GetArray<long>("ids"));
        Assert.Empty(record.GetArray<long>("mixed"));
        Assert.Empty(record.GetArray<string>("text"));
        Assert.Empty(record.GetArray<int>("ids"));
        Assert.Equal([
            "BattleLog Parse Array Error : Key = mixed Type = Int64",
            "BattleLog Parse Array Error : Key = text Type = String",
            "BattleLog Parse Array Error : Key = ids Type = Int32",
        ], Errors);
    }

    /// <summary>
    /// In contrast to GetArray, these convert element by element in both directions, numbers to
    /// text and text to numbers. CreateDic gives an empty map for an array or null where others
    /// would throw.
    /// </summary>
    [Fact]
    public void Array_records_and_maps_convert_every_element()
    {
        var list = Assert.IsType<List<object?>>(JsonTree.Parse("""[1,"2",3]"""));
        Assert.Equal([1, 2, 3], new LogArrayData<int>(list).Values);
        Assert.Equal(["1", "2", "3"], new LogArrayData<string>(list).Values);
        Assert.Equal(new Dictionary<int, string> { [4] = "5" }, CreateDic<int, string>(JsonTree.Parse("""{"4":5}""")));
        Assert.Empty(CreateDic<string, string>(JsonTree.Parse("[1]")));
        Assert.Empty(CreateDic<string, string>(null));
    }

    /// <summary>
    /// The background number is given as text to show that it converts too. A root that is not an
    /// object throws.
    /// </summary>
    [Fact]
    public void The_quest_setting_reads_its_four_values()
    {
        var quest = LoadQuestData("""{"areaId":3,"areaName":"草原","bgNumber":"12","canContinue":true}""");
        Assert.Equal((3, "草原", 12, true), (quest.AreaId, quest.AreaName, quest.BgNumber, quest.CanContinue));
        Assert.Throws<FormatException>(() => LoadQuestData("[]"));
    }

    /// <summary>
    /// The null case omits the quality member altogether, and it then reads as 0.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData(null, 0)]
    public void The_configuration_reads_the_quality_and_its_part_maps(string? quality, int expected)
    {
        var qualityMember = quality is null ? "" : $"\"unityBattleQuality\":{quality},";
        var config = LoadConfigData("{" + qualityMember + "\"userName\":\"ユーザー\"," + Parts + "}");

        Assert.Equal(expected, config.UnityBattleQuality);
        Assert.Equal("ユーザー", config.UserName);
        Assert.False(config.EnableBattleRepeatMode);
        Assert.Equal(["hair", "hair_back"], config.PlayerAvatarPartsName[1]);
        Assert.Empty(config.PlayerAvatarPartsName[8]);
        Assert.Equal(["arm"], config.EnemyAvatarPartsName[-2]);
        Assert.Empty(config.UIImageEffect);
    }

    /// <summary>
    /// This map is optional, so an array in its place gives an empty map where the part maps would
    /// throw.
    /// </summary>
    [Fact]
    public void The_portrait_map_reads_as_text_when_it_is_an_object_and_is_empty_otherwise()
    {
        Assert.Equal(new Dictionary<string, string> { ["p1"] = "501" },
            LoadConfigData("{" + Parts + ",\"mCharaImageEffectImageIdMap\":{\"p1\":501}}").UIImageEffect);
        Assert.Empty(LoadConfigData("{" + Parts + ",\"mCharaImageEffectImageIdMap\":[1]}").UIImageEffect);
    }

    /// <summary>
    /// The cases in turn: the player map is missing, is an array, has a key that is no integer, has
    /// two keys that both parse to 1, and holds a text where a list belongs.
    /// </summary>
    [Theory]
    [InlineData("\"motionPartNameListMapByMLayerPageViewCategoryId\":{}")]
    [InlineData("\"playerMotionPartNameListMapByMLayerPageViewCategoryId\":[],\"motionPartNameListMapByMLayerPageViewCategoryId\":{}")]
    [InlineData("\"playerMotionPartNameListMapByMLayerPageViewCategoryId\":{\"hair\":[]},\"motionPartNameListMapByMLayerPageViewCategoryId\":{}")]
    [InlineData("\"playerMotionPartNameListMapByMLayerPageViewCategoryId\":{\"1\":[],\"01\":[]},\"motionPartNameListMapByMLayerPageViewCategoryId\":{}")]
    [InlineData("\"playerMotionPartNameListMapByMLayerPageViewCategoryId\":{\"1\":\"hair\"},\"motionPartNameListMapByMLayerPageViewCategoryId\":{}")]
    public void A_configuration_without_valid_part_maps_fails(string members) =>
        Assert.Throws<FormatException>(() => LoadConfigData("{" + members + "}"));
}
