using System.Text;

namespace Zorv.Fuzz.Tests;

/// <summary>
/// Inputs that once cost more than linear time and memory: the same shape at two sizes must cost about
/// proportionally, by bytes allocated, and end the same way at both sizes.
/// </summary>
public sealed class ScalingTests
{
    private const int Small = 500, Large = 4000;

    public static TheoryData<string, string> Shapes() => new()
    {
        { "scheme-message", "one key repeated" },
        { "scheme-message", "many keys" },
        { "skeleton-json", "linked meshes chained in reverse order" },
        { "atlas", "many regions" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Cost_grows_linearly(string targetName, string shape)
    {
        var target = FuzzTargets.Find(targetName)!;
        Corpus.Measure(target, Make(shape, Small)); // warm-up: first-use allocations are not the input's

        var (smallRefusal, small) = Corpus.Measure(target, Make(shape, Small));
        var (largeRefusal, large) = Corpus.Measure(target, Make(shape, Large));

        Assert.Equal(smallRefusal is null, largeRefusal is null);
        var ratio = (double)large / small;
        Assert.True(ratio < 2.0 * Large / Small, $"{small} bytes at {Small}, {large} bytes at {Large}: {ratio:0.0} times for {Large / Small} times the input");
    }

    private static byte[] Make(string shape, int n) => Encoding.UTF8.GetBytes(shape switch
    {
        "one key repeated" => "app://log?" + string.Concat(Enumerable.Repeat("k=value&", n)),
        "many keys" => "app://log?" + string.Concat(Enumerable.Range(0, n).Select(i => $"k{i}=v{i}&")),
        "linked meshes chained in reverse order" => LinkedMeshChain(n),
        "many regions" => "page.png\nsize: 4096, 4096\n" + string.Concat(Enumerable.Range(0, n).Select(i => $"r{i}\nbounds: {i % 4000}, 0, 1, 1\n")),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    });

    /// <summary>A mesh and <paramref name="n"/> linked meshes, each linked to the one listed after it.</summary>
    private static string LinkedMeshChain(int n)
    {
        var links = string.Concat(Enumerable.Range(0, n).Select(i =>
            $"\"l{i}\":{{\"type\":\"linkedmesh\",\"parent\":\"{(i == n - 1 ? "mesh" : $"l{i + 1}")}\"}},"));
        return "{\"bones\":[{\"name\":\"root\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"root\"}],\"skins\":[{\"name\":\"default\",\"attachments\":{\"s\":{"
            + links + "\"mesh\":{\"type\":\"mesh\",\"uvs\":[0,0,1,0,0,1],\"triangles\":[0,1,2],\"vertices\":[0,0,1,0,0,1]}}}}]}";
    }
}
