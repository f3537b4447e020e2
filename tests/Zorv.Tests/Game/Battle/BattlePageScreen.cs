/*
 * Records what the battle page sends and answers it, so that a test can drive the page without the
 * real screen. The dispatcher calls the handlers marked BattleEvent, which write their converted
 * arguments through Record into the current batch; some then call the page back through
 * BattleJavaScript. When the message has been handled, OnMessage checks its raw JSON against the
 * sending rules and closes the batch. Tests read Batches for the order and grouping, Commands for
 * single calls, and RuleBreaks for faulty messages.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Engine.Objects;
using Zorv.Game.Adv;
using Zorv.Game.Battle;
using Zorv.Game.Battle.Effect;

namespace Zorv.Tests.Game.Battle;

/// <summary>
/// Stands in for the battle screen, view and cut-in player: every battle command, converted to the handlers'
/// parameter types and recorded per page message, with the page called back where the screen would call it.
/// </summary>
public sealed class BattlePageScreen
{
    /// <summary>
    /// Filled by the handlers between two OnMessage calls, so OnMessage has to run after the
    /// dispatch of the same message.
    /// </summary>
    private List<string> current = new();

    /// <summary>One line per page message: its commands, with their arguments as the handlers received them.</summary>
    public List<string> Batches { get; } = new();

    /// <summary>Where a message broke the sending rules: raw values that are null, fractional, structured, or out of order.</summary>
    public List<string> RuleBreaks { get; } = new();

    /// <summary>When false the treasure never calls back, as when its image fails to arrive.</summary>
    public bool AnswerTreasure { get; set; } = true;

    /// <summary>
    /// Undoes the join in OnMessage, and so depends on no argument containing "; ". A message
    /// without commands contributes one empty text.
    /// </summary>
    public IEnumerable<string> Commands => Batches.SelectMany(b => b.Split("; "));

    /// <summary>Closes the batch a page message produced; hooked after the repository's own handler.</summary>
    public void OnMessage(string path, IReadOnlyDictionary<string, string> args)
    {
        // A message without the JSON argument is not checked, but it still closes a batch and adds
        // a line.
        if (args.TryGetValue(BattleCommandBatch.JsonArgument, out var json)) CheckRules(json);
        Batches.Add(string.Join("; ", current));
        current = new();
    }

    // Decimal texts of any size: a number here would lose digits above 2^53 on the page and read as "1E+20" here.
    private static readonly Dictionary<string, int[]> DecimalArguments = new()
    {
        ["CharaSetCurrentHp"] = [1],
        ["DamagePlay"] = [1],
        ["CharaSetCurrentShield"] = [1, 2],
    };

    /// <summary>
    /// Works on the raw JSON because the handlers only see converted values: a number sent where
    /// text is required would look the same once it reached a string parameter.
    /// </summary>
    private void CheckRules(string json)
    {
        using var document = JsonDocument.Parse(json);
        foreach (var command in document.RootElement.EnumerateArray())
        {
            var name = command.GetProperty("func_name").GetString()!;
            var index = 0;
            foreach (var argument in command.GetProperty("arg_map").EnumerateObject())
            {
                var value = argument.Value;
                // Keys must be a0, a1, a2 and so on in sending order; a1 in first place is
                // reported as "key a1 at 0".
                if (argument.Name != $"a{index}") RuleBreaks.Add($"{name}: key {argument.Name} at {index}");
                // The && binds tighter than the ||, so the integer test applies to numbers alone.
                // 1.5 or a number beyond the range of long is a break, while text and booleans
                // pass.
                if (value.ValueKind is JsonValueKind.Null or JsonValueKind.Object or JsonValueKind.Array
                    || value.ValueKind == JsonValueKind.Number && !value.TryGetInt64(out _))
                    RuleBreaks.Add($"{name}: {value.ValueKind} {value.GetRawText()}");
                // For CharaSetCurrentHp index 1 is the amount: "12800" passes and a bare 12800 is
                // reported.
                if (DecimalArguments.TryGetValue(name, out var decimals) && decimals.Contains(index) && value.ValueKind != JsonValueKind.String)
                    RuleBreaks.Add($"{name}: argument {index} is not decimal text");
                index++;
            }
        }
    }

    private void Record(string name, params object?[] args) =>
        current.Add($"{name}({string.Join(", ", args.Select(Format))})");

    /// <summary>
    /// Text is written as JSON with relaxed escaping, which marks where arguments begin and end and
    /// keeps Japanese readable. Booleans need their own case because .NET would write True. Numbers
    /// use the invariant culture so that fixtures match on every machine.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        string s => JsonSerializer.Serialize(s, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }),
        bool b => b ? "true" : "false",
        Enum e => e.ToString(),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// Shortens a character list to what the fixtures compare, and proves on the way that the real
    /// loader accepts it. One character without an actor gives "[p1:100/100] actor none"; only the
    /// first actor is described, by spine id for a boss and by image ids otherwise.
    /// </summary>
    private static string Keys(string characterList)
    {
        var list = BattleLogLoader.LoadCharacterList(characterList);
        var actor = list.FirstOrDefault(c => c.ActorFlg);
        var skeleton = actor is null ? "none" : actor.IsBoss ? $"boss {actor.BossSpineId}" : $"{actor.Key} skin {string.Join(",", actor.MotionImageIdMap.Values)}";
        return $"[{string.Join(" ", list.Select(c => $"{c.Key}:{c.CurrentHp}/{c.Hp}"))}] actor {skeleton}";
    }

    /// <summary>
    /// Reads category 1 of both part maps, so the page's configuration must contain it for players
    /// and enemies alike.
    /// </summary>
    private static string Setting(string settingObject, string configObject)
    {
        var quest = BattleLogLoader.LoadQuestData(settingObject);
        var config = BattleLogLoader.LoadConfigData(configObject);
        return $"{quest.AreaName} bg {quest.BgNumber} continue {quest.CanContinue} user {config.UserName} parts {config.PlayerAvatarPartsName[1].Count}/{config.EnemyAvatarPartsName[1].Count}";
    }

    /// <summary>
    /// The command is recorded before the callback, here and in the other handlers that answer, so
    /// the log keeps the order even if the page reacts at once.
    /// </summary>
    [BattleEvent]
    private void LoadQuestData(string playerList, string settingObject, string configObject)
    {
        Record(nameof(LoadQuestData), Keys(playerList), Setting(settingObject, configObject));
        BattleJavaScript.BattleRestart();
    }

    /// <summary>
    /// Answers twice because the page waits for two start callbacks in a replay; with one it would
    /// stay waiting.
    /// </summary>
    [BattleEvent]
    private void LoadViewerData(string playerList, string enemyList, int bgNumber, string configObject)
    {
        var config = BattleLogLoader.LoadConfigData(configObject);
        Record(nameof(LoadViewerData), Keys(playerList), Keys(enemyList), bgNumber, config.UserName);
        BattleJavaScript.BattleRestart();
        BattleJavaScript.BattleRestart();
    }

    [BattleEvent]
    private void AdventEnemyList(string enemyList)
    {
        Record(nameof(AdventEnemyList), Keys(enemyList));
        BattleJavaScript.BattleRestart();
    }

    /// <summary>
    /// Loads the scenario with the real reader and records "read" in place of the long JSON, only
    /// after loading has gone through. The temporary object is destroyed at once so that none pile
    /// up in the world.
    /// </summary>
    [BattleEvent]
    private void ScenarioPlay(string json, string imagePathBase)
    {
        var adv = new EngineObject("Adv").AddComponent<UIBattleAdv>();
        adv.LoadJson(AdvScenarioJson.ReplaceUserName(json, "Player"), imagePathBase, null);
        ObjectBase.DestroyImmediate(adv.EngineObject);
        Record(nameof(ScenarioPlay), "read", imagePathBase);
        BattleJavaScript.BattleRestart();
    }

    [BattleEvent]
    private void CharaSpineSetAnimation(UIBattleSideType sideType, string animName, bool isLoop)
    {
        Record(nameof(CharaSpineSetAnimation), sideType, animName, isLoop);
        // A looping animation has no end to report, so only single runs call back, and only for
        // the two sides. The side is passed on, giving for example unityBattleRestart(2) for the
        // enemy.
        if (!isLoop && sideType is UIBattleSideType.Player or UIBattleSideType.Enemy) BattleJavaScript.BattleRestart(sideType);
    }

    [BattleEvent]
    private void CharaSpineChange(int spineId) => Record(nameof(CharaSpineChange), spineId);

    /// <summary>
    /// Sends no callback: the page waits here for the user's choice, which the test makes with
    /// ExecuteContinue or ExecuteRetire.
    /// </summary>
    [BattleEvent]
    private void OpenContinueWindow(bool canContinue, string message) => Record(nameof(OpenContinueWindow), canContinue, message);

    [BattleEvent]
    private void CompleteContinue(bool success, string message) => Record(nameof(CompleteContinue), success, message);

    [BattleEvent]
    private void EndBattle(string nextUrl, int commandCount) => Record(nameof(EndBattle), nextUrl, commandCount);

    [BattleEvent]
    private void WinWave() => Record(nameof(WinWave));

    [BattleEvent]
    private void SoundPlay(string command) => Record(nameof(SoundPlay), command);

    /// <summary>
    /// With AnswerTreasure off the command is still recorded, but the page gets no answer and has
    /// to run into its own time limit.
    /// </summary>
    [BattleEvent]
    private void TreasurePlay(int rarity, string imagePath)
    {
        Record(nameof(TreasurePlay), rarity, imagePath);
        if (AnswerTreasure) BattleJavaScript.BattleRestart();
    }

    /// <summary>
    /// The amount stays text so that the record shows its digits exactly as sent, whatever their
    /// number.
    /// </summary>
    [BattleEvent]
    private void CharaSetCurrentHp(string key, string currentHp, bool isVanish) => Record(nameof(CharaSetCurrentHp), key, currentHp, isVanish);

    [BattleEvent]
    private void CharaSetCurrentCp(string key, int currentCp) => Record(nameof(CharaSetCurrentCp), key, currentCp);

    [BattleEvent]
    private void CharaSetCpEffect(string key, bool enable) => Record(nameof(CharaSetCpEffect), key, enable);

    [BattleEvent]
    private void CharaSetCpSetting(string key, bool enable) => Record(nameof(CharaSetCpSetting), key, enable);

    [BattleEvent]
    private void SetAutoCpButton(bool enable) => Record(nameof(SetAutoCpButton), enable);

    [BattleEvent]
    private void DamagePlay(string charaKey, string value, string type, bool isCritical, bool isWeak, bool isCure, bool isAvoid) =>
        Record(nameof(DamagePlay), charaKey, value, type, isCritical, isWeak, isCure, isAvoid);

    [BattleEvent]
    private void CharaAction(string key, bool active) => Record(nameof(CharaAction), key, active);

    [BattleEvent]
    private void SkillEffectPlay(string charaKey, int effectType) => Record(nameof(SkillEffectPlay), charaKey, effectType);

    [BattleEvent]
    private void OpenMenuWindow(int itemCount) => Record(nameof(OpenMenuWindow), itemCount);

    [BattleEvent]
    private void MessageAdd(string message) => Record(nameof(MessageAdd), message);

    [BattleEvent]
    private void MessageClear() => Record(nameof(MessageClear));

    [BattleEvent]
    private void ImageEventShow(int uniqueId, string fileName, string charaKey) => Record(nameof(ImageEventShow), uniqueId, fileName, charaKey);

    [BattleEvent]
    private void ImageEventHide(int uniqueId) => Record(nameof(ImageEventHide), uniqueId);

    [BattleEvent]
    private void CharaSetStatusEffect(string key, int type, int level, bool showLevel) => Record(nameof(CharaSetStatusEffect), key, type, level, showLevel);

    [BattleEvent]
    private void CharaSetCurrentShield(string key, string currentShield, string maxShield) => Record(nameof(CharaSetCurrentShield), key, currentShield, maxShield);

    [BattleEvent]
    private void EndViewer(int commandCount) => Record(nameof(EndViewer), commandCount);

    /// <summary>
    /// The cut-in type is recorded by its enum name, and the callback comes immediately because no
    /// movie is played here.
    /// </summary>
    [BattleEvent]
    private void SkillCutInPlay(UIBattleSkillCutin.CutinType type, int cutinImageId)
    {
        Record(nameof(SkillCutInPlay), type, cutinImageId);
        BattleJavaScript.BattleRestart();
    }
}
