/*
 * Measures how fast tasks can be created and removed, and how fast float settings are looked up.
 * Run writes a small content set to a temporary folder, starts the asset system on it and
 * registers the services in the static ServiceLocator; RunTasks then adds tasks by address, while
 * RunConfig needs none of that and fills a Config of its own. Because the locator is global state,
 * it is emptied before and after.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Platform.Assets;
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Platform.Engine;
using Platform.Engine.Objects;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Tasks;
using Zorv.Core.Update;

namespace Zorv.Bench;

/// <summary>Task creation and removal through the asset layer, and configuration lookups.</summary>
public sealed class ServicesBench : IBenchmark
{
    private const string TaskAddress = "Local/Tasks/BenchTask.prefab";

    public string Name => "services";

    public string Description => "task add/remove cycles per second (template by address, end-of-frame destroy); config lookups per second";

    public void Run(TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("zorv-bench-services-").FullName;
        try
        {
            ServiceLocator.RemoveAll();
            using var world = new EngineWorld();
            // The template names its component by type, so the type is registered before the
            // template is loaded.
            world.ComponentTypes.Register<BenchTask>();
            var system = new EngineObject("ZorvSystem");
            // The type string must stay the reflection name of BenchTask, with a plus sign for
            // nesting. The root and its children A and B are the 3 objects mentioned in the result
            // line.
            ContentSetWriter.Write(root, "catalog.json", "bench",
                [new ContentAsset(TaskAddress, EngineAssets.TemplateType, "tasks",
                    Encoding.UTF8.GetBytes("""{"objects":[{"name":"BenchTask","components":[{"type":"Zorv.Bench.ServicesBench+BenchTask"}],"children":[{"name":"A"},{"name":"B"}]}]}"""), [])],
                CompressionLevel.NoCompression);
            using var assets = new AssetSystem(new AssetSystemOptions { CacheRoot = Path.Combine(root, "cache"), BuiltInContentFolder = root });
            using var engine = EngineAssets.Install(assets, world, new NullGraphicsBackend(), new NullAudioBackend());
            AddressableUtil.Use(assets);
            AddressableUtil.Initialize();
            ServiceLocator.Add(EventDispatcherFactory.Create());
            ServiceLocator.Add(UpdaterFactory.Create(system));
            ServiceLocator.Add(LifeTimeObjectRepositoryFactory.Create());
            var tasks = ServiceLocator.Add(TaskRepositoryFactory.Create(system));
            // Comes after the last Add, so the call covers the complete set of services.
            ServiceLocator.OnAllServiceInitialized();

            RunTasks(output, world, tasks);
            RunConfig(output);
        }
        finally
        {
            // The using declarations inside the try have been disposed of by now, so the asset
            // system and world are gone before their folder is deleted.
            ServiceLocator.RemoveAll();
            Directory.Delete(root, recursive: true);
        }
    }

    private static void RunTasks(TextWriter output, EngineWorld world, ITaskRepository tasks)
    {
        const int PerFrame = 20;
        // Adds and removes 20 tasks, then steps the world once, because removed objects are
        // destroyed at the end of a frame; without the step they would pile up from cycle to
        // cycle.
        void Cycle()
        {
            var handles = new Handle[PerFrame];
            for (var i = 0; i < PerFrame; i++) handles[i] = tasks.Add(TaskAddress, SystemLifeTime.AppStateEnd);
            foreach (var handle in handles) tasks.Remove(handle);
            world.Step(1f / 60f);
        }
        for (var i = 0; i < 20; i++) Cycle();
        var watch = Stopwatch.StartNew();
        var cycles = 0;
        while (watch.ElapsedMilliseconds < 1_000)
        {
            Cycle();
            cycles++;
        }
        // A cycle counts as 20 add and remove pairs, and the time includes its world step.
        var perSecond = cycles * PerFrame / watch.Elapsed.TotalSeconds;
        output.WriteLine($"task add + remove (blocking load of a resident template, 3 objects): {perSecond:N0} per second ({1e6 / perSecond:N1} µs each)");
    }

    private static void RunConfig(TextWriter output)
    {
        var config = new Config();
        // Values are stored as text in invariant form, such as 1.5 for Key3.
        for (var i = 0; i < 1_000; i++) config.ConfigValueMap[HashUtils.Create("Key" + i)] = new Config.LoadedConfigValue((i * 0.5).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var keys = Enumerable.Range(0, 1_000).Select(i => HashUtils.Create("Key" + i)).ToArray();
        // Printed as a checksum, so that the lookups have a used result and are not optimised
        // away.
        var sum = 0f;
        var watch = Stopwatch.StartNew();
        var lookups = 0L;
        while (watch.ElapsedMilliseconds < 500)
        {
            foreach (var key in keys) sum += config.GetFloat(key, 0);
            lookups += keys.Length;
        }
        output.WriteLine($"config GetFloat: {lookups / watch.Elapsed.TotalSeconds / 1e6:N1} million per second (checksum {sum:E1})");
    }

    /// <summary>
    /// Empty hooks keep the timing to the task machinery itself.
    /// </summary>
    public sealed class BenchTask : TaskBase
    {
        public override void InitializeTask()
        {
        }

        public override void TerminateTask()
        {
        }
    }
}
