/*
 * Tests the download of the host's file set against two content servers: one serving the program's
 * own server folder, the other a temporary root where a test writes its own list and files. Both
 * servers start before each test and stop before the temporary folders are deleted. A set compares
 * the list with what lies in the target folder, reports the missing megabytes, and downloads with
 * checks on names and hashes.
 */
using ContentServer;
using Zorv.Desktop.Host;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The host's own download part over the content server: its size, its download and its checks.</summary>
public sealed class HostFileSetTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zorv-host-files-").FullName;
    private readonly string _root = Directory.CreateTempSubdirectory("zorv-host-root-").FullName;
    private EmbeddedContentServer _built = null!, _own = null!;

    public async Task InitializeAsync()
    {
        _built = await EmbeddedContentServer.StartAsync(new ContentServerOptions { ContentRoot = Path.Combine(HeadlessPlatform.ProgramFolder, DesktopSettings.ServerFolder) });
        _own = await EmbeddedContentServer.StartAsync(new ContentServerOptions { ContentRoot = _root });
    }

    public async Task DisposeAsync()
    {
        await _built.DisposeAsync();
        await _own.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task The_built_file_set_downloads_once_and_a_changed_file_is_missing_again()
    {
        using var http = new HostHttp(_built.BaseUri);
        var files = new HostFileSet(http, _folder);
        // The figure is 1 for the whole set and again for one altered file further down, so it
        // shows that something is missing rather than how much.
        Assert.Equal(1, await files.MissingMegabytesAsync());

        await files.DownloadAsync();
        Assert.Equal(0, await files.MissingMegabytesAsync());
        Assert.True(File.Exists(Path.Combine(_folder, "web", "offline.html")));

        // One added character breaks the match with the list, so the figure goes from 0 back to 1
        // although the file is still there.
        await File.AppendAllTextAsync(Path.Combine(_folder, "readme.txt"), "x");
        Assert.Equal(1, await files.MissingMegabytesAsync());
    }

    /// <summary>
    /// The rows climb out of the folder, start at the root, hold an empty segment, or use a
    /// backslash. The last is unescaped twice, by C# and then by JSON, so the name read from the
    /// list is a\b.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("a\\\\b")]
    public async Task A_list_naming_a_file_outside_the_folder_fails_the_whole_set(string name)
    {
        var list = $"{{\"files\":[{{\"name\":\"{name}\",\"size\":1,\"sha256\":\"{new string('0', 64)}\"}}]}}";
        Directory.CreateDirectory(Path.Combine(_root, "cdn", "Host"));
        await File.WriteAllTextAsync(Path.Combine(_root, HostFileSet.ManifestPath), list);
        using var http = new HostHttp(_own.BaseUri);
        var files = new HostFileSet(http, _folder);
        await Assert.ThrowsAsync<InvalidDataException>(files.DownloadAsync);
        // The parent of the target folder is where "../outside.txt" would land if the name were
        // followed.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(_folder)!, "outside.txt"));
    }

    [Fact]
    public async Task A_file_that_does_not_match_its_hash_is_not_kept()
    {
        Directory.CreateDirectory(Path.Combine(_root, "cdn", "Host"));
        await File.WriteAllTextAsync(Path.Combine(_root, "cdn", "Host", "a.txt"), "abc");
        // The size of 3 is right for "abc", so only the hash can make the download fail.
        await File.WriteAllTextAsync(Path.Combine(_root, HostFileSet.ManifestPath), $"{{\"files\":[{{\"name\":\"a.txt\",\"size\":3,\"sha256\":\"{new string('1', 64)}\"}}]}}");
        using var http = new HostHttp(_own.BaseUri);
        var files = new HostFileSet(http, _folder);
        await Assert.ThrowsAsync<InvalidDataException>(files.DownloadAsync);
        // The folder must be wholly empty, so a partly written or temporary file would fail the
        // test too.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }
}
