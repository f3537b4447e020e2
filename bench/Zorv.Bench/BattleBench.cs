/*
 * Measures how fast battle commands reach their receiver, both as JSON batches and as single calls
 * with ready arguments. Run registers a Target with the static BattleEventSender, and the two
 * cases then pass their action to Measure, which returns runs per second and bytes per run. The
 * receiver's methods only count, so the figures are nearly all parsing, conversion and dispatch.
 */
using System.Diagnostics;
using Zorv.Game.Battle;

namespace Zorv.Bench;

/// <summary>Battle commands from the page: whole batches parsed and dispatched, and the dispatch of one parsed command.</summary>
public sealed class BattleBench : IBenchmark
{
    public string Name => "battle";

    public string Description => "battle page batches parsed and dispatched per second; bytes allocated per dispatched command";

    public void Run(TextWriter output)
    {
        // The sender's state is static and outlives this bench. Clearing it first keeps earlier
        // receivers out of the figures, and clearing it in the finally keeps Target out of
        // whatever runs next.
        BattleEventSender.Clear();
        var target = new Target();
        BattleEventSender.AddObject(target);
        try
        {
            RunBatches(output);
            RunCalls(output);
        }
        finally
        {
            BattleEventSender.Clear();
        }
    }

    private static void RunBatches(TextWriter output)
    {
        // A turn as a page sends it: a hit, the new HP, the CP gauge and the acting highlight.
        var message = new Dictionary<string, string>
        {
            ["json"] = """
                [{"func_name":"DamagePlay","arg_map":{"a0":"e1","a1":"1200","a2":"damage-point-critical_","a3":true,"a4":false,"a5":false,"a6":false}},
                 {"func_name":"CharaSetCurrentHp","arg_map":{"a0":"e1","a1":"8800","a2":false}},
                 {"func_name":"CharaSetCurrentCp","arg_map":{"a0":"p1","a1":30}},
                 {"func_name":"CharaAction","arg_map":{"a0":"p1","a1":false}}]
                """,
        };
        // The message is built once, but its JSON text is parsed again on each run, so parsing is
        // part of the result.
        var (perSecond, bytes) = Measure(() => BattleCommandBatch.Dispatch(message));
        output.WriteLine($"batches: {perSecond:N0} four-command batches/s parsed and dispatched, {bytes:N0} bytes allocated per batch");
    }

    private static void RunCalls(TextWriter output)
    {
        // The arguments are strings, so "30" has to be converted to the int that CharaSetCurrentCp
        // takes.
        var args = new OrderedDictionary<string, string> { ["a0"] = "p1", ["a1"] = "30" };
        var (perSecond, bytes) = Measure(() => BattleEventSender.Call("CharaSetCurrentCp", args));
        output.WriteLine($"calls: {perSecond:N0} (string, int) commands/s dispatched, {bytes:N0} bytes allocated per command (conversions and the invocation; the argument array is reused)");
    }

    /// <summary>
    /// Runs the action 10,000 times as warm-up, then in blocks of 1,000 until a second has passed.
    /// The clock is checked only between blocks, so reading it hardly weighs on a run, and the last
    /// block may end a little past the second.
    /// </summary>
    private static (double PerSecond, double BytesPerRun) Measure(Action run)
    {
        for (var i = 0; i < 10_000; i++) run();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var runs = 0L;
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 1_000)
        {
            for (var i = 0; i < 1_000; i++) run();
            runs += 1_000;
        }
        watch.Stop();
        // The variable held the starting count and now becomes the difference.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (runs / watch.Elapsed.TotalSeconds, allocated / (double)runs);
    }

    /// <summary>
    /// The method names match the func_name values sent above, and the parameters match a0, a1 and
    /// so on in number. Renaming a method here means changing the JSON too.
    /// </summary>
    private sealed class Target
    {
        public long Received { get; private set; }

        [BattleEvent]
        public void DamagePlay(string charaKey, string value, string type, bool isCritical, bool isWeak, bool isCure, bool isAvoid) => Received++;

        [BattleEvent]
        public void CharaSetCurrentHp(string key, string currentHp, bool isVanish) => Received++;

        [BattleEvent]
        public void CharaSetCurrentCp(string key, int currentCp) => Received++;

        [BattleEvent]
        public void CharaAction(string key, bool active) => Received++;
    }
}
