namespace Platform.Assets.Operations;

/// <summary>
/// An untyped handle to an asset operation. Copies share one operation: releasing any copy invalidates all.
/// A default handle is invalid. Members other than <see cref="IsValid"/> and <see cref="Release"/> throw on
/// an invalid handle.
/// </summary>
public readonly struct AssetOperationHandle : IEquatable<AssetOperationHandle>
{
    internal AssetOperationHandle(AssetOperation operation) => Operation = operation;

    internal AssetOperation? Operation { get; }

    /// <summary>True until the handle is released.</summary>
    public bool IsValid => Operation is { IsReleased: false };

    public bool IsDone => Valid.IsDone;

    public AssetOperationStatus Status => Valid.Status;

    /// <summary>0 to 1: the share of bytes fetched for downloads, otherwise 0 until done and then 1.</summary>
    public float PercentComplete => Valid.PercentComplete;

    public string DebugName => Valid.DebugName;

    /// <summary>Why the operation failed; null while running or after success.</summary>
    public Exception? OperationException => Valid.Error;

    public object? Result => Valid.ResultObject;

    public DownloadStatus GetDownloadStatus() => Valid.GetDownloadStatus();

    /// <summary>
    /// Called on the thread that started the operation when it completes; when already complete, called
    /// from that thread's queue soon after subscribing.
    /// </summary>
    public event Action<AssetOperationHandle> Completed
    {
        add => Valid.AddCallback(value);
        remove => Valid.RemoveCallback(value);
    }

    /// <summary>Blocks until done; safe on the main thread (see <see cref="AssetSystemOptions.MainThreadPump"/>).</summary>
    public object? WaitForCompletion()
    {
        Valid.Dispatcher.Wait(Valid);
        return Valid.ResultObject;
    }

    /// <summary>Lets go of the operation and, for a load, of the asset reference it holds. False when already released.</summary>
    public bool Release() => Operation?.Release() ?? false;

    /// <summary>The typed view of this handle (the operation's own result type); throws for any other type.</summary>
    public AssetOperationHandle<T> Convert<T>() =>
        Valid is AssetOperation<T> typed ? new AssetOperationHandle<T>(typed) : throw new InvalidCastException($"operation '{Valid.DebugName}' does not produce {typeof(T).Name}");

    private AssetOperation Valid => IsValid ? Operation! : throw new InvalidOperationException("the operation handle is not valid (never set or already released)");

    public bool Equals(AssetOperationHandle other) => ReferenceEquals(Operation, other.Operation);

    public override bool Equals(object? obj) => obj is AssetOperationHandle other && Equals(other);

    public override int GetHashCode() => Operation?.GetHashCode() ?? 0;

    public static bool operator ==(AssetOperationHandle left, AssetOperationHandle right) => left.Equals(right);

    public static bool operator !=(AssetOperationHandle left, AssetOperationHandle right) => !left.Equals(right);
}
