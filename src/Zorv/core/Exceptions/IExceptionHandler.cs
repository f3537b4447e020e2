namespace Zorv.Core.Exceptions;

public interface IExceptionHandler
{
    /// <summary>Every recorded error as "{log}:{stack trace}¥n" in order; empty with none.</summary>
    string ToStringAllError();

    /// <summary>The fatal-error dialog has closed: the next exception opens it again.</summary>
    void OnFatalErrorDialogClosed();
}
