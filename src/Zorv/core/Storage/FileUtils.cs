using System.Text;

namespace Zorv.Core.Storage;

/// <summary>
/// Whole-file reads and writes. A path that contains "://" is a URL and is read with a blocking request:
/// a failed request or an error status is an error, and the wait is bounded by a time-out.
/// Every operation returns true when it completes; failures are thrown to the caller.
/// </summary>
public static class FileUtils
{
    /// <summary>How long a blocking URL read may take before it fails.</summary>
    public static readonly TimeSpan UrlReadTimeout = TimeSpan.FromSeconds(30);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly Lazy<HttpClient> Http = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    public static bool ReadBinary(out byte[] bytes, string path) => ReadBinary(out bytes, path, UrlReadTimeout);

    public static bool ReadBinary(out byte[] bytes, string path, TimeSpan urlTimeout)
    {
        bytes = IsUrl(path) ? ReadUrl(path, urlTimeout) : File.ReadAllBytes(path);
        return true;
    }

    public static bool WriteBinary(byte[] data, string path)
    {
        File.WriteAllBytes(path, data);
        return true;
    }

    public static bool ReadString(out string text, string path) => ReadString(out text, path, UrlReadTimeout);

    /// <summary>Reads text as UTF-8; a byte-order mark is recognised.</summary>
    public static bool ReadString(out string text, string path, TimeSpan urlTimeout)
    {
        if (!IsUrl(path))
        {
            text = File.ReadAllText(path);
            return true;
        }
        using var reader = new StreamReader(new MemoryStream(ReadUrl(path, urlTimeout)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }

    /// <summary>Writes UTF-8 without a byte-order mark.</summary>
    public static bool WriteString(string data, string path)
    {
        File.WriteAllText(path, data, Utf8NoBom);
        return true;
    }

    /// <summary>Deletes the file; a missing file is no error.</summary>
    public static bool Delete(string path)
    {
        File.Delete(path);
        return true;
    }

    // A streaming-asset URL names a file of that folder only: a rooted path or "../" could reach any file.
    private static string InsideStreamingAssets(string relative)
    {
        var root = Path.GetFullPath(AppFolders.StreamingAssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (Path.IsPathRooted(relative) || !full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"\"{PathUtil.StreamingAssetUrlRoot}{relative}\" is outside the streaming assets.");
        return full;
    }

    private static bool IsUrl(string path) => path.Contains("://", StringComparison.Ordinal);

    private static byte[] ReadUrl(string url, TimeSpan timeout)
    {
        if (url.StartsWith(PathUtil.StreamingAssetUrlRoot, StringComparison.Ordinal))
            return File.ReadAllBytes(InsideStreamingAssets(url[PathUtil.StreamingAssetUrlRoot.Length..]));
        var uri = new Uri(url);
        if (uri.IsFile) return File.ReadAllBytes(uri.LocalPath);

        // The query and credentials stay out of error texts.
        var shown = uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = Http.Value.Send(request, HttpCompletionOption.ResponseContentRead, cancel.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"GET {shown} failed with status {(int)response.StatusCode}.", null, response.StatusCode);
            using var body = response.Content.ReadAsStream(cancel.Token);
            using var copy = new MemoryStream();
            body.CopyTo(copy);
            return copy.ToArray();
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"GET {shown} did not complete within {timeout.TotalSeconds:0.###} s.");
        }
    }
}
