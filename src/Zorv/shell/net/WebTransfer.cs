using System.Net;
using System.Net.Http.Headers;
using Platform.Engine.Async;

namespace Zorv.Shell.Net;

/// <summary>
/// One HTTP transfer of a sender's attempt: sends through <see cref="HttpTransport.Client"/>, follows redirects with
/// the credentials worked out again for every host, reads the whole body and, for media, decodes it off the main
/// thread. Its time-out runs on the unscaled frame clock, so it is counted like every other wait of the system.
/// </summary>
public sealed class WebTransfer : IDisposable
{
    public enum Result
    {
        InProgress,
        Success,
        ConnectionError,
        ProtocolError,

        /// <summary>The body arrived but could not be decoded.</summary>
        DataProcessingError,
    }

    private const int MaxRedirects = 10;

    private readonly HttpMethod _method;
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly HttpCredentials _credentials;
    private readonly string? _cookie;
    private readonly Func<byte[], object>? _decode;
    private CancellationTokenSource? _timeOut;

    /// <param name="decode">Runs on a worker thread; an exception means the body is not what was asked for.</param>
    public WebTransfer(string url, HttpMethod method, byte[]? body, string? contentType, int timeOutSec, HttpCredentials credentials, string? cookie, Func<byte[], object>? decode = null)
    {
        Url = url;
        _method = method;
        _body = body;
        _contentType = contentType;
        TimeOutSec = timeOutSec;
        _credentials = credentials;
        _cookie = cookie;
        _decode = decode;
    }

    public string Url { get; }

    /// <summary>Seconds of unscaled frame time; 0: none.</summary>
    public int TimeOutSec { get; }

    public Result State { get; private set; } = Result.InProgress;

    public bool IsDone => State != Result.InProgress;

    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, or null.</summary>
    public string? Error { get; private set; }

    public byte[]? Body { get; private set; }

    /// <summary>What <c>decode</c> made of the body.</summary>
    public object? Decoded { get; private set; }

    /// <summary>Main thread only (the time-out waits on the frame clock). Throws only <see cref="OperationCanceledException"/> for a cancellation by the caller.</summary>
    public async Task SendAsync(CancellationToken cancel)
    {
        _timeOut = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var timedOut = false;
        if (TimeOutSec > 0)
        {
            // Inline in the frame's async phase, so the time-out cannot land after the transfer was disposed.
            EngineTask.Delay(TimeOutSec, ignoreTimeScale: true, _timeOut.Token).ContinueWith(t =>
            {
                if (!t.IsCompletedSuccessfully || _timeOut is not { IsCancellationRequested: false } pending) return;
                timedOut = true;
                pending.Cancel();
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.FromCurrentSynchronizationContext()).Forget();
        }
        try
        {
            // Even the first write runs on a pool thread: the frame does not pay for it.
            var token = _timeOut.Token;
            var (state, code, error, body, decoded) = await Task.Run(() => TransferAsync(token), token);
            (State, ResponseCode, Error, Body, Decoded) = (state, code, error, body, decoded);
        }
        catch (OperationCanceledException) when (timedOut && !cancel.IsCancellationRequested)
        {
            (State, Error) = (Result.ConnectionError, "Request timeout");
        }
        finally
        {
            if (!timedOut && !_timeOut.IsCancellationRequested) _timeOut.Cancel();
        }
    }

    private async Task<(Result, int, string?, byte[]?, object?)> TransferAsync(CancellationToken cancel)
    {
        var url = new Uri(Url, UriKind.Absolute);
        var method = _method;
        var body = _body;
        for (var hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(method, url);
            if (body is not null)
            {
                message.Content = new ByteArrayContent(body);
                if (_contentType is not null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType);
            }
            _credentials.Apply(message, _cookie);
            HttpResponseMessage response;
            try
            {
                response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            }
            catch (HttpRequestException e)
            {
                return (Result.ConnectionError, 0, e.Message, null, null);
            }
            using (response)
            {
                var code = (int)response.StatusCode;
                if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return (Result.ConnectionError, code, "Redirect limit exceeded", null, null);
                    url = location.IsAbsoluteUri ? location : new Uri(url, location);
                    if (url.Scheme is not ("http" or "https")) return (Result.ConnectionError, code, $"Cannot redirect to {url.Scheme}", null, null);
                    // As browsers do: 303, and 301 and 302 after a POST, go on as a GET without the body.
                    if (response.StatusCode == HttpStatusCode.SeeOther || (method == HttpMethod.Post && code is 301 or 302))
                        (method, body) = (HttpMethod.Get, null);
                    continue;
                }
                byte[] bytes;
                try
                {
                    bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
                }
                catch (HttpRequestException e)
                {
                    return (Result.ConnectionError, code, e.Message, null, null);
                }
                catch (IOException e)
                {
                    return (Result.ConnectionError, code, e.Message, null, null);
                }
                if (code >= 400) return (Result.ProtocolError, code, $"HTTP/1.1 {code} {response.ReasonPhrase}".TrimEnd(), bytes, null);
                if (_decode is null) return (Result.Success, code, null, bytes, null);
                try
                {
                    return (Result.Success, code, null, bytes, _decode(bytes));
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    return (Result.DataProcessingError, code, e.Message, bytes, null);
                }
            }
        }
    }

    /// <summary>For a decoding step that has to run on the main thread (uploading to the graphics or sound device).</summary>
    internal void SetDecoded(object decoded) => Decoded = decoded;

    internal void SetDataProcessingError(string error) => (State, Error, Decoded) = (Result.DataProcessingError, error, null);

    private static bool IsRedirect(HttpStatusCode status) => (int)status is 301 or 302 or 303 or 307 or 308;

    public void Dispose()
    {
        _timeOut?.Dispose();
        _timeOut = null;
    }
}
