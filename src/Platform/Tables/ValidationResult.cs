namespace Platform.Tables;

/// <summary>One broken rule: the record type, what is wrong and the offending row.</summary>
public sealed record ValidationFailure(Type DataType, string Message, object? Data);

/// <summary>Collects the failures of a database's validation.</summary>
public sealed class ValidationResult
{
    private readonly List<ValidationFailure> _failures = [];

    public IReadOnlyList<ValidationFailure> FailedResults => _failures;

    public bool IsValidationFailed => _failures.Count > 0;

    public void AddFail(Type dataType, string message, object? data) => _failures.Add(new ValidationFailure(dataType, message, data));
}
