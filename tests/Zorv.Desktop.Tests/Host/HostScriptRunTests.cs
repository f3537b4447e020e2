/*
 * Runs a short host script on the frames of a booted system and checks when each line takes
 * effect. The script only advances while the system is stepped, so the test steps two frames,
 * finds it unfinished, then steps three more. Its output goes to a separate writer.
 */
using Zorv.Desktop.Host;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>A host script runs its lines at the frame loop's pace, one yield of a line per frame.</summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed class HostScriptRunTests : IDisposable
{
    private readonly BootedSystem _system = new();

    public void Dispose() => _system.Dispose();

    [Fact]
    public void Lines_run_at_frame_starts_comments_are_skipped_and_quit_ends_the_script()
    {
        var output = new StringWriter();
        string[] script = ["# a comment", "", Native("Nope"), Step(2), "not json", Native("Later"), "{\"op\":\"quit\"}", Native("Never")];
        using var run = new HostScriptRun(_system.Platform.World, _system.Host, script, output);

        _system.Run(Step(2));
        Assert.False(run.IsDone);
        _system.Run(Step(3));
        Assert.True(run.IsDone);

        // Boot itself reports EnableUnityInput, so that call is filtered out. Nope is refused at
        // frame 2, inside the two-frame step that ends at 3, and a fifth line would mean that
        // Never ran after quit.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.Contains("EnableUnityInput", StringComparison.Ordinal)).ToArray();
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"op\":\"host\",\"frame\":2,\"name\":\"Failed\",\"param\":\"name: Nope not found\"}", lines[0]);
        Assert.Equal("{\"op\":\"stepped\",\"frame\":3}", lines[1]);
        Assert.StartsWith("{\"op\":\"error\"", lines[2], StringComparison.Ordinal);
        Assert.Equal("{\"op\":\"host\",\"frame\":4,\"name\":\"Failed\",\"param\":\"name: Later not found\"}", lines[3]);
    }
}
