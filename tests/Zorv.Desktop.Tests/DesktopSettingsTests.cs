/*
 * Checks DesktopSettings.FromArguments with the variable lookup and the program folder passed in,
 * so no case depends on the machine's environment.
 */
namespace Zorv.Desktop.Tests;

public sealed class DesktopSettingsTests
{
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new string[0], "http://cdn.test/root", "http://cdn.test/root/")]
    [InlineData(new[] { "--server-url=https://a.test/" }, "http://b.test/", "https://a.test/")]
    [InlineData(new[] { "--server-url=" }, null, null)]
    public void The_outside_server_comes_from_the_option_then_the_variable(string[] args, string? variable, string? expected)
    {
        // The option wins over the variable, and an empty option with no variable means no outside
        // server. The address gains a trailing slash (/root becomes /root/), without which
        // resolving a relative path against it would drop "root".
        var settings = DesktopSettings.FromArguments(args, name => name == DesktopSettings.ServerUrlVariable ? variable : null, "/program", out _);
        Assert.Equal(expected, settings.OutsideServer?.AbsoluteUri);
    }

    [Fact]
    public void Content_options_are_taken_out_and_the_rest_is_left_for_the_run()
    {
        var settings = DesktopSettings.FromArguments(
            ["--headless", "--server-port=0", "--frames", "5", "--server-faults=/api/*=500", "--asset-version=2.0"], _ => null, "/program", out var rest);
        // What is left keeps its order, and "--frames" keeps its separate value "5".
        Assert.Equal(["--headless", "--frames", "5"], rest);
        Assert.Equal(("/api/*=500", "2.0", Path.Combine("/program", "ServerContent")), (settings.Server.Failures, settings.Server.AssetVersion, settings.Server.ContentRoot));
        Assert.Equal(Path.Combine("/program", "BuiltInContent"), settings.BuiltInContentFolder);
    }

    /// <summary>
    /// Refused in turn: a scheme other than http or https, text that is no URL, a query, and a port
    /// above 65535.
    /// </summary>
    [Theory]
    [InlineData("--server-url=ftp://a.test/")]
    [InlineData("--server-url=not a url")]
    [InlineData("--server-url=http://a.test/?x=1")]
    [InlineData("--server-port=70000")]
    public void A_bad_content_option_is_refused(string arg) =>
        Assert.Throws<FormatException>(() => DesktopSettings.FromArguments([arg], _ => null, "/program", out _));
}
