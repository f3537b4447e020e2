/*
 * Gives page scripts their host functions. AddTo registers each one on a JavaScript object, and
 * the functions read their arguments by position through Arg and Text, which tolerate missing
 * ones. Binary and Bytes convert between byte arrays and the strings that carry them. Storage and
 * Request reach the view through the page host, using the page URL fixed at construction, and
 * Request answers either directly or later through the callback. Many failures come back as
 * values, such as null or an object with an error, for the script to interpret.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Jint;
using Jint.Native;
using Jint.Runtime;
using Jint.Runtime.Interop;

namespace Platform.WebView.Embedded.WebApis;

/// <summary>
/// The host side of the surface's web APIs: URL parsing, text codecs, base64, requests and storage. Bytes
/// travel as strings of char codes 0-255, so no host object ever reaches the page.
/// </summary>
internal sealed class WebApiEntryPoints(Engine engine, Uri pageUri, IPageHost host, Func<JsValue, JsValue, bool> runCallback)
{
    /// <summary>
    /// Without this provider .NET knows few encodings beyond Unicode, ASCII and Latin-1, and
    /// GetEncoding would throw for windows-1252. As a static constructor it runs before any member
    /// is used.
    /// </summary>
    static WebApiEntryPoints() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public void AddTo(Jint.Native.JsObject entry)
    {
        void Add(string name, Func<JsValue[], JsValue> body) =>
            entry.Set(name, new ClrFunction(engine, name, (_, arguments) => body(arguments)));

        Add("parseUrl", a => Parse(Text(a, 0), Arg(a, 1).IsNull() || Arg(a, 1).IsUndefined() ? null : Text(a, 1)) is { } uri ? UrlParts(engine, uri) : JsValue.Null);
        Add("utf8Encode", a => Binary(Encoding.UTF8.GetBytes(Text(a, 0))));
        Add("encodingName", a => EncodingName(Text(a, 0)) is { } name ? name : JsValue.Null);
        Add("decodeText", a => Decode(Bytes(Text(a, 0)), Text(a, 1), TypeConverter.ToBoolean(Arg(a, 2)), TypeConverter.ToBoolean(Arg(a, 3))) is { } text ? text : JsValue.Null);
        Add("base64Encode", a => Convert.ToBase64String(Bytes(Text(a, 0))));
        // White space is ignored, but the rest must be padded to a multiple of four characters;
        // other input throws FormatException.
        Add("base64Decode", a => Binary(Convert.FromBase64String(Text(a, 0))));
        Add("storage", a => Storage(Text(a, 0), Text(a, 1), Text(a, 2), Text(a, 3)));
        Add("request", Request);
    }

    /// <summary>The parts of a URL as <c>location</c> and <c>URL</c> show them.</summary>
    public static Jint.Native.JsObject UrlParts(Engine engine, Uri uri)
    {
        var parts = new Jint.Native.JsObject(engine);
        var special = uri.Scheme is "http" or "https" or "ws" or "wss" or "ftp";
        var port = uri.IsDefaultPort || uri.Port < 0 ? "" : uri.Port.ToString(CultureInfo.InvariantCulture);
        // IdnHost gives an IPv6 address without brackets, so "::1" becomes "[::1]"; otherwise a
        // port added after it could not be told apart.
        var hostName = uri.IsFile && uri.Host.Length == 0 ? "" : uri.IdnHost.Contains(':') && !uri.IdnHost.StartsWith('[') ? "[" + uri.IdnHost + "]" : uri.IdnHost;
        var host = hostName + (port.Length > 0 ? ":" + port : "");
        // Splits at the first colon only, so "user:p:q" gives the password "p:q".
        var user = uri.UserInfo.Split(':', 2);
        parts.Set("href", uri.AbsoluteUri);
        parts.Set("protocol", uri.Scheme + ":");
        parts.Set("username", user[0]);
        parts.Set("password", user.Length > 1 ? user[1] : "");
        parts.Set("host", host);
        parts.Set("hostname", hostName);
        parts.Set("port", port);
        parts.Set("pathname", uri.AbsolutePath);
        parts.Set("search", uri.Query is "?" ? "" : uri.Query);
        parts.Set("hash", uri.Fragment is "#" ? "" : uri.Fragment);
        parts.Set("origin", special ? uri.Scheme + "://" + host : "null");
        return parts;
    }

    /// <summary>An absolute URL from <paramref name="input"/>, resolved against <paramref name="baseUrl"/> when relative.</summary>
    public static Uri? Parse(string input, string? baseUrl)
    {
        input = input.Trim();
        // The scheme is tested first because on Unix Uri takes a path such as "/a" for an absolute
        // file URL, when it should resolve against the base.
        if (HasScheme(input)) return Uri.TryCreate(input, UriKind.Absolute, out var absolute) ? absolute : null;
        if (baseUrl is null || !HasScheme(baseUrl) || !Uri.TryCreate(baseUrl, UriKind.Absolute, out var root)) return null;
        return Uri.TryCreate(root, input, out var resolved) ? resolved : null;
    }

    /// <summary>
    /// The colon must end a valid scheme name: "a/b:c" and ":x" have none and count as relative.
    /// </summary>
    private static bool HasScheme(string text)
    {
        var colon = text.IndexOf(':');
        return colon > 0 && char.IsAsciiLetter(text[0]) && text[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
    }

    private static string? EncodingName(string label)
    {
        try
        {
            var encoding = Encoding.GetEncoding(label.Trim().ToLowerInvariant() is "unicode-1-1-utf-8" or "utf8" ? "utf-8" : label.Trim());
            // Latin-1 and ASCII labels are reported as windows-1252, as the web's encoding
            // standard does, so "latin1" gives "windows-1252".
            return encoding.CodePage switch
            {
                1200 => "utf-16le",
                1201 => "utf-16be",
                1252 or 28591 or 20127 => "windows-1252",
                _ => encoding.WebName.ToLowerInvariant(),
            };
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string? Decode(byte[] bytes, string name, bool fatal, bool ignoreBom)
    {
        // Encodings from GetEncoding are read-only; the clone is what allows the fallback to be
        // set.
        var encoding = (Encoding)Encoding.GetEncoding(name == "windows-1252" ? "windows-1252" : name).Clone();
        if (fatal) encoding.DecoderFallback = DecoderFallback.ExceptionFallback;
        // GetString does not strip a byte order mark, so it is skipped by hand: for EF BB BF 41 in
        // UTF-8, start is 3 and the text is "A".
        var preamble = encoding.GetPreamble();
        var start = !ignoreBom && preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        try { return encoding.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { return null; }
    }

    private JsValue Storage(string kind, string operation, string key, string value)
    {
        // Any kind other than "session" means local storage.
        var area = kind == "session" ? host.Storage.Session(pageUri) : host.Storage.Local(pageUri);
        return operation switch
        {
            "get" => area.Get(key) is { } found ? found : JsValue.Null,
            "set" => area.Set(key, value) ? JsValue.Null : "Setting the value of '" + key + "' exceeded the quota.",
            "remove" => Done(() => area.Remove(key)),
            "clear" => Done(area.Clear),
            "key" => area.Key(int.Parse(key, CultureInfo.InvariantCulture)) is { } name ? name : JsValue.Null,
            "length" => area.Count,
            _ => JsValue.Undefined,
        };
    }

    private static JsValue Done(Action action)
    {
        action();
        return JsValue.Undefined;
    }

    /// <summary>request(method, url, headers as JSON pairs, body or null, sync, callback): the answer, or undefined when async.</summary>
    private JsValue Request(JsValue[] a)
    {
        var headers = JsonSerializer.Deserialize<string[][]>(Text(a, 2)) ?? [];
        // JavaScript null means no body, while an empty string gives a body of zero bytes.
        var body = Arg(a, 3).IsNull() ? null : Bytes(Text(a, 3));
        var request = new PageRequest(pageUri, Text(a, 0), Text(a, 1), headers.Select(h => (h[0], h[1])).ToList(), body);
        var task = host.Requests.SendAsync(request);
        // Blocks the calling thread until the answer is there. SendAsync awaits with
        // ConfigureAwait(false), so its own continuations do not need this thread.
        if (TypeConverter.ToBoolean(Arg(a, 4))) return Answer(task.GetAwaiter().GetResult());
        var callback = Arg(a, 5);
        // Answer creates engine objects and a Jint engine is not thread-safe, so it runs inside
        // the function given to the host, not in a continuation on the task.
        host.Await(task, answer => runCallback(callback, Answer(answer)));
        return JsValue.Undefined;
    }

    private Jint.Native.JsObject Answer(PageResponse response)
    {
        var answer = new Jint.Native.JsObject(engine);
        if (response.Error is { } error)
        {
            answer.Set("error", error);
            return answer;
        }
        answer.Set("status", response.Status);
        answer.Set("statusText", response.StatusText);
        answer.Set("url", response.Url);
        answer.Set("redirected", response.Redirected);
        answer.Set("headers", new JsArray(engine, response.Headers.Select(h => (JsValue)new JsArray(engine, [h.Name, h.Value])).ToArray()));
        answer.Set("body", Binary(response.Body));
        return answer;
    }

    private static string Binary(byte[] bytes) => string.Create(bytes.Length, bytes, (span, source) =>
    {
        for (var i = 0; i < source.Length; i++) span[i] = (char)source[i];
    });

    /// <summary>
    /// Reverses Binary and expects codes 0 to 255; "é" as UTF-8 travels as the two characters 195
    /// and 169.
    /// </summary>
    private static byte[] Bytes(string binary)
    {
        var bytes = new byte[binary.Length];
        for (var i = 0; i < binary.Length; i++) bytes[i] = (byte)binary[i];
        return bytes;
    }

    private static JsValue Arg(JsValue[] arguments, int index) => index < arguments.Length ? arguments[index] : JsValue.Undefined;

    /// <summary>
    /// Only a missing argument gives "". A null that was passed becomes the text "null", so callers
    /// for which null matters test Arg first.
    /// </summary>
    private static string Text(JsValue[] arguments, int index) => index < arguments.Length ? TypeConverter.ToString(arguments[index]) : "";
}
