namespace Platform.Assets.Operations;

/// <summary>Bytes fetched so far by an operation, out of the bytes it has to fetch.</summary>
public readonly record struct DownloadStatus(long DownloadedBytes, long TotalBytes, bool IsDone)
{
    /// <summary>0 to 1; 1 when nothing had to be fetched and the operation is done.</summary>
    public float Percent => TotalBytes > 0 ? (float)Math.Clamp((double)DownloadedBytes / TotalBytes, 0, 1) : IsDone ? 1f : 0f;
}
