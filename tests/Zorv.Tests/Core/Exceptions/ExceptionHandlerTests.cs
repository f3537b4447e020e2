/*
 * Drives ExceptionHandler through the engine log and checks how a logged exception is recorded,
 * shown in the fatal dialog or passed to the native host. Recording doubles stand in for the
 * dialog and native services and list the calls they receive. The handler keeps each exception it
 * hears of, but opens one dialog until told that it closed. When no dialog can be shown, it sends
 * a single Failed message to the host instead, waiting for the bridge if necessary.
 */
using Platform.Engine.Logging;
using Zorv.Core.Exceptions;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Core.Exceptions;

[Collection(KernelCollection.Name)]
public sealed class ExceptionHandlerTests : IDisposable
{
    private static readonly long FatalError = HashUtils.Create("FatalError");

    /// <summary>
    /// Must stay above _handler: field initialisers run in textual order, and the KernelWorld
    /// constructor empties the service locator, which would remove a handler registered earlier.
    /// </summary>
    private readonly KernelWorld _kernel = new(withServices: false);
    private readonly ExceptionHandler _handler = (ExceptionHandler)ServiceLocator.Add(ExceptionHandlerFactory.Create());

    public void Dispose() => _kernel.Dispose();

    private EngineLog Log => _kernel.World.Log;

    /// <summary>
    /// Throws and catches the exception because one that is merely constructed has no stack trace,
    /// and the tests compare the trace text.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public void Plain_logs_warnings_and_errors_are_ignored()
    {
        var dialogs = ServiceLocator.Add(new RecordingDialogs());
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        Assert.Empty(_handler.ErrorInfoList);
        Assert.Empty(dialogs.Calls);
        Assert.Equal("", _handler.ToStringAllError());
    }

    [Fact]
    public void A_burst_of_exceptions_is_recorded_in_full_and_opens_the_fatal_dialog_once()
    {
        // The explicit type argument makes Add return the interface, hence the casts back to
        // RecordingDialogs wherever the calls are read.
        var dialogs = ServiceLocator.Add<IUIDialogRepository>(new RecordingDialogs());
        var first = Thrown("first");
        Log.Exception(first);
        Log.Exception(Thrown("second"));

        Assert.Equal(2, _handler.ErrorInfoList.Count);
        var call = Assert.Single(((RecordingDialogs)dialogs).Calls);
        // The dialog receives the first exception as "message:stack trace". The second arrives
        // while the dialog counts as open, so it is recorded without another Open call.
        Assert.Equal($"Open {FatalError} {FatalError} ExceptionHandler = System.InvalidOperationException: first:{first.StackTrace} False []", call);
        var text = _handler.ToStringAllError();
        // Entries are joined as "LogString:StackTrace" and each is ended by two characters, a yen
        // sign and the letter n, not by a line break.
        Assert.Equal(string.Concat(_handler.ErrorInfoList.Select(e => $"{e.LogString}:{e.StackTrace}\u00A5n")), text);
        Assert.StartsWith("System.InvalidOperationException: first:", text);
        Assert.Contains("\u00A5nSystem.InvalidOperationException: second:", text);
        Assert.EndsWith("\u00A5n", text);

        // Collecting the errors leaves the error shown; only the dialog's closing ends it.
        Log.Exception(Thrown("third"));
        Assert.Single(((RecordingDialogs)dialogs).Calls);
        // Closing re-arms the handler: the third exception opened nothing, but the fourth makes
        // the second Open call.
        _handler.OnFatalErrorDialogClosed();
        Log.Exception(Thrown("fourth"));
        Assert.Equal(2, ((RecordingDialogs)dialogs).Calls.Count);
        Assert.Contains("fourth", ((RecordingDialogs)dialogs).Calls[1]);
    }

    [Fact]
    public void Without_the_dialog_service_the_error_is_kept_and_Failed_reaches_the_bridge_once_it_exists()
    {
        Log.Exception(Thrown("too early"));
        Log.Exception(Thrown("still early"));
        // Three entries result from two exceptions, because the failed attempt to open a dialog
        // records its own error at index 1. "still early" adds only itself, so no second attempt
        // is made.
        Assert.Equal(3, _handler.ErrorInfoList.Count);
        Assert.Contains("no dialog service is registered", _handler.ErrorInfoList[1].LogString);

        var native = ServiceLocator.Add<INativeApplication>(new RecordingNative());
        // The pending message goes out here, when the handler can find the bridge, and carries the
        // errors gathered so far. Neither a repeated initialisation nor a later exception sends it
        // again.
        ServiceLocator.OnAllServiceInitialized();
        var sent = Assert.Single(((RecordingNative)native).Calls);
        Assert.StartsWith("Send Failed System.InvalidOperationException: too early:", sent);
        Assert.Contains("still early", sent);
        ServiceLocator.OnAllServiceInitialized();
        Log.Exception(Thrown("later"));
        Assert.Single(((RecordingNative)native).Calls);
        Assert.Equal(4, _handler.ErrorInfoList.Count);
    }

    [Fact]
    public void A_dialog_that_fails_to_open_is_not_handled_again_and_the_host_is_told_at_once()
    {
        var native = ServiceLocator.Add<INativeApplication>(new RecordingNative());
        var dialogs = new RecordingDialogs { OpenError = new KeyNotFoundException("no FatalError instance") };
        // Logs another exception while Open is still running. It must be recorded without a nested
        // Open, which would otherwise recurse.
        dialogs.DuringOpen = () => Log.Exception(Thrown("while opening"));
        ServiceLocator.Add<IUIDialogRepository>(dialogs);

        Log.Exception(Thrown("boom"));
        Assert.Single(dialogs.Calls);
        // The order shows the nesting: "boom" starts the opening, "while opening" is logged inside
        // it, and the error thrown by Open comes last.
        Assert.Equal(["System.InvalidOperationException: boom", "System.InvalidOperationException: while opening", "System.Collections.Generic.KeyNotFoundException: no FatalError instance"],
            _handler.ErrorInfoList.Select(e => e.LogString));
        var sent = Assert.Single(((RecordingNative)native).Calls);
        Assert.Contains("no FatalError instance", sent);

        // After the failure the handler only records: no new dialog and no second message to the
        // host.
        Log.Exception(Thrown("again"));
        Assert.Single(((RecordingNative)native).Calls);
        Assert.Equal(4, _handler.ErrorInfoList.Count);
    }

    [Fact]
    public void Terminating_stops_listening_and_a_new_handler_starts_empty()
    {
        Log.Exception(Thrown("before reboot"));
        // Removing the services terminates the handler, which must then be detached from the log.
        // The test still holds the old object and can therefore check that its list did not grow.
        ServiceLocator.RemoveAll();
        Log.Exception(Thrown("after terminate"));
        Assert.DoesNotContain(_handler.ErrorInfoList, e => e.LogString.Contains("after terminate"));

        var fresh = ServiceLocator.Add(ExceptionHandlerFactory.Create());
        Assert.Equal("", fresh.ToStringAllError());
    }
}
