namespace Platform.Tables;

/// <summary>One broken rule: the record type, what is wrong and the offending row.</summary>
public sealed record ValidationFailure(Type DataType, string Message, object? Data);

/// <summary>
/// Collects the failures of a database's validation: the first <see cref="MaxFailures"/> with their messages, the
/// rest only counted, so that a table full of broken rows cannot fill memory with messages.
/// </summary>
public sealed class ValidationResult
{
    public const int MaxFailures = 1000;

    private readonly List<ValidationFailure> _failures = [];

    public IReadOnlyList<ValidationFailure> FailedResults => _failures;

    /// <summary>Every failure found, those beyond <see cref="MaxFailures"/> included.</summary>
    public int FailureCount { get; private set; }

    public bool IsValidationFailed => FailureCount > 0;

    public void AddFail(Type dataType, string message, object? data)
    {
        FailureCount++;
        if (_failures.Count < MaxFailures) _failures.Add(new ValidationFailure(dataType, message, data));
    }
}
