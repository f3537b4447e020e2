/*
 * Exercises reading, writing, deleting and URL handling in FileUtils and PathUtil against real
 * files and a loopback HTTP server. xUnit builds a new instance of the class for each test and
 * disposes it afterwards, so every test works in its own temporary folder. The web tests script
 * raw HTTP replies through OneShotServer: the accepting side starts on the thread pool first, the
 * blocking read follows on the test thread, and the server task is awaited last so that a failure
 * inside it surfaces.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zorv.Core.Storage;

namespace Zorv.Tests.Core.Storage;

public sealed class FileUtilsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zorv-files-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Files_round_trip_and_text_is_written_without_a_byte_order_mark()
    {
        var binary = Path.Combine(_folder, "a.bin");
        var text = Path.Combine(_folder, "a.txt");

        Assert.True(FileUtils.WriteBinary(new byte[] { 1, 2, 3 }, binary));
        Assert.True(FileUtils.ReadBinary(out var bytes, binary));
        Assert.Equal(new byte[] { 1, 2, 3 }, bytes);

        Assert.True(FileUtils.WriteString("日本語", text));
        // Comparing raw bytes rather than text matters here, because a reader that strips the mark
        // would hide one written by mistake.
        Assert.Equal(Encoding.UTF8.GetBytes("日本語"), File.ReadAllBytes(text));

        // The mark is put in by hand; a plain UTF-8 decode would keep it as an invisible first
        // character, and the comparison with "bom" would fail.
        File.WriteAllBytes(text, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("bom")]);
        Assert.True(FileUtils.ReadString(out var read, text));
        Assert.Equal("bom", read);
        Assert.True(PathUtil.IsFileExist(text));
    }

    [Fact]
    public void Missing_files_delete_quietly_and_fail_to_read()
    {
        var missing = Path.Combine(_folder, "missing.bin");

        // Deleting an absent file reports success, so the result tells callers that the file is
        // gone, not that it was there before.
        Assert.True(FileUtils.Delete(missing));
        Assert.Throws<FileNotFoundException>(() => FileUtils.ReadBinary(out _, missing));
        Assert.False(PathUtil.IsFileExist(missing));
        Assert.False(PathUtil.IsFileExist(""));
        Assert.False(PathUtil.IsFileExist(null));
        // The folder exists, yet the answer is false: only files count.
        Assert.False(PathUtil.IsFileExist(_folder));
    }

    [Fact]
    public void Streaming_asset_urls_stay_inside_the_streaming_assets()
    {
        var outside = Path.Combine(_folder, "secret.txt");
        File.WriteAllText(outside, "secret");
        // URLs use forward slashes while GetRelativePath returns the platform's separator. The
        // StartsWith check below guards the setup, since on Windows a folder on another drive
        // would give an absolute path instead of a climbing one.
        var climbing = Path.GetRelativePath(AppFolders.StreamingAssetsPath, outside).Replace('\\', '/');
        Assert.StartsWith("../", climbing);

        // Three ways out are tried: a climbing path, an absolute path appended to the root, and
        // one that goes down one folder and up two, so that a/../../x.txt ends one level above the
        // root.
        foreach (var path in new[] { climbing, outside, "a/../../x.txt" })
            Assert.Throws<UnauthorizedAccessException>(() => FileUtils.ReadString(out _, PathUtil.StreamingAssetUrlRoot + path));
        // This path also contains "..", but resolves to Missing/x.txt inside the root. It passes
        // the containment check and fails only because the folder does not exist, so the check
        // must judge the resolved path and not the mere presence of dots.
        Assert.Throws<DirectoryNotFoundException>(() => FileUtils.ReadString(out _, PathUtil.StreamingAssetUrlRoot + "a/../Missing/x.txt"));
    }

    [Fact]
    public void File_urls_are_read_from_disk()
    {
        var path = Path.Combine(_folder, "u.txt");
        File.WriteAllText(path, "from url");

        Assert.True(FileUtils.ReadString(out var text, new Uri(path).AbsoluteUri));
        Assert.Equal("from url", text);
    }

    [Fact]
    public async Task Web_urls_return_the_body_on_success_and_fail_on_an_error_status()
    {
        using var server = new OneShotServer();
        // Content-Length must match the body, five bytes for "hello". Connection: close tells the
        // client not to reuse the socket, which the server drops after one reply.
        var ok = server.Serve("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello");
        Assert.True(FileUtils.ReadString(out var text, server.Url + "ok"));
        Assert.Equal("hello", text);
        await ok;

        var missing = server.Serve("HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot found");
        var error = Assert.Throws<HttpRequestException>(() => FileUtils.ReadBinary(out _, server.Url + "missing?token=secret"));
        Assert.Equal(HttpStatusCode.NotFound, error.StatusCode);
        // The query string may carry credentials, so the error message has to leave it out.
        Assert.DoesNotContain("secret", error.Message);
        await missing;
    }

    [Fact]
    public void A_web_url_that_never_answers_times_out()
    {
        using var server = new OneShotServer();
        // The connection succeeds but no byte is ever sent, so only the 200 ms limit passed below
        // can end the read.
        server.AcceptAndStaySilent();

        Assert.Throws<TimeoutException>(() => FileUtils.ReadBinary(out _, server.Url + "slow", TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        int port;
        // Port 0 lets the system pick a free port. Leaving the block closes the listener, so
        // nothing listens there when the request is made.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        Assert.Throws<HttpRequestException>(() => FileUtils.ReadBinary(out _, $"http://127.0.0.1:{port}/x"));
    }

    /// <summary>A loopback socket that answers one request with a canned response.</summary>
    private sealed class OneShotServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Keeps silent connections open until Dispose. It is filled on a pool thread and emptied
        /// on the test thread, hence the lock around each use.
        /// </summary>
        private readonly List<TcpClient> _clients = new();

        public OneShotServer() => _listener.Start();

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

        public Task Serve(string response) => Task.Run(() =>
        {
            using var client = _listener.AcceptTcpClient();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            // The header block ends with an empty line and may arrive in several reads, so the
            // text is gathered until that line shows up. A read of zero bytes means the client has
            // closed its side.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                var read = stream.Read(buffer);
                if (read == 0) break;
                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            stream.Write(Encoding.UTF8.GetBytes(response));
        });

        public void AcceptAndStaySilent() => Task.Run(() =>
        {
            var client = _listener.AcceptTcpClient();
            lock (_clients) _clients.Add(client);
        });

        public void Dispose()
        {
            lock (_clients) _clients.ForEach(c => c.Dispose());
            _listener.Stop();
        }
    }
}
