/*
 * Measures two parts of the core in isolation. Events are published to a dispatcher for about a
 * second and the deliveries counted by the subscribers themselves. For the executer, frames are
 * timed first with only the updater registered and again with thousands of callbacks waiting, and
 * the difference is reported as its cost. Random choices come from fixed seeds, so runs get the
 * same sequence of draws, and the process-wide service locator is emptied before and after use.
 */
using System.Diagnostics;
using Platform.Engine;
using Platform.Engine.Objects;
using Zorv.Core.Events;
using Zorv.Core.Execution;
using Zorv.Core.Services;
using Zorv.Core.Update;

namespace Zorv.Bench;

/// <summary>Event delivery to many subscribers with attribute filtering, and the main-thread executer's cost per frame.</summary>
public sealed class KernelBench : IBenchmark
{
    private const int Subscribers = 1_000;
    private const int Attributes = 8;
    private const int PendingCallbacks = 10_000;

    public string Name => "kernel";

    public string Description => "events per second to 1,000 filtered subscribers; executer frame cost with 10,000 pending callbacks";

    public void Run(TextWriter output)
    {
        RunEvents(output);
        RunExecuter(output);
    }

    private static void RunEvents(TextWriter output)
    {
        var dispatcher = new EventDispatcher();
        var owner = new object();
        var delivered = 0L;
        // A fixed seed gives the same subscriptions and events in each run, which keeps the
        // figures comparable.
        var random = new Random(7);
        for (var i = 0; i < Subscribers; i++)
        {
            // Each subscriber listens to three of eight attributes.
            var list = Enumerable.Range(0, Attributes).OrderBy(_ => random.Next()).Take(3).Select(a => (long)a).ToArray();
            dispatcher.Subscribe(owner, _ => delivered++, list);
        }
        // Built ahead so that creating them is not counted as an allocation of publishing.
        // Even-numbered events draw a second attribute, which can turn out the same as the first.
        var events = Enumerable.Range(0, 64).Select(i =>
        {
            var e = new EventParameter(i);
            e.AddAttribute(random.Next(Attributes));
            if (i % 2 == 0) e.AddAttribute(random.Next(Attributes));
            return e;
        }).ToArray();

        for (var i = 0; i < 2_000; i++) dispatcher.Publish(events[i % events.Length]);
        // Drops the deliveries of the warm-up, which would otherwise raise the rate.
        delivered = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var published = 0;
        // The clock is read once per 1,000 publishes to keep its cost out of the figure. The run
        // therefore goes slightly past one second, and the rates divide by the time that really
        // passed.
        while (watch.ElapsedMilliseconds < 1_000)
        {
            for (var i = 0; i < 1_000; i++) dispatcher.Publish(events[published++ % events.Length]);
        }
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var seconds = watch.Elapsed.TotalSeconds;
        output.WriteLine($"events: {published / seconds:N0} published/s to {Subscribers:N0} subscribers (1-2 of {Attributes} attributes per event, 3 per subscriber)");
        output.WriteLine($"events: {delivered / seconds:N0} deliveries/s, {delivered / (double)published:0.0} per event, {allocated / (double)published:0.0} bytes allocated per publish");
    }

    private static void RunExecuter(TextWriter output)
    {
        const int frames = 2_000;
        using var world = new EngineWorld();
        var systemObject = new EngineObject("ZorvSystem");
        ServiceLocator.RemoveAll();
        try
        {
            ServiceLocator.Add(UpdaterFactory.Create(systemObject));
            world.Step(1f / 60f);
            // Taken before the executer exists, so that subtracting it leaves the executer's share
            // of a frame.
            var baseline = TimeFrames(world, frames);

            var executer = ServiceLocator.Add(MainThreadExecuterFactory.Create());
            var random = new Random(11);
            var ran = 0;
            // Delays spread over many frames; each callback queues a new one, so the queue stays at its size.
            void Callback()
            {
                ran++;
                // A whole number is a delay in frames, here at least 1,000, so a callback that has
                // just run does not return at once.
                executer.Execute(Callback, random.Next(frames / 2, frames * 50));
            }
            // Delays of 1 to 99,999 frames mean that about 2 percent, some 200 callbacks, come due
            // within the 2,000 timed frames.
            for (var i = 0; i < PendingCallbacks; i++) executer.Execute(Callback, random.Next(1, frames * 50));
            // Dividing by 60f makes the argument a float, which is a delay in seconds, here below
            // ten. These callbacks do not queue themselves again, so their number shrinks as they
            // run.
            for (var i = 0; i < PendingCallbacks / 2; i++) executer.Execute(() => ran++, random.Next(1, 600) / 60f);

            // One untimed frame with the full queue, so that its first processing is not part of
            // the measurement.
            world.Step(1f / 60f);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var loaded = TimeFrames(world, frames);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            output.WriteLine($"executer: {(loaded - baseline) * 1e3:0.000} ms per frame for {PendingCallbacks:N0} frame-delayed and {PendingCallbacks / 2:N0} second-delayed callbacks "
                + $"(frame {loaded * 1e3:0.000} ms, empty frame {baseline * 1e3:0.000} ms; {ran:N0} ran over {frames:N0} frames, {allocated / (double)frames:0} bytes allocated per frame)");
        }
        finally
        {
            ServiceLocator.RemoveAll();
        }
    }

    /// <summary>
    /// Returns the mean in seconds per frame; the caller turns it into milliseconds for printing.
    /// </summary>
    private static double TimeFrames(EngineWorld world, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Step(1f / 60f);
        return watch.Elapsed.TotalSeconds / frames;
    }
}
