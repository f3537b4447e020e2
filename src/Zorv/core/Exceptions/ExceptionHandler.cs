using System.Text;
using Platform.Engine;
using Platform.Engine.Logging;
using Zorv.Shell.Bridge;

namespace Zorv.Core.Exceptions;

/// <summary>
/// Turns every exception that reaches the engine log into a fatal error: records it and opens the
/// "FatalError" dialog, whose decision sends the host "Failed" with <see cref="ToStringAllError"/>.
/// <para>
/// It never loops and never lets the host go unanswered: an exception logged while the dialog is being opened
/// is recorded and not handled again; further exceptions while the dialog is up (until its decision collects
/// the errors) are recorded without opening it again; when the dialog cannot open (its service or instance
/// is missing), the failure is recorded and "Failed" goes to the host directly, at once when the native
/// bridge is registered, else as soon as all services are.
/// </para>
/// </summary>
public sealed class ExceptionHandler : Services.ServiceBase, IExceptionHandler
{
    public const string FailedCommand = "Failed";

    private EngineLog? _log;
    private bool _isOpening;
    private bool _isDialogShown;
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
        if (_isOpening || _isDialogShown) return;
        _isOpening = true;
        try
        {
            if (SL<Presentation.UI.IUIDialogRepository>() is null)
                throw new InvalidOperationException("the FatalError dialog cannot open: no dialog service is registered");
            OpenFatalErrorDialog(H("FatalError"), $"ExceptionHandler = {logString}:{stackTrace}", []);
            _isDialogShown = true;
        }
        catch (Exception e)
        {
            AddError($"{e.GetType().FullName}: {e.Message}", e.StackTrace ?? "");
            SendFailed();
        }
        finally
        {
            _isOpening = false;
        }
    }

    public void AddError(string logString, string stackTrace) => ErrorInfoList.Add(new ErrorInfo(logString, stackTrace));

    /// <summary>Also marks the fatal error as handed over: the next exception opens the dialog again.</summary>
    public string ToStringAllError()
    {
        _isDialogShown = false;
        var text = new StringBuilder();
        foreach (var error in ErrorInfoList) text.Append(error.LogString).Append(':').Append(error.StackTrace).Append("¥n");
        return text.ToString();
    }

    public void OnFatalErrorDialogClosed() => _isDialogShown = false;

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
