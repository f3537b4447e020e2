/*
 * Starts an embedded content server, registers the services that API calls and web textures need,
 * and then steps the world by hand until the expected callbacks have come. API calls are measured
 * twice for each pattern, once for throughput and once for the main thread's processor time, from
 * which the cost of idle frames is subtracted. Textures are requested in two passes over the same
 * addresses, so the second is served from the cache. The order matters: services are added before
 * they are told that all are present, and the idle cost is taken once they are running.
 */
using System.Diagnostics;
using ContentServer;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Execution;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Update;
using Zorv.Shell.Net;

namespace Zorv.Bench;

/// <summary>Small API calls and web textures against the embedded server, frames pumped with no time as the desktop loop would.</summary>
public sealed class HttpBench : IBenchmark
{
    private const int Calls = 1000;
    private const int Textures = 200;

    public string Name => "http";

    public string Description => "1,000 small API calls (calls/s, main-thread cost per call); 200 web textures through the cache cold and warm";

    public void Run(TextWriter output)
    {
        ServiceLocator.RemoveAll();
        using var world = new EngineWorld();
        var presentation = PresentationSystem.Install(world);
        // Started on a pool thread, so that the continuations of the start do not need this
        // thread, which is blocked waiting for them.
        var server = Task.Run(() => EmbeddedContentServer.StartAsync(new ContentServerOptions())).GetAwaiter().GetResult();
        try
        {
            var system = new EngineObject("ZorvSystem");
            // The slashes match how the paths are written below: the API path begins with one, so
            // the base address loses its own, while the image path has none and the CDN address
            // keeps it.
            ServiceLocator.Add<IConfig>(new BenchConfig(new()
            {
                [ConfigKeys.BaseURL] = server.Domain.TrimEnd('/'),
                [ConfigKeys.BaseCDNURL] = server.Domain + "api/",
                [ConfigKeys.HttpTimeOutSeconds] = "10",
                [ConfigKeys.CredentialHosts] = "127.0.0.1",
            }));
            ServiceLocator.Add(EventDispatcherFactory.Create());
            ServiceLocator.Add(UpdaterFactory.Create(system));
            ServiceLocator.Add(MainThreadExecuterFactory.Create());
            ServiceLocator.Add(LifeTimeObjectRepositoryFactory.Create());
            var apis = ServiceLocator.Add(ApiExecuterFactory.Create());
            ServiceLocator.Add(HTTPRequestSenderFactory.Create());
            ServiceLocator.Add(HTTPTextureRequestSenderFactory.Create());
            var cache = ServiceLocator.Add(WebTextureRepositoryFactory.Create());
            ServiceLocator.OnAllServiceInitialized();
            // One frame before the measurements lets first-frame work of the new services happen
            // outside them.
            world.Step(0);

            // Taken with all services registered, so their own idle updates are part of what is
            // later subtracted.
            var idle = IdleStep(world);
            RunCalls(output, world, apis, idle, "at once", parallel: true);
            RunCalls(output, world, apis, idle, "one after another", parallel: false);
            // The cast is needed for the count of live textures and throws if another graphics
            // backend is installed.
            RunTextures(output, world, cache, (NullGraphicsBackend)presentation.Graphics);
        }
        finally
        {
            // The services go first, while the server that their requests depend on is still up.
            ServiceLocator.RemoveAll();
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }

    /// <summary>The main thread's processor time of a frame with nothing to do after a rest, left out of the cost of a call.</summary>
    private static double IdleStep(EngineWorld world)
    {
        const int frames = 500;
        double cpu = 0;
        for (var i = 0; i < frames; i++)
        {
            // The rest lies outside the timed span and equals the one in the measured frames, so
            // both kinds of frame start under like conditions.
            Thread.Sleep(1);
            var start = ThreadCpuMs();
            world.Step(0);
            cpu += ThreadCpuMs() - start;
        }
        return cpu / frames;
    }

    // Processor time of the calling thread: wall time would count the waits for the pool threads that do the transfers.
    private static double ThreadCpuMs()
    {
        // The number that Linux gives the processor clock of the calling thread; other systems may
        // number their clocks differently.
        const int threadCpuTimeClock = 3;
        if (clock_gettime(threadCpuTimeClock, out var now) != 0) throw new InvalidOperationException("no thread processor clock");
        // Both parts become milliseconds: 2 s and 500,000 ns give 2000.5.
        return now.Seconds * 1e3 + now.Nanoseconds / 1e6;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>
    /// Filled in by native code, so the order and the 64-bit width of the fields must match the C
    /// struct.
    /// </summary>
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>
    /// Throughput with frames pumped as fast as they go; then the main thread's processor time with a millisecond's
    /// rest between frames, so that idle frames are few and their cost, measured before, can be left out.
    /// </summary>
    private static void RunCalls(TextWriter output, EngineWorld world, IApiExecuter apis, double idleStepMs, string label, bool parallel)
    {
        var (seconds, _, _, failed) = MeasureCalls(world, apis, parallel, rest: false);
        var (_, cpuMs, frames, _) = MeasureCalls(world, apis, parallel, rest: true);
        // With 60 ms over 200 frames and 0.05 ms for an idle one, 60 - 10 = 50 ms remain, or 50 µs
        // for each of 1,000 calls. Noise can make the idle share larger than the total, hence the
        // floor at zero.
        var perCall = Math.Max(0, cpuMs - frames * idleStepMs) / Calls;
        output.WriteLine($"api calls {label}: {Calls} in {seconds * 1000:0} ms, {Calls / seconds:0} calls/s, {failed} failed; " +
                         $"main thread {perCall * 1000:0.0} µs of processor time a call (issue, completion and callbacks; {frames} frames)");
    }

    private static (double Seconds, double CpuMs, int Frames, int Failed) MeasureCalls(EngineWorld world, IApiExecuter apis, bool parallel, bool rest)
    {
        var ended = 0;
        var failed = 0;
        var frames = 0;
        var wall = Stopwatch.StartNew();
        double cpuMs = 0;
        // An empty body counts as failed, and so does a cancelled call. The second callback
        // advances the ended count in either case, so a cancellation does not leave the loop below
        // waiting.
        void Issue() => apis.Execute(new WebApi("/api/echo?small=1", HTTPRequest.Method.GET, text => failed += text.text.Length == 0 ? 1 : 0), cancelled =>
        {
            ended++;
            failed += cancelled ? 1 : 0;
        });
        var issued = 0;
        var cpuStart = ThreadCpuMs();
        // All calls are issued before the first frame, and the processor time spent on that is
        // included in the total.
        if (parallel)
            for (; issued < Calls; issued++) Issue();
        cpuMs += ThreadCpuMs() - cpuStart;
        while (ended < Calls)
        {
            if (rest) Thread.Sleep(1);
            cpuStart = ThreadCpuMs();
            // Equal counts mean that no call is in flight, so at most one is open at a time. The
            // loop ends once all have ended, so no call beyond the last is issued.
            if (!parallel && issued == ended)
            {
                Issue();
                issued++;
            }
            world.Step(0);
            frames++;
            // Only issuing and stepping are added up; the sleep above comes before the clock is
            // read.
            cpuMs += ThreadCpuMs() - cpuStart;
        }
        return (wall.Elapsed.TotalSeconds, cpuMs, frames, failed);
    }

    private static void RunTextures(TextWriter output, EngineWorld world, IWebTextureRepository cache, NullGraphicsBackend graphics)
    {
        string Url(int i) => $"image?w=64&h=64&seed={i}";
        foreach (var (label, expectDownloads) in new[] { ("cold", true), ("warm", false) })
        {
            var answered = 0;
            var frames = 0;
            var watch = Stopwatch.StartNew();
            // Requests are timed separately from the frames that complete them. Callbacks that had
            // already come by the end of this loop need no frame at all.
            for (var i = 0; i < Textures; i++) cache.AddAsync(Url(i), () => answered++, false, null, false);
            var issueMs = watch.Elapsed.TotalMilliseconds;
            while (answered < Textures)
            {
                world.Step(0);
                frames++;
            }
            var ms = watch.Elapsed.TotalMilliseconds;
            output.WriteLine($"web textures {label}: {Textures} in {ms:0.0} ms ({ms * 1000 / Textures:0} µs each, {frames} frames, requests {issueMs:0.00} ms), " +
                             $"{(expectDownloads ? "downloaded" : "from the cache")}, {graphics.LiveTextureCount} textures live");
        }
        // Cleared only after both passes, since the warm one depends on what the cold one left
        // behind.
        cache.ClearCache();
    }

    /// <summary>
    /// A fixed, in-memory configuration. Its lifecycle methods are empty because the values are
    /// complete on construction and nothing needs releasing.
    /// </summary>
    private sealed class BenchConfig(Dictionary<string, string> values) : IConfig, IService
    {
        public void InitializeService()
        {
        }

        public void TerminateService()
        {
        }

        public void OnAllServiceInitialized()
        {
        }

        public void OnAllServiceTerminated()
        {
        }

        public void Dispose()
        {
        }

        /// <summary>
        /// Callers look values up by the hash of the key, so the names are hashed once here;
        /// ToDictionary throws if two of them give the same hash.
        /// </summary>
        private readonly Dictionary<long, string> _values = values.ToDictionary(kv => HashUtils.Create(kv.Key), kv => kv.Value);

        /// <summary>
        /// Reports only that the key is present, whatever its text says.
        /// </summary>
        public bool IsConfigValueEnable(long key) => _values.ContainsKey(key);

        public string? GetStr(long key, string? def) => _values.GetValueOrDefault(key, def!);

        /// <summary>
        /// The default stands in for a missing key only; text that is not a number throws, as it
        /// does in the other parsing getters.
        /// </summary>
        public int GetInt(long key, int def) => _values.TryGetValue(key, out var v) ? int.Parse(v) : def;

        public float GetFloat(long key, float def) => _values.TryGetValue(key, out var v) ? float.Parse(v) : def;

        public bool GetBool(long key, bool def) => _values.TryGetValue(key, out var v) ? bool.Parse(v) : def;
    }
}
