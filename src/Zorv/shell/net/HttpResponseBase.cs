using Zorv.Core.Objects;

namespace Zorv.Shell.Net;

/// <summary>What the responses of the three senders share: one attempt of a request, its cancellation and its result.</summary>
public abstract class HttpResponseBase : ZorvObject
{
    public CancellationTokenSource CancelObject { get; } = new();

    /// <summary>The transfer of this attempt; set when the sender creates the response.</summary>
    public WebTransfer WebRequest { get; internal set; } = null!;

    public bool IsFatalError { get; private set; }

    public bool IsForceCancel { get; private set; }

    /// <summary>The error caught while sending.</summary>
    public Exception? FatalErrorException { get; private set; }

    public void Cancel()
    {
        if (!IsDisposed) CancelObject.Cancel();
    }

    public bool IsCanceled() => IsForceCancel || (!IsDisposed && CancelObject.IsCancellationRequested);

    public void SetForceCancel() => IsForceCancel = true;

    public void SetFatalError(Exception error)
    {
        FatalErrorException = error;
        IsFatalError = true;
    }

    /// <summary>Forgets the error object; a response given up on reaches its requester without one.</summary>
    public void ClearFatalError() => FatalErrorException = null;

    public bool IsCompleted() => WebRequest.IsDone;

    /// <summary>No connection, a time-out or a broken transfer.</summary>
    public bool IsConnectionError() => WebRequest.State == WebTransfer.Result.ConnectionError;

    /// <summary>An HTTP status of 400 or more.</summary>
    public bool IsProtocolError() => WebRequest.State == WebTransfer.Result.ProtocolError;

    /// <summary>A body that arrived but is not the image or clip asked for.</summary>
    public bool IsDataProcessingError() => WebRequest.State == WebTransfer.Result.DataProcessingError;

    public bool IsError() => IsFatalError || IsConnectionError() || IsProtocolError();

    public bool IsSuccess() => WebRequest.State == WebTransfer.Result.Success && !IsCanceled();

    public string GetErrorMessage()
    {
        var text = WebRequest.Error is { } error ? $"error:{error}" : "";
        return FatalErrorException is { } e ? text + $"exception:{e.Message}" : text;
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        base.Dispose();
        CancelObject.Dispose();
        WebRequest.Dispose();
    }
}
