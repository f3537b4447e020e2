/*
 * Loads each input into a battle scenario player after the user name has been substituted, with
 * FormatException as the refusal. One player and its engine world are kept per thread and reused,
 * so a load starts from whatever the previous input left in the player.
 */
using System.Text;
using Platform.Engine;
using Platform.Engine.Objects;
using Zorv.Game.Adv;

namespace Zorv.Fuzz.Targets;

/// <summary>A scenario document from the battle page, as the battle screen hands it to the scenario player.</summary>
public sealed class ScenarioTarget : FuzzTarget
{
    [ThreadStatic] private static UIBattleAdv? player;

    public override string Name => "scenario";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var json = Encoding.UTF8.GetString(input);
        var adv = Player();
        // The name contains a quote, a backslash and the placeholder itself, so a replacement that
        // did not escape it for JSON would break a well-formed document.
        return Refusal<FormatException>(() =>
            adv.LoadJson(AdvScenarioJson.ReplaceUserName(json, "名前\"\\%USERNAME%"), "http://cdn.test/:charaId:_:expressionId:.png", null));
    }

    private static UIBattleAdv Player()
    {
        if (player is null)
        {
            new EngineWorld().MakeCurrent();
            player = new EngineObject("BattleAdv").AddComponent<UIBattleAdv>();
        }
        // Another target, such as TemplateTarget, may have made its own world current on this
        // thread, so the player's world is restored on each call.
        player.World.MakeCurrent();
        return player;
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        yield return ("seed-scenario.json", Encoding.UTF8.GetBytes("""
            [[[{"id":1,"name":"%USERNAME%"},{"id":2,"name":"アリス"}]],
             [["ようこそ、%USERNAME%さん。<br>準備は？",1,1,"12/3"],
              {"type":101,"color":"#102030"},{"type":203,"id":5},{"type":204,"voice":"7"},{"type":201,"se":"1","voice":"1"},
              ["はい",2,"2",7],"skipped",null]]
            """));
    }
}
