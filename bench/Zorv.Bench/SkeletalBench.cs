/*
 * Generates an atlas text and a skeleton JSON document in code, parses them, and times many
 * animated copies in two ways. Measure drives AnimatedSkeleton objects directly, updating and
 * meshing them in a loop; MeasureComponents puts the same skeleton into world components and times
 * whole world steps. Both start the copies at spread phases, run the warm-up under negative frame
 * numbers and store times from frame 0 on. Part names in the two generated texts must agree, since
 * attachments find their atlas regions by name.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Engine;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Skeletal;
using Platform.SkeletalEngine;

namespace Zorv.Bench;

/// <summary>Per-frame cost of animating and meshing battle-sized skeletons (60 bones, 40 regions, 8 weighted meshes).</summary>
public sealed class SkeletalBench : IBenchmark
{
    private const int Bones = 60;
    private const int RegionSlots = 40;
    private const int MeshSlots = 8;
    private const int Frames = 600;
    private const int Warmup = 600; // frames before measuring, so the measured code is fully compiled
    private const float Delta = 1 / 60f;

    public string Name => "skeletal";
    public string Description => "update + mesh time per frame for 20 and 50 skeletons of 60 bones; 20 through the world skeleton component into the mesh renderer";

    public void Run(TextWriter output)
    {
        var atlas = Atlas.Parse(AtlasText(), "bench.atlas");
        var data = SkeletonJsonReader.Read(SkeletonJson(), "bench.json", [atlas], 0.01f);
        output.WriteLine($"skeleton: {data.Bones.Count} bones, {data.Slots.Count} slots, {data.Animations.Count} animations");
        foreach (var count in new[] { 20, 50 }) Measure(data, count, output);
        MeasureComponents(20, output);
    }

    /// <summary>The same work through the world skeleton component: engine frames that update, mesh and fill the mesh renderer's mesh (no drawing).</summary>
    private static void MeasureComponents(int count, TextWriter output)
    {
        using var world = new EngineWorld();
        PresentationSystem.Install(world);
        // Set after Install, so that the steps still update and mesh but do not draw.
        world.Renderer = NullFrameRenderer.Instance;
        var atlas = Atlas.Parse(AtlasText(), "bench.atlas");
        // The size, the premultiplied alpha and the bench.png key match the page described by
        // AtlasText.
        var page = new Platform.Skeletal.PixelImage(1024, 1024, premultipliedAlpha: true);
        var asset = new SkeletonDataAsset(new SkeletonAsset("bench.json", SkeletonJson(), [atlas], 0.01f) { DefaultMix = 0.2f },
            new Dictionary<string, Platform.Skeletal.PixelImage> { ["bench.png"] = page });
        var renderers = new WorldSkeletonRenderer[count];
        for (var i = 0; i < count; i++)
        {
            renderers[i] = new EngineObject($"skeleton {i}").AddComponent<WorldSkeletonRenderer>();
            renderers[i].SkeletonDataAsset = asset;
            renderers[i].Initialize(false);
            renderers[i].AnimationState!.SetAnimation(0, i % 2 == 0 ? "idle" : "attack", true);
            renderers[i].Update(i * 0.037f);
        }

        var times = new double[Frames];
        long allocated = 0;
        for (var frame = -Warmup; frame < Frames; frame++)
        {
            // The switch happens before the clock starts, so its own cost is left out here, while
            // Measure includes it. The test for zero also works for the negative warm-up frames.
            for (var i = 0; i < count; i++)
            {
                var state = renderers[i].AnimationState!;
                if ((frame + i * 7) % 120 == 0) state.SetAnimation(0, state.GetCurrent(0)!.Animation.Name == "idle" ? "attack" : "idle", true);
            }
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Step(Delta);
            if (frame >= 0) times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame == Frames - 1) allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }

        // Once sorted, index 300 is the median, 570 the 95th percentile and 599 the maximum.
        Array.Sort(times);
        var mean = times.Average();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} world skeleton components (update + mesh + mesh renderer feed, engine frame, no drawing): mean {mean:F3} ms/frame, " +
            $"median {times[Frames / 2]:F3}, p95 {times[Frames * 95 / 100]:F3}, max {times[^1]:F3}; {mean * 1000 / count:F1} us per skeleton; " +
            $"{renderers[0].Mesh.VertexCount} vertices and {renderers[0].Mesh.SubMeshes.Count} sub-meshes each; allocated in the last frame: {allocated} bytes"));
    }

    private static void Measure(SkeletonData data, int count, TextWriter output)
    {
        // Shared by the skeletons; a change of animation fades over 0.2 s, about 12 frames.
        var stateData = new AnimationStateData(data) { DefaultMix = 0.2f };
        var skeletons = Enumerable.Range(0, count).Select(_ => new AnimatedSkeleton(data, stateData)).ToArray();
        var events = 0;
        for (var i = 0; i < count; i++)
        {
            skeletons[i].State.SetAnimation(0, i % 2 == 0 ? "idle" : "attack", true);
            // Attached before the phase offset, so events passed in that first update are counted
            // too, as are those of the warm-up.
            skeletons[i].State.Event += (_, _) => events++;
            skeletons[i].Update(i * 0.037f); // spread the phases
        }

        // Summed over warm-up and measured frames alike, so the report divides by all 1,200 frames
        // and then by count.
        var vertices = 0;
        var times = new double[Frames];
        // Skeleton 1 switches where frame + 7 is a multiple of 120, such as -7 and 113. The
        // offsets differ for all skeletons here, so at most one switches in a frame.
        for (var frame = -Warmup; frame < Frames; frame++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                var s = skeletons[i];
                // A cross-fade every two seconds per skeleton, staggered.
                if ((frame + i * 7) % 120 == 0) s.State.SetAnimation(0, s.State.GetCurrent(0)!.Animation.Name == "idle" ? "attack" : "idle", true);
                s.Update(Delta);
                vertices += s.BuildMesh().VertexCount;
            }
            if (frame >= 0) times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // No skeleton switches in frame 599: 599 + 7 * i would have to be a multiple of 120,
            // first true for i = 103. The figure therefore contains no SetAnimation call.
            if (frame == Frames - 1) output.WriteLine($"  allocated in the last frame: {GC.GetAllocatedBytesForCurrentThread() - allocatedBefore} bytes");
        }

        Array.Sort(times);
        var mean = times.Average();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} skeletons: mean {mean:F3} ms/frame, median {times[Frames / 2]:F3}, p95 {times[Frames * 95 / 100]:F3}, max {times[^1]:F3}; " +
            $"{mean * 1000 / count:F1} us per skeleton; {vertices / (Frames + Warmup) / count} vertices per skeleton; {events} events"));
    }

    private static string AtlasText()
    {
        var sb = new StringBuilder("bench.png\nsize: 1024, 1024\npma: true\n");
        // Lays the parts on a grid of 120-pixel steps, eight to a row: part 47 lies at (840, 600),
        // within the 1024-pixel page. Every fifth one is marked as rotated by 90 degrees.
        for (var i = 0; i < RegionSlots + MeshSlots; i++)
            sb.Append($"part{i}\n  bounds: {i % 8 * 120}, {i / 8 * 120}, 100, 100\n{(i % 5 == 0 ? "  rotate: 90\n" : "")}");
        return sb.ToString();
    }

    /// <summary>A tree of 60 bones (spine, limbs, hair chains), region and weighted mesh slots, two looping animations with curves and events.</summary>
    private static string SkeletonJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{\"skeleton\":{\"spine\":\"4.1.00\"},\"bones\":[{\"name\":\"b0\"}");
        // The parent is (i - 1) / 3, so a bone has up to three children and is written after its
        // parent: b4 hangs on b1. Rotations fall between -45 and 44 degrees.
        for (var i = 1; i < Bones; i++)
            sb.Append(inv, $",{{\"name\":\"b{i}\",\"parent\":\"b{(i - 1) / 3}\",\"x\":{20 + i % 7},\"rotation\":{i * 13 % 90 - 45},\"length\":30}}");
        sb.Append("],\"slots\":[");
        for (var i = 0; i < RegionSlots + MeshSlots; i++)
            sb.Append(inv, $"{(i > 0 ? "," : "")}{{\"name\":\"s{i}\",\"bone\":\"b{i % Bones}\",\"attachment\":\"part{i}\"{(i % 9 == 0 ? ",\"blend\":\"additive\"" : "")}}}");
        sb.Append("],\"skins\":[{\"name\":\"default\",\"attachments\":{");
        for (var i = 0; i < RegionSlots; i++)
            sb.Append(inv, $"{(i > 0 ? "," : "")}\"s{i}\":{{\"part{i}\":{{\"x\":5,\"y\":2,\"rotation\":10,\"width\":100,\"height\":100}}}}");
        for (var m = 0; m < MeshSlots; m++)
        {
            var i = RegionSlots + m;
            // A 4x4 grid, each vertex weighted over two neighbouring bones.
            var uvs = new List<string>();
            var vertices = new List<string>();
            var triangles = new List<string>();
            for (var y = 0; y < 4; y++)
                for (var x = 0; x < 4; x++)
                {
                    // Invariant formatting keeps the decimal point; a decimal comma from the
                    // current culture would break the JSON.
                    uvs.Add(FormattableString.Invariant($"{x / 3f},{y / 3f}"));
                    // A row of vertices shares its bones: mesh 2, row 1 is bound to b11 with
                    // weight 0.6 and b12 with 0.4. The leading 2 in the vertex data is the number
                    // of bones, followed by index, x, y and weight for each.
                    var bone = (m * 5 + y) % Bones;
                    vertices.Add(FormattableString.Invariant($"2,{bone},{x * 30},{y * 30},0.6,{(bone + 1) % Bones},{x * 30 - 10},{y * 30},0.4"));
                    if (x < 3 && y < 3)
                    {
                        // Two triangles per grid cell: v = 9 gives 9, 10, 13 and 10, 14, 13. The
                        // last column and row start no cell.
                        var v = y * 4 + x;
                        triangles.Add($"{v},{v + 1},{v + 4},{v + 1},{v + 5},{v + 4}");
                    }
                }
            sb.Append(inv, $",\"s{i}\":{{\"part{i}\":{{\"type\":\"mesh\",\"uvs\":[{string.Join(',', uvs)}],\"triangles\":[{string.Join(',', triangles)}],\"vertices\":[{string.Join(',', vertices)}],\"hull\":12}}}}");
        }
        sb.Append("}}],\"events\":{\"hit\":{\"string\":\"AttackHit\"},\"step\":{}},\"animations\":{");
        sb.Append(Animation("idle", 1.0f, 5));
        sb.Append(',');
        sb.Append(Animation("attack", 0.8f, 20));
        sb.Append("}}");
        return sb.ToString();
    }

    /// <summary>
    /// Bones swing out to the amplitude at half time and return to their start values at the end,
    /// so their motion loops without a jump.
    /// </summary>
    private static string Animation(string name, float duration, int amplitude)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"\"{name}\":{{\"bones\":{{");
        for (var i = 0; i < Bones; i++)
        {
            float t1 = duration / 2, t2 = duration;
            sb.Append(i > 0 ? "," : "").Append(FormattableString.Invariant($"\"b{i}\":{{"));
            // The control points ease the first half: for idle, with t1 = 0.5, they lie at about
            // (0.167, 0) and (0.333, 5). The second half has no curve and is linear.
            sb.Append(FormattableString.Invariant(
                $"\"rotate\":[{{\"time\":0,\"value\":0,\"curve\":[{t1 / 3},0,{t1 * 2 / 3},{amplitude}]}},{{\"time\":{t1},\"value\":{amplitude}}},{{\"time\":{t2},\"value\":0}}],"));
            // Integer division: amplitude 5 gives x = 2, amplitude 20 gives 10. Keys without x and
            // y mean no offset.
            sb.Append(FormattableString.Invariant($"\"translate\":[{{\"time\":0}},{{\"time\":{t1},\"x\":{amplitude / 2},\"y\":1}},{{\"time\":{t2}}}]"));
            // Every fourth bone also scales; the stepped first key holds until half time, then the
            // scale jumps to 1.1 by 0.9.
            if (i % 4 == 0)
                sb.Append(FormattableString.Invariant($",\"scale\":[{{\"time\":0,\"curve\":\"stepped\"}},{{\"time\":{t1},\"x\":1.1,\"y\":0.9}},{{\"time\":{t2}}}]"));
            sb.Append('}');
        }
        sb.Append("},\"slots\":{\"s3\":{\"rgba\":[{\"time\":0,\"color\":\"ffffffff\"},{\"time\":0.4,\"color\":\"ff8080ff\"}]}},");
        // A pass through the loop fires step at its start and hit at half time, 0.5 s for idle and
        // 0.4 s for attack.
        sb.Append(CultureInfo.InvariantCulture, $"\"events\":[{{\"time\":0,\"name\":\"step\"}},{{\"time\":{duration / 2},\"name\":\"hit\"}}]}}");
        return sb.ToString();
    }
}
