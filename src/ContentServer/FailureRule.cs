namespace ContentServer;

/// <summary>One injected failure; several may apply to one path (for example a delay and a slow body).</summary>
public sealed record FailureRule(FailureKind Kind, long Value = 0, string? Location = null)
{
    public static FailureRule Status(int code) => new(FailureKind.Status, code);

    public static FailureRule Maintenance() => new(FailureKind.Maintenance);

    public static FailureRule Delay(TimeSpan delay) => new(FailureKind.Delay, (long)delay.TotalMilliseconds);

    public static FailureRule Drop(long afterBytes = 0) => new(FailureKind.Drop, afterBytes);

    public static FailureRule Corrupt() => new(FailureKind.Corrupt);

    public static FailureRule Slow(long bytesPerSecond) => new(FailureKind.Slow, bytesPerSecond);

    /// <summary>A redirect to an absolute URL or a path on this server.</summary>
    public static FailureRule Redirect(string location) => new(FailureKind.Redirect, Location: location);

    public static FailureRule Cache(TimeSpan maxAge) => new(FailureKind.Cache, (long)maxAge.TotalSeconds);
}
