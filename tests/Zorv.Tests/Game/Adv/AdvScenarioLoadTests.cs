/*
 * Checks how scenario JSON turns into the player's characters and commands. A document is an array
 * of two parts: a configuration whose first element is the character list, and the command list.
 * The tests load such text through AdvWorld and read the model back. They separate two kinds of
 * bad input: a wrong field in a character or event falls back to a default, while a wrong document
 * shape or a bad message number throws FormatException.
 */
using Platform.Engine;
using Zorv.Game.Adv;
using Zorv.Tests.Core;

namespace Zorv.Tests.Game.Adv;

[Collection(KernelCollection.Name)]
public sealed class AdvScenarioLoadTests : IDisposable
{
    private readonly AdvWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Wraps the two lists in the outer arrays; either may be empty text, which gives an empty
    /// list.
    /// </summary>
    private static string Doc(string characters, string commands) => $"[[[{characters}]],[{commands}]]";

    [Fact]
    public void Characters_by_id_with_the_first_of_two_equal_ids_and_defaults_for_missing_or_wrongly_typed_fields()
    {
        // The string "2" converts to id 2 and the number 7 to the name "7". The second entry with
        // id 1 is ignored, and the one with id "x" displaces none of the others.
        world.Adv.LoadJson(Doc("""{"id":1,"name":"アリス"},{"id":1,"name":"偽物"},{"id":"2","name":7},{"name":"名無し"},{"id":"x","name":"誤"}""", ""), "base", "c=1");

        var characters = world.Adv.Model.Character;
        Assert.Equal("アリス", characters.Get(1).Name);
        Assert.Equal("7", characters.Get(2).Name);
        Assert.Equal("名無し", characters.Get(0).Name); // a missing id reads as 0, so the first such entry holds 0
        Assert.False(characters.Contains(3));
        Assert.Equal(("base", "c=1"), (world.Adv.Model.ImagePathBase, world.Adv.Model.Cookie));
        Assert.Contains(world.Kernel.Log, e => e.Message.Contains("Key = id", StringComparison.Ordinal));
    }

    [Fact]
    public void Commands_in_order_arrays_as_messages_objects_as_events_and_other_values_skipped()
    {
        // Of eight elements the number, the text, the null and the boolean are dropped, which
        // leaves four commands.
        world.Adv.LoadJson(Doc("", """
            ["一行目<br>二行目", 3, "2", 12],
            {"type":203,"id":5},
            7, "text", null, true,
            {"type":101},
            {"type":204,"voice":"12/3"}
            """), "base", null);

        var commands = world.Adv.Commands;
        Assert.Equal(4, commands.Count);
        var message = Assert.IsType<AdvMessageCommand>(commands[0]);
        // The tag <br> becomes a line break, the face "2" a number and the voice 12 a text.
        Assert.Equal(("一行目\n二行目", 3, 2, "12"), (message.MessageText, message.CharacterId, message.CharacterFaceId, message.VoiceId));

        // The numbers 203, 101 and 204 in the JSON are the values of PlaySE, Fade and PlayVoice.
        Assert.Equal([AdvEventCommand.EventType.PlaySE, AdvEventCommand.EventType.Fade, AdvEventCommand.EventType.PlayVoice],
            commands.Skip(1).Select(c => Assert.IsType<AdvEventCommand>(c).Type));
    }

    /// <summary>
    /// Besides plain values, the rows cover the edges: id 1.5 rounds to 2, id 99999999999 overflows
    /// int and gives 0, a colour name is accepted, and an explicit null takes the default but is
    /// logged, unlike a missing field.
    /// </summary>
    public static TheoryData<string, int, string, string, int, string, bool> EventFields => new()
    {
        // event, then type, voice, se, id, colour and whether a value failed to convert
        { """{"type":101,"color":"#FF8000","voice":"1","se":"1","id":3}""", 101, "1", "1", 3, "#FF8000", false },
        { """{"type":203}""", 203, "", "", 0, "#000000", false },
        { """{"type":"204","voice":12,"se":true,"id":"5"}""", 204, "12", "True", 5, "#000000", false },
        { """{"type":"fade","color":"#GG0000","id":1.5}""", 0, "", "", 2, "#000000", true },
        { """{"type":201,"color":"red","id":99999999999}""", 201, "", "", 0, "#FF0000", true },
        { """{"type":null,"color":null,"voice":null}""", 0, "", "", 0, "#000000", true },
    };

    [Theory]
    [MemberData(nameof(EventFields))]
    public void Event_fields_convert_missing_ones_take_defaults_and_wrongly_typed_ones_are_logged(
        string json, int type, string voice, string se, int id, string colour, bool logged)
    {
        world.Adv.LoadJson(Doc("", json), "base", null);

        var command = Assert.IsType<AdvEventCommand>(Assert.Single(world.Adv.Commands));
        // The cast lets the rows state types as numbers, including the 0 that an unreadable type
        // falls back to.
        Assert.Equal(((AdvEventCommand.EventType)type, voice, se, id), (command.Type, command.Voice, command.Se, command.Id));
        Assert.True(ColorUtility.TryParseHtmlString(colour, out var expected));
        Assert.Equal(expected, command.Color);
        Assert.Equal(logged, world.Kernel.Log.Any(e => e.Message.StartsWith("BattleLog Parse Value Error", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row breaks one level of the document, from the text as a whole down to a single message
    /// element; the first column names the case in a failure report.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "not JSON", "[[[" },
        { "not an array", """{"a":1}""" },
        { "no commands", "[[[]]]" },
        { "configuration not an array", """[{"a":1},[]]""" },
        { "no character list", "[[],[]]" },
        { "character list not an array", """[[{"id":1}],[]]""" },
        { "character entry not an object", """[[[{"id":1,"name":"a"},[1]]],[]]""" },
        { "commands not an array", """[[[]],{"type":101}]""" },
        { "message with three elements", """[[[]],[["text",1,1]]]""" },
        { "non-numeric character id", """[[[]],[["text","a",1,""]]]""" },
        { "fractional face id", """[[[]],[["text",1,1.5,""]]]""" },
        { "object as message text", """[[[]],[[{"a":1},1,1,""]]]""" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_document_of_the_wrong_shape_fails_and_keeps_the_scenario_loaded_before(string what, string json)
    {
        // A valid scenario goes in first, so that the checks after the failure can tell kept state
        // from empty state.
        world.Adv.LoadJson(Doc("""{"id":1,"name":"アリス"}""", """["a",1,1,""]"""), "base", null);

        var error = Assert.Throws<FormatException>(() => world.Adv.LoadJson(json, "other", null));

        Assert.False(string.IsNullOrEmpty(error.Message), what);
        // Commands, image path and characters must all be the old ones, so a load may store
        // nothing until the whole document has been read.
        Assert.Single(world.Adv.Commands);
        Assert.Equal("base", world.Adv.Model.ImagePathBase);
        Assert.True(world.Adv.Model.Character.Contains(1));
    }
}
