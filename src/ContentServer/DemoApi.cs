using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using StbImageWriteSharp;

namespace ContentServer;

/// <summary>
/// The small API under "/api/" that demos and tests talk to: an echo of the request, generated images and clips
/// (also deliberately broken ones), and the sample upload. Replies are server envelopes or media files.
/// </summary>
internal static class DemoApi
{
    public const string EchoPath = "/api/echo";
    public const string ImagePath = "/api/image";
    public const string ClipPath = "/api/clip";
    public const string SamplePath = "/sample/json/upload";

    private const int MaxBodyBytes = 1 << 20;
    private const int MaxImageSide = 1024;
    private const int MaxClipFrames = 2000;

    public static bool Serves(string path) => path is EchoPath or ImagePath or ClipPath or SamplePath;

    public static bool IsMethodAllowed(string method) => HttpMethods.IsGet(method) || HttpMethods.IsHead(method) || HttpMethods.IsPost(method);

    /// <summary>The reply, or null for a request it does not take (bad method or query).</summary>
    public static async Task<(byte[] Body, string ContentType)?> ReplyAsync(HttpRequest request, string path, CancellationToken cancel)
    {
        if (!IsMethodAllowed(request.Method)) return null;
        var body = await ReadBodyAsync(request, cancel).ConfigureAwait(false);
        if (body is null) return null;
        return path switch
        {
            EchoPath => (Echo(request, body), "application/json"),
            ImagePath => Image(request.Query),
            ClipPath => Clip(request.Query),
            _ => Sample(body),
        };
    }

    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength > MaxBodyBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static byte[] Echo(HttpRequest request, byte[] body)
    {
        var headers = new JsonObject();
        foreach (var (name, value) in request.Headers) headers[name] = value.ToString();
        return EmbeddedContentServer.Envelope(0, "", new JsonObject
        {
            ["method"] = request.Method,
            ["path"] = request.Path.Value,
            ["query"] = request.QueryString.Value ?? "",
            ["headers"] = headers,
            ["body"] = Encoding.UTF8.GetString(body),
        });
    }

    /// <summary>"?w=W&h=H&seed=N": a W x H PNG whose colours follow the seed; "broken=1" gives bytes that are no image.</summary>
    private static (byte[], string)? Image(IQueryCollection query)
    {
        if (IsBroken(query)) return (Encoding.ASCII.GetBytes("\u0089PNG but nothing an image decoder can read"), "image/png");
        if (!TryInt(query, "w", 16, 1, MaxImageSide, out var width) || !TryInt(query, "h", 16, 1, MaxImageSide, out var height)
            || !TryInt(query, "seed", 0, 0, int.MaxValue, out var seed)) return null;
        var rgba = new byte[width * height * 4];
        var (r, g, b) = ((byte)(seed * 37), (byte)(seed * 91 + 64), (byte)(seed * 53 + 128));
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            var edge = x == 0 || y == 0 || x == width - 1 || y == height - 1;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = edge ? ((byte)255, (byte)255, (byte)255, (byte)255) : (r, g, b, (byte)255);
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return (png.ToArray(), "image/png");
    }

    /// <summary>"?frames=N": N frames of silent MPEG-1 Layer III audio (mono, 128 kbit/s, 44.1 kHz, 26 ms each); "broken=1" gives bytes that are no audio.</summary>
    private static (byte[], string)? Clip(IQueryCollection query)
    {
        if (IsBroken(query)) return (Encoding.ASCII.GetBytes("these bytes are not MPEG audio"), "audio/mpeg");
        if (!TryInt(query, "frames", 38, 1, MaxClipFrames, out var frames)) return null;
        const int frameBytes = 417; // 144 * 128000 / 44100, no padding
        var mp3 = new byte[frames * frameBytes];
        for (var f = 0; f < frames; f++)
        {
            // Header: sync, MPEG-1, Layer III, no CRC; 128 kbit/s, 44.1 kHz; mono. Zero side information decodes as silence.
            var at = f * frameBytes;
            (mp3[at], mp3[at + 1], mp3[at + 2], mp3[at + 3]) = (0xFF, 0xFB, 0x90, 0xC0);
        }
        return (mp3, "audio/mpeg");
    }

    /// <summary>The sample upload: echoes "no" and "name" of a JSON body in the envelope.</summary>
    private static (byte[], string) Sample(byte[] body)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(body);
        }
        catch (JsonException)
        {
            node = null;
        }
        if (node is not JsonObject sample) return (EmbeddedContentServer.Envelope(1, "the body is not a JSON object", null), "application/json");
        var reply = new JsonObject { ["code"] = 0, ["message"] = "", ["moreInfo"] = "", ["no"] = sample["no"]?.DeepClone(), ["name"] = sample["name"]?.DeepClone() };
        return (JsonSerializer.SerializeToUtf8Bytes(reply), "application/json");
    }

    private static bool IsBroken(IQueryCollection query) => query["broken"] == "1";

    private static bool TryInt(IQueryCollection query, string name, int fallback, int min, int max, out int value)
    {
        var text = query[name].ToString();
        if (text.Length == 0)
        {
            value = fallback;
            return true;
        }
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }
}
