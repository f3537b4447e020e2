/*
 * Checks how a JSON batch of page commands reaches methods marked with BattleEvent. Send wraps
 * commands in the message the page would post, BattleCommandBatch reads them in order, and
 * BattleEventSender finds the registered targets by method name and converts the values by
 * position. Handlers write to a shared list, so its content and order show what ran, while the
 * kernel world's log shows what was reported. The sender's registry is static and is cleared
 * before and after each test.
 */
using Platform.Engine.Logging;
using Zorv.Game.Battle;
using Zorv.Tests.Core;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class BattleEventSenderTests : IDisposable
{
    private readonly KernelWorld world = new(withServices: false);
    private readonly List<string> calls = new();

    public BattleEventSenderTests() => BattleEventSender.Clear();

    public void Dispose()
    {
        BattleEventSender.Clear();
        world.Dispose();
    }

    /// <summary>
    /// A target with one handler per parameter shape. OpenContinueWindow is private on purpose: the
    /// attribute, not the visibility, makes a method a command.
    /// </summary>
    private sealed class Screen(List<string> calls)
    {
        [BattleEvent]
        private void OpenContinueWindow(bool canContinue, string message) => calls.Add($"screen {canContinue} {message}");

        [BattleEvent]
        public void Pair(string text, int number) => calls.Add($"pair {text} {number}");

        [BattleEvent]
        public void Side(UIBattleSideType side) => calls.Add($"side {side}");

        [BattleEvent]
        public void Texts(string a, string b, string c) => calls.Add($"texts {a} {b} {c}");

        [BattleEvent]
        public void Flag(bool enable) => calls.Add($"flag {enable}");

        [BattleEvent]
        public void Fails() => throw new InvalidOperationException("handler broke");

        /// <summary>
        /// Without the attribute this name stays unknown to the sender, although the method is
        /// public.
        /// </summary>
        public void Unmarked() => calls.Add("unmarked");
    }

    /// <summary>
    /// Shares two command names with Screen, so that one command has two targets.
    /// </summary>
    private sealed class View(List<string> calls)
    {
        [BattleEvent]
        public void OpenContinueWindow(bool canContinue, string message) => calls.Add($"view {canContinue} {message}");

        [BattleEvent]
        public void Fails() => calls.Add("view fails");
    }

    private class BaseHandler
    {
        [BattleEvent]
        protected void WinWave() { }
    }

    /// <summary>
    /// WinWave is marked both here and in the base class, and hiding with new leaves two separate
    /// methods, so the name occurs twice along the class chain.
    /// </summary>
    private sealed class DerivedHandler : BaseHandler
    {
        [BattleEvent]
        public new void WinWave() { }

        [BattleEvent]
        public void MessageClear() { }
    }

    private sealed class InheritingHandler(List<string> calls) : BaseHandler
    {
        [BattleEvent]
        public void MessageClear() => calls.Add("clear");
    }

    /// <summary>
    /// The argument map is inserted as raw JSON, which lets a test decide the type and order of
    /// each value. Nothing is escaped.
    /// </summary>
    private static string Command(string name, string argMap) => $$"""{"func_name":"{{name}}","arg_map":{{argMap}}}""";

    private static void Send(params string[] commands) =>
        BattleCommandBatch.Dispatch(new Dictionary<string, string> { ["json"] = "[" + string.Join(",", commands) + "]" });

    private void RegisterBoth()
    {
        BattleEventSender.AddObject(new Screen(calls));
        BattleEventSender.AddObject(new View(calls));
    }

    /// <summary>
    /// The query is evaluated on each use, so it reflects the log at the moment of the assertion.
    /// </summary>
    private IEnumerable<string> Errors => world.Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    [Fact]
    public void Values_go_to_parameters_by_position_whatever_their_keys()
    {
        RegisterBoth();
        // The keys match no parameter name, and in the second command they even suggest the
        // reverse order; "y" still goes to text and 2 to number.
        Send(Command("Pair", """{"z":"x","a":1}"""), Command("Pair", """{"1":"y","0":2}"""));
        // Integer-like keys come first in a page's own objects; here the document order is what counts.
        Assert.Equal(["pair x 1", "pair y 2"], calls);
    }

    [Fact]
    public void A_command_runs_on_every_target_in_registration_order_with_the_same_values()
    {
        RegisterBoth();
        Send(Command("OpenContinueWindow", """{"canContinue":true,"message":"again?"}"""));
        Assert.Equal(["screen True again?", "view True again?"], calls);
    }

    [Fact]
    public void Enumerations_booleans_and_numbers_convert_from_the_page_values()
    {
        RegisterBoth();
        // An enumeration is accepted as a numeric string, a name or a number, and a boolean also
        // as text in any case. For string parameters, numbers and booleans turn into their text.
        Send(Command("Side", """{"s":"2"}"""), Command("Side", """{"s":"Enemy"}"""), Command("Side", """{"s":1}"""),
            Command("Flag", """{"e":true}"""), Command("Flag", """{"e":"FALSE"}"""),
            Command("Texts", """{"a":1.5,"b":false,"c":12}"""));
        Assert.Equal(["side Enemy", "side Enemy", "side Player", "flag True", "flag False", "texts 1.5 False 12"], calls);
    }

    [Fact]
    public void A_call_with_fewer_values_leaves_the_later_parameters_at_their_defaults()
    {
        RegisterBoth();
        Send(Command("Pair", """{"a":"x","b":7}"""), Command("Pair", """{"a":"y"}"""), Command("Pair", "{}"));
        // The missing text is null and prints as nothing, which leaves two spaces before the
        // default 0.
        Assert.Equal(["pair x 7", "pair y 0", "pair  0"], calls);
    }

    [Fact]
    public void Values_that_do_not_convert_or_do_not_fit_skip_only_their_command_and_log_nothing()
    {
        RegisterBoth();
        // The first three fail in different ways: 1.5 is no int, the number 1 is no bool, and Flag
        // takes one value but gets two. Each is dropped quietly and the fourth still runs.
        Send(Command("Pair", """{"a":"x","b":1.5}"""), Command("Flag", """{"e":1}"""),
            Command("Flag", """{"a":true,"b":true}"""), Command("Pair", """{"a":"ok","b":3}"""));
        Assert.Equal(["pair ok 3"], calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_unknown_command_logs_its_name_and_the_batch_goes_on()
    {
        RegisterBoth();
        Send(Command("Unmarked", "{}"), Command("Missing", "{}"), Command("Flag", """{"e":true}"""));
        Assert.Equal(["flag True"], calls);
        Assert.Equal(["BattleEvent: [Unmarked] is not found.", "BattleEvent: [Missing] is not found."], Errors);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_targets_and_commands_still_run()
    {
        RegisterBoth();
        // Screen is registered first and throws, so the call on View shows that the exception does
        // not stop the remaining targets.
        Send(Command("Fails", "{}"), Command("Flag", """{"e":true}"""));
        Assert.Equal(["view fails", "flag True"], calls);
        Assert.Contains("handler broke", Assert.Single(Errors));
    }

    /// <summary>
    /// Each entry breaks the record format in one way, such as a missing field, a name that is not
    /// a string or a null argument. The first two are not arrays at all.
    /// </summary>
    public static TheoryData<string> Malformed => new()
    {
        "{\"func_name\":\"Flag\",\"arg_map\":{}}",
        "not json",
        "[1]",
        "[{\"func_name\":\"Flag\"}]",
        "[{\"arg_map\":{}}]",
        "[{\"func_name\":3,\"arg_map\":{}}]",
        "[{\"func_name\":\"Flag\",\"arg_map\":[true]}]",
        "[{\"func_name\":\"Flag\",\"arg_map\":{\"e\":null}}]",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_record_drops_the_rest_of_the_batch(string bad)
    {
        RegisterBoth();
        // A bracketed sample loses its brackets and is placed between two good commands: "[1]"
        // becomes 1 between Flag true and Flag false. The others are sent whole. Three dollar
        // signs are needed because the JSON itself contains double closing braces.
        var middle = bad.StartsWith('[') ? bad[1..^1] : bad;
        var json = bad.StartsWith('[')
            ? $$$"""[{"func_name":"Flag","arg_map":{"e":true}},{{{middle}}},{"func_name":"Flag","arg_map":{"e":false}}]"""
            : bad;
        BattleCommandBatch.Dispatch(new Dictionary<string, string> { ["json"] = json });

        // The command before the bad record has already run and the one after it never does; a
        // text that is no array runs nothing.
        Assert.Equal(bad.StartsWith('[') ? ["flag True"] : [], calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_message_without_a_json_argument_or_a_null_name_runs_nothing_of_its_own()
    {
        RegisterBoth();
        BattleCommandBatch.Dispatch(new Dictionary<string, string> { ["other"] = "[]" });
        // A null name skips only its own record, unlike a name of the wrong type, which ends the
        // batch.
        Send(Command("Flag", """{"e":true}"""), """{"func_name":null,"arg_map":{}}""", Command("Flag", """{"e":false}"""));
        Assert.Equal(["flag True", "flag False"], calls);
    }

    [Fact]
    public void A_name_marked_twice_along_the_class_chain_fails_the_registration_and_stores_nothing()
    {
        var handler = new DerivedHandler();
        // The registration must fail as a whole: neither the object nor any of its names,
        // MessageClear included, may remain.
        Assert.Throws<InvalidOperationException>(() => BattleEventSender.AddObject(handler));
        Assert.False(BattleEventSender.IsRegistered(handler));
        Assert.Empty(BattleEventSender.CommandNames);
    }

    [Fact]
    public void Base_class_handlers_register_and_an_object_registers_once()
    {
        var handler = new InheritingHandler(calls);
        BattleEventSender.AddObject(handler);
        // The second registration has no effect; otherwise the command below would add "clear"
        // twice. WinWave comes from the protected method of the base class.
        BattleEventSender.AddObject(handler);
        Assert.Equal(["MessageClear", "WinWave"], BattleEventSender.CommandNames.Order());
        Send(Command("MessageClear", "{}"));
        Assert.Equal(["clear"], calls);
    }

    [Fact]
    public void Removing_a_target_keeps_its_names_and_clearing_forgets_them()
    {
        var screen = new Screen(calls);
        BattleEventSender.AddObject(screen);
        BattleEventSender.AddObject(new View(calls));
        BattleEventSender.RemoveObject(screen);
        // Flag has lost its only target, but its name is still known, so it does nothing and logs
        // no error. View still answers the shared command.
        Send(Command("Flag", """{"e":true}"""), Command("OpenContinueWindow", """{"c":false,"m":"m"}"""));
        Assert.Equal(["view False m"], calls);
        Assert.Empty(Errors);

        BattleEventSender.Clear();
        // The same command now counts as unknown, because clearing removes the names together with
        // the targets.
        Send(Command("OpenContinueWindow", """{"c":false,"m":"m"}"""));
        Assert.Equal(["view False m"], calls);
        Assert.Equal(["BattleEvent: [OpenContinueWindow] is not found."], Errors);
    }
}
