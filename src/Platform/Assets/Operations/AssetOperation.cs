namespace Platform.Assets.Operations;

/// <summary>
/// The shared state behind a handle. Background work (file and network I/O, hashing) runs on the thread
/// pool and touches nothing else; its result is handed to the creating thread, which finishes the
/// operation, changes the asset system's state and calls the completion callbacks.
/// </summary>
internal abstract class AssetOperation
{
    private static long created;
    private readonly List<Delegate> callbacks = [];
    private long downloadedBytes;
    private long totalBytes;
    private int status;

    protected AssetOperation(MainThreadDispatcher dispatcher, string debugName, Action<Exception> callbackError)
    {
        Dispatcher = dispatcher;
        DebugName = debugName;
        CallbackError = callbackError;
        Context = dispatcher.MainThread ?? SynchronizationContext.Current;
        Sequence = Interlocked.Increment(ref created);
    }

    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>Order of creation, so that the oldest of several loads can be told.</summary>
    public long Sequence { get; }

    public SynchronizationContext? Context { get; }

    public string DebugName { get; }

    public ManualResetEventSlim DoneEvent { get; } = new(false);

    public AssetOperationStatus Status => (AssetOperationStatus)Volatile.Read(ref status);

    public bool IsDone => Status != AssetOperationStatus.None;

    public bool IsReleased { get; private set; }

    public Exception? Error { get; private set; }

    public abstract object? ResultObject { get; }

    /// <summary>Run once when the last handle lets go (e.g. drop an asset reference).</summary>
    public Action? OnReleased { get; set; }

    /// <summary>Work progress for operations that are not downloads (0 to 1).</summary>
    protected virtual float WorkPercent => IsDone ? 1f : 0f;

    private Action<Exception> CallbackError { get; }

    public float PercentComplete => Volatile.Read(ref totalBytes) > 0 ? GetDownloadStatus().Percent : WorkPercent;

    public DownloadStatus GetDownloadStatus() =>
        new(Interlocked.Read(ref downloadedBytes), Interlocked.Read(ref totalBytes), IsDone);

    public void SetTotalBytes(long bytes) => Interlocked.Exchange(ref totalBytes, bytes);

    public void AddDownloadedBytes(long bytes) => Interlocked.Add(ref downloadedBytes, bytes);

    public void AddCallback(Delegate callback)
    {
        lock (Dispatcher.Gate)
        {
            if (!IsDone)
            {
                callbacks.Add(callback);
                return;
            }
        }
        Dispatcher.Post(Context, () => Invoke(callback));
    }

    public void RemoveCallback(Delegate callback)
    {
        lock (Dispatcher.Gate) callbacks.Remove(callback);
    }

    public bool Release()
    {
        Action? released;
        lock (Dispatcher.Gate)
        {
            if (IsReleased) return false;
            IsReleased = true;
            released = OnReleased;
            OnReleased = null;
        }
        released?.Invoke();
        return true;
    }

    /// <summary>Must run on the creating thread (through the dispatcher).</summary>
    protected void Finish(AssetOperationStatus result, Exception? error)
    {
        Delegate[] toCall;
        lock (Dispatcher.Gate)
        {
            if (IsDone) return;
            Error = error;
            Volatile.Write(ref status, (int)result);
            toCall = callbacks.ToArray();
            callbacks.Clear();
        }
        SetTaskResult();
        DoneEvent.Set();
        foreach (var callback in toCall) Invoke(callback);
    }

    protected abstract void SetTaskResult();

    protected abstract void InvokeTyped(Delegate callback);

    private void Invoke(Delegate callback)
    {
        try
        {
            if (callback is Action<AssetOperationHandle> untyped) untyped(new AssetOperationHandle(this));
            else InvokeTyped(callback);
        }
        catch (Exception e)
        {
            CallbackError(e);
        }
    }
}

internal sealed class AssetOperation<T> : AssetOperation
{
    private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? result;

    public AssetOperation(MainThreadDispatcher dispatcher, string debugName, Action<Exception> callbackError)
        : base(dispatcher, debugName, callbackError)
    {
    }

    public T? Result => result;

    public override object? ResultObject => result;

    public Task<T> Task => completion.Task;

    /// <summary>
    /// Runs <paramref name="background"/> on the thread pool, then <paramref name="finish"/> on the creating
    /// thread. An exception from either fails the operation.
    /// </summary>
    public void Start<TIn>(Func<AssetOperation<T>, CancellationToken, Task<TIn>> background, Func<TIn, T> finish, CancellationToken cancel)
    {
        System.Threading.Tasks.Task.Run(() => background(this, cancel), cancel).ContinueWith(
            work => Dispatcher.Post(Context, () => Complete(work, finish)),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Complete<TIn>(Task<TIn> work, Func<TIn, T> finish)
    {
        if (!work.IsCompletedSuccessfully)
        {
            Exception error = work.Exception?.InnerExceptions.Count == 1 ? work.Exception.InnerException! : (Exception?)work.Exception ?? new OperationCanceledException();
            Fail(error);
            return;
        }
        T value;
        try
        {
            value = finish(work.Result);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        result = value;
        Finish(AssetOperationStatus.Succeeded, null);
    }

    private void Fail(Exception error) => Finish(AssetOperationStatus.Failed, error);

    protected override void SetTaskResult()
    {
        if (Status == AssetOperationStatus.Succeeded) completion.TrySetResult(result!);
        else completion.TrySetException(Error!);
    }

    protected override void InvokeTyped(Delegate callback) => ((Action<AssetOperationHandle<T>>)callback)(new AssetOperationHandle<T>(this));
}
