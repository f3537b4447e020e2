/*
 * Gives typed access to one shared AssetOperation<T>, to which the members forward. The struct
 * stores just that reference, so copies see the same progress, and releasing one invalidates the
 * others. State, result and event access goes through Valid, which throws once released, while
 * IsValid, Release, equality and the untyped conversion work on any handle.
 */
namespace Platform.Assets.Operations;

/// <summary>A typed handle to an asset operation; see <see cref="AssetOperationHandle"/>.</summary>
public readonly struct AssetOperationHandle<T> : IEquatable<AssetOperationHandle<T>>
{
    internal AssetOperationHandle(AssetOperation<T> operation) => Operation = operation;

    internal AssetOperation<T>? Operation { get; }

    public bool IsValid => Operation is { IsReleased: false };

    public bool IsDone => Valid.IsDone;

    public AssetOperationStatus Status => Valid.Status;

    public float PercentComplete => Valid.PercentComplete;

    public string DebugName => Valid.DebugName;

    public Exception? OperationException => Valid.Error;

    /// <summary>The result once succeeded; default before and after a failure.</summary>
    public T? Result => Valid.Result;

    /// <summary>Completes on the thread that started the operation, like <see cref="Completed"/>.</summary>
    public Task<T> Task => Valid.Task;

    public DownloadStatus GetDownloadStatus() => Valid.GetDownloadStatus();

    /// <inheritdoc cref="AssetOperationHandle.Completed"/>
    public event Action<AssetOperationHandle<T>> Completed
    {
        // On a finished operation with no context to post to, the callback runs before this
        // returns.
        add => Valid.AddCallback(value);
        remove => Valid.RemoveCallback(value);
    }

    /// <inheritdoc cref="AssetOperationHandle.WaitForCompletion"/>
    public T? WaitForCompletion()
    {
        Valid.Dispatcher.Wait(Valid);
        // Valid is checked again, so a release during the wait, say by a callback, throws here.
        // Failure does not throw: it returns default.
        return Valid.Result;
    }

    /// <inheritdoc cref="AssetOperationHandle.Release"/>
    public bool Release() => Operation?.Release() ?? false;

    /// <summary>
    /// A default handle stays default; a released one keeps its operation and so stays invalid.
    /// </summary>
    public static implicit operator AssetOperationHandle(AssetOperationHandle<T> handle) =>
        handle.Operation is null ? default : new AssetOperationHandle(handle.Operation);

    private AssetOperation<T> Valid => IsValid ? Operation! : throw new InvalidOperationException("the operation handle is not valid (never set or already released)");

    public bool Equals(AssetOperationHandle<T> other) => ReferenceEquals(Operation, other.Operation);

    public override bool Equals(object? obj) => obj is AssetOperationHandle<T> other && Equals(other);

    public override int GetHashCode() => Operation?.GetHashCode() ?? 0;

    public static bool operator ==(AssetOperationHandle<T> left, AssetOperationHandle<T> right) => left.Equals(right);

    public static bool operator !=(AssetOperationHandle<T> left, AssetOperationHandle<T> right) => !left.Equals(right);
}
