using System.Text;
using Platform.Engine;
using Platform.Engine.Logging;
using Zorv.Shell.Bridge;

namespace Zorv.Core.Exceptions;

/// <summary>
/// Turns every exception that reaches the engine log into a fatal error: records it and opens the
/// "FatalError" dialog, whose decision sends the host "Failed" with <see cref="ToStringAllError"/>.
/// <para>
/// One fatal error is shown at a time, and it never loops: an exception logged while the dialog is being
/// opened is recorded and not handled again; further exceptions while the error is shown are recorded only.
/// The error stays shown until the dialog says it has closed (<see cref="OnFatalErrorDialogClosed"/>). When the
/// dialog cannot open (its service or instance is missing), the reason is recorded once and "Failed" goes to the
/// host directly, once, at once when the native bridge is registered, else as soon as all services are.
/// </para>
/// </summary>
public sealed class ExceptionHandler : Services.ServiceBase, IExceptionHandler
{
    public const string FailedCommand = "Failed";

    private EngineLog? _log;
    private bool _isOpening;
    private bool _isErrorShown;
    private bool _isFailedPending;

    public List<ErrorInfo> ErrorInfoList { get; } = [];

    public override void InitializeService()
    {
        _log = EngineWorld.Current.Log;
        _log.MessageReceived += OnLogMessage;
    }

    public override void TerminateService()
    {
        if (_log is not null) _log.MessageReceived -= OnLogMessage;
        _log = null;
    }

    public override void OnAllServiceInitialized()
    {
        if (_isFailedPending) SendFailed();
    }

    /// <summary>The log callback: exceptions are recorded and reported; other entries are ignored.</summary>
    public void HandleException(string logString, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        AddError(logString, stackTrace);
        if (_isOpening || _isErrorShown) return;
        _isOpening = true;
        _isErrorShown = true;
        try
        {
            if (SL<Presentation.UI.IUIDialogRepository>() is null)
                throw new InvalidOperationException("the FatalError dialog cannot open: no dialog service is registered");
            OpenFatalErrorDialog(H("FatalError"), $"ExceptionHandler = {logString}:{stackTrace}", []);
        }
        catch (Exception e)
        {
            // An error entry, not an exception one: this handler does not see it again.
            _log?.Error($"the FatalError dialog cannot open ({e.Message}); the host is told \"{FailedCommand}\" directly");
            AddError($"{e.GetType().FullName}: {e.Message}", e.StackTrace ?? "");
            SendFailed();
        }
        finally
        {
            _isOpening = false;
        }
    }

    public void AddError(string logString, string stackTrace) => ErrorInfoList.Add(new ErrorInfo(logString, stackTrace));

    /// <summary>The fatal error is no longer shown: the next exception opens the dialog again.</summary>
    public void OnFatalErrorDialogClosed() => _isErrorShown = false;

    public string ToStringAllError()
    {
        var text = new StringBuilder();
        foreach (var error in ErrorInfoList) text.Append(error.LogString).Append(':').Append(error.StackTrace).Append("¥n");
        return text.ToString();
    }

    private void OnLogMessage(LogEntry entry) => HandleException(entry.Message, entry.StackTrace, entry.Type);

    private void SendFailed()
    {
        var native = SL<INativeApplication>();
        if (native is null)
        {
            _isFailedPending = true;
            return;
        }
        _isFailedPending = false;
        var wasOpening = _isOpening;
        _isOpening = true;
        try
        {
            native.SendToNative(FailedCommand, ToStringAllError());
        }
        catch (Exception e)
        {
            AddError($"{e.GetType().FullName}: {e.Message}", e.StackTrace ?? "");
        }
        finally
        {
            _isOpening = wasOpening;
        }
    }

    /// <summary>One recorded error: the logged text (as a rule the exception's type and message) and its stack trace.</summary>
    public sealed record ErrorInfo(string LogString, string StackTrace);
}
