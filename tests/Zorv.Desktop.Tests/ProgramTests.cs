/*
 * Checks the program's command line, its log format and the way it ends, partly by calling its
 * helpers directly and partly by running it as a child process. The process tests run headless on
 * a server port of 0 and judge the exit code together with the printed text. Bad settings must
 * stop the program before its content server line, whereas a signal is sent only after that line.
 */
using Platform.Engine.Logging;
using Zorv.Core.Crypto;

namespace Zorv.Desktop.Tests;

public sealed class ProgramTests
{
    private static readonly string[] Headless = ["--headless", "--server-port=0"];

    /// <summary>
    /// The first case joins "--frames" and "5" into "--frames=5" and leaves "--demo=movie" as it
    /// is. The second keeps "--headless" alone, because what follows it is another option and not a
    /// value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "5", "--demo=movie", "--server-port", "0" }, new[] { "--frames=5", "--demo=movie", "--server-port=0" })]
    [InlineData(new[] { "--headless", "--frames=5" }, new[] { "--headless", "--frames=5" })]
    public void Options_take_their_value_after_a_space_or_an_equals_sign(string[] args, string[] normal) =>
        Assert.Equal(normal, ProgramArguments.Normalize(args));

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("x")]
    [InlineData("1.5")]
    public void Frames_must_be_a_whole_number_of_at_least_one(string value) =>
        Assert.Equal($"--frames needs a whole number of at least 1, not \"{value}\"", Assert.Throws<FormatException>(() => ProgramArguments.ParseFrames(value)).Message);

    [Fact]
    public void Warnings_and_errors_are_one_line_and_their_stack_shows_at_the_debug_level_only()
    {
        var warning = new LogEntry(LogType.Warning, "careful", "   at Somewhere()");
        Assert.Equal("[Warning] careful", ConsoleLog.Format(warning, debug: false));
        Assert.Equal($"[Warning] careful{Environment.NewLine}   at Somewhere()", ConsoleLog.Format(warning, debug: true));
        // An exception entry keeps its stack even with debug off, unlike the warning above.
        Assert.Contains("at Thrower()", ConsoleLog.Format(new LogEntry(LogType.Exception, "System.Exception: x", "   at Thrower()"), debug: false));
    }

    /// <summary>
    /// The third value picks the environment: "short" sets a malformed key, "file" names a key file
    /// that does not exist, and null leaves the fault to the arguments.
    /// </summary>
    public static TheoryData<string[], string, string?> BadSettings => new()
    {
        { ["--server-faults=*.bundle=explode"], "failure rule", null },
        { ["--frames", "0"], "--frames needs a whole number of at least 1", null },
        { ["--frames"], "--frames needs a value", null },
        { [], EncryptionKeySource.KeyVariable, "short" },
        { [], "does not exist", "file" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_end_with_one_line_and_exit_code_2_before_anything_starts(string[] args, string message, string? key)
    {
        var environment = key switch
        {
            "short" => new Dictionary<string, string> { [EncryptionKeySource.KeyVariable] = "not-a-key" },
            "file" => new Dictionary<string, string> { [EncryptionKeySource.KeyFileVariable] = "/nonexistent/zorv.key" },
            _ => null,
        };
        var (code, output, errors) = ProgramRun.Complete([.. Headless, .. args], environment);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        // Empty pieces are dropped, so the final line break does not count as a second line.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("content server", output);
    }

    /// <summary>
    /// The exit codes are 128 plus the signal number: 128 + 15 = 143 for TERM and 128 + 2 = 130 for
    /// INT.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_signal_stops_the_program_cleanly_with_the_signal_exit_code(string signal, int exitCode)
    {
        using var run = new ProgramRun(Headless);
        run.WaitUntilStarted();
        run.Signal(signal);
        Assert.Equal(exitCode, run.WaitForExit());
        Assert.Contains("frames headless", run.Output);
        Assert.DoesNotContain("[Exception]", run.Output);
        Assert.DoesNotContain("Unhandled", run.Errors);
    }

    [Fact]
    public void Content_built_under_another_key_is_named_at_start_in_one_line()
    {
        // A newly created key cannot match the one the content was built under. The test relies on
        // the key variable taking precedence over a key file that the child may also be given.
        var key = EncryptionUtil.CreatePassword(EncryptionUtil.EncryptKeyLength);
        var (code, output, _) = ProgramRun.Complete([.. Headless, "--frames", "2"], new Dictionary<string, string> { [EncryptionKeySource.KeyVariable] = key });
        // The mismatch is reported but not fatal: the two frames still run and the program ends
        // normally.
        Assert.Equal(0, code);
        var line = Assert.Single(output.Split('\n'), l => l.Contains("cannot be decrypted with the current key"));
        Assert.Contains(EncryptionKeySource.KeyFileVariable, line);
    }
}
