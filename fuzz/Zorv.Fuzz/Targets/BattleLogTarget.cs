using System.Text;
using System.Text.Json;
using Zorv.Game.Battle;

namespace Zorv.Fuzz.Targets;

/// <summary>
/// The battle data a battle page sends inside its commands: an array is a character list, an object a quest
/// setting and a battle configuration. Text that is not JSON is a <see cref="JsonException"/>; JSON of the wrong
/// shape a <see cref="FormatException"/>.
/// </summary>
public sealed class BattleLogTarget : FuzzTarget
{
    public override string Name => "battle-log";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var json = Encoding.UTF8.GetString(input);
        return Refusal<JsonException, FormatException>(() =>
        {
            if (json.TrimStart().StartsWith('['))
            {
                foreach (var character in BattleLogLoader.LoadCharacterList(json)) _ = character.MotionImageIdMap.Count;
                return;
            }
            BattleLogLoader.LoadQuestData(json);
            BattleLogLoader.LoadConfigData(json);
        });
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        object[] characters =
        [
            new Dictionary<string, object> { ["_key"] = "p1", ["_name"] = "勇者", ["_level"] = 10, ["_hp"] = "1000", ["_actorFlg"] = true, ["_motionImageIdMap"] = new Dictionary<string, int> { ["1"] = 5, ["8"] = 7 } },
            new Dictionary<string, object> { ["_key"] = "e1", ["_sideType"] = 2, ["_motionImageIdMap"] = new Dictionary<string, int> { ["spineId"] = 3001 } },
        ];
        yield return ("seed-characters.json", JsonSerializer.SerializeToUtf8Bytes(characters));
        var config = new Dictionary<string, object>
        {
            ["areaId"] = 1,
            ["areaName"] = "草原",
            ["unityBattleQuality"] = 1,
            ["playerMotionPartNameListMapByMLayerPageViewCategoryId"] = new Dictionary<string, string[]> { ["1"] = ["hair"], ["8"] = [] },
            ["motionPartNameListMapByMLayerPageViewCategoryId"] = new Dictionary<string, string[]> { ["2"] = ["arm", "leg"] },
            ["mCharaImageEffectImageIdMap"] = new Dictionary<string, int> { ["p1"] = 501 },
        };
        yield return ("seed-config.json", JsonSerializer.SerializeToUtf8Bytes(config));
    }
}
