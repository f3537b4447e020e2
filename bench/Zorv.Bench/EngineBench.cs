/*
 * Runs three independent measurements, each in a world of its own that is disposed at the end:
 * reading world positions in deep hierarchies, stepping many updating components, and turning a
 * large object tree into a template, parsing it and instantiating it. Each one warms up with
 * untimed rounds before its steady-state timing, so that first-use costs stay out of those
 * figures. Setup and teardown of the measured objects also lie outside the timed spans.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Zorv.Bench;

/// <summary>Frame cost of the engine loop, template instantiation, and steady-state allocations.</summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";

    public string Description => "frame time with 10,000 updating components, 1,000-object template parse and instantiate, world transforms, bytes allocated per frame";

    public void Run(TextWriter output)
    {
        MeasureFrames(output);
        MeasureInstantiate(output);
        MeasureWorldTransforms(output);
    }

    /// <summary>
    /// 1,000 transforms in chains ten deep; each frame one root in ten moves and every world position is read (as
    /// renderers do), most of them unchanged since the last frame.
    /// </summary>
    private static void MeasureWorldTransforms(TextWriter output)
    {
        using var world = new EngineWorld();
        var roots = new List<Transform>();
        var all = new List<Transform>();
        Transform? parent = null;
        for (var i = 0; i < 1_000; i++)
        {
            var t = new EngineObject($"Node{i}").Transform;
            // Starts a new chain at every tenth node: 0 to 9 form the first, 10 to 19 the second,
            // which makes 100 roots in all.
            if (i % 10 == 0)
            {
                roots.Add(t);
                parent = null;
            }
            // At the start of a chain the parent is null, so the node becomes a root; the others
            // hang below the node made just before.
            t.SetParent(parent, false);
            (t.LocalPosition, t.LocalRotation, t.LocalScale) = (new Vector3(1, 2, 0), Quaternion.CreateFromYawPitchRoll(0, 0, 0.1f), new Vector3(1.01f));
            all.Add(t);
            parent = t;
        }
        var sum = Vector3.Zero;
        void Frame(int frame)
        {
            // Frame 3 moves roots 3, 13, up to 93: ten of the 100. Their chains hold 100
            // transforms, so 900 world positions stay as they were.
            for (var r = frame % 10; r < roots.Count; r += 10) roots[r].LocalPosition += new Vector3(0.01f, 0, 0);
            // The sum is printed at the end, which keeps the reads from being work without a
            // result.
            foreach (var t in all) sum += t.Position;
        }
        // Thirty untimed frames move each root three times before counting starts.
        for (var i = 0; i < 30; i++) Frame(i);
        const int frames = 600;
        // Counts this thread's allocations only; what other threads allocate does not show in the
        // figure.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) Frame(i);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
        output.WriteLine($"world positions of 1,000 transforms ten deep, a tenth moving: {ms:F3} ms a frame, {allocated:F1} bytes allocated a frame ({sum.X:F0})");
    }

    private static void MeasureFrames(TextWriter output)
    {
        using var world = new EngineWorld();
        for (var i = 0; i < 10_000; i++) new EngineObject($"Spinner{i}").AddComponent<Spinner>();
        for (var i = 0; i < 30; i++) world.Step(1f / 60);

        const int frames = 600;
        // Created before the allocation counter is read, so that its own bytes are not charged to
        // the frames.
        var times = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(1f / 60);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Sorting in place makes the percentiles plain lookups: of 600 frames the median is entry
        // 300 and p99 entry 594. The allocation total has been taken by then.
        Array.Sort(times);
        output.WriteLine($"frame, 10,000 components updating: mean {times.Average():F3} ms, median {times[frames / 2]:F3} ms, p99 {times[frames * 99 / 100]:F3} ms");
        output.WriteLine($"allocated per frame, steady state: {allocated / (double)frames:F1} bytes");
    }

    private static void MeasureInstantiate(TextWriter output)
    {
        using var world = new EngineWorld();
        world.ComponentTypes.Register<Spinner>("Bench.Spinner");
        var root = new EngineObject("Big");
        var parent = root.Transform;
        // Starts at 1 because the root counts as the first object, giving 1,000 together. Nodes 1,
        // 11, 21 and so on attach to the root; the last chain, 991 to 999, has only nine.
        for (var i = 1; i < 1_000; i++)
        {
            var o = new EngineObject($"Node{i}");
            // Chains ten levels deep under the root: a tree shaped like UI.
            if (i % 10 == 1) parent = root.Transform;
            o.Transform.SetParent(parent, false);
            parent = o.Transform;
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            var spinner = o.AddComponent<Spinner>();
            spinner.Speed = i;
            // Gives each component a reference to another object besides a plain number.
            spinner.Partner = root;
        }
        var json = Template.FromObject(root).ToJson();
        // The source tree is gone before anything is timed, so only the JSON text remains of it.
        ObjectBase.DestroyImmediate(root);
        var lone = new EngineObject("Lone");
        lone.AddComponent<Spinner>();
        var small = Template.FromObject(lone).ToJson();
        ObjectBase.DestroyImmediate(lone);

        // The process's first read pays the JSON reader's and the parser's start-up once; it is measured apart.
        var warmUpStart = Stopwatch.GetTimestamp();
        Template.Parse(small, "Lone");
        var warmUpMs = Stopwatch.GetElapsedTime(warmUpStart).TotalMilliseconds;

        var parseStart = Stopwatch.GetTimestamp();
        // The first parse of the big template is reported by itself; the twenty that follow give
        // the median.
        var template = Template.Parse(json, "Big");
        var parseMs = Stopwatch.GetElapsedTime(parseStart).TotalMilliseconds;
        const int parses = 20;
        var parseTimes = new double[parses];
        for (var i = 0; i < parses; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Template.Parse(json, "Big");
            parseTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(parseTimes);

        // Three untimed rounds, so that first-use costs of instantiation stay out of the mean.
        for (var i = 0; i < 3; i++) ObjectBase.DestroyImmediate(template.Instantiate());
        const int rounds = 20;
        var times = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var copy = template.Instantiate();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Destroyed outside the timed span, and in each round, so that copies do not pile up
            // and slow the later ones.
            ObjectBase.DestroyImmediate(copy);
        }
        Array.Sort(times);
        output.WriteLine($"first template read in the process (one object): {warmUpMs:F2} ms");
        output.WriteLine($"template of {template.ObjectCount} objects ({json.Length / 1024} KiB JSON): first parse {parseMs:F2} ms, later parses median {parseTimes[parses / 2]:F2} ms, instantiate mean {times.Average():F2} ms, median {times[rounds / 2]:F2} ms");
    }

    public sealed class Spinner : Behaviour
    {
        public float Speed = 1;
        public EngineObject? Partner;
        private float angle;

        /// <summary>
        /// Uses a constant instead of the frame's time, so the work per call is the same in every
        /// frame and stays small beside the cost of the loop that calls it.
        /// </summary>
        protected override void Update() => angle += Speed * 0.016f;
    }
}
