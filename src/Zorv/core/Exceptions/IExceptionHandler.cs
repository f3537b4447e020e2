namespace Zorv.Core.Exceptions;

public interface IExceptionHandler
{
    /// <summary>Every recorded error as "{log}:{stack trace}¥n" in order; empty with none.</summary>
    string ToStringAllError();

    /// <summary>Called by the fatal-error dialog whenever it closes, by its button or otherwise; until then further exceptions are only recorded.</summary>
    void OnFatalErrorDialogClosed();
}
