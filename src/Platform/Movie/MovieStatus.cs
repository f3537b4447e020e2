namespace Platform.Movie;

/// <summary>Outcome of a decoder call. The numeric values are the decoder's status codes.</summary>
public enum MovieStatus
{
    Success = 0,
    /// <summary>A null, out-of-range or badly sized argument (also: a frame index outside the movie).</summary>
    InvalidArgument = 1,
    /// <summary>The call does not fit the decoder's state (nothing open, nothing decoded, disposed).</summary>
    InvalidState = 2,
    /// <summary>A file format, info record or callback table version this decoder does not know.</summary>
    InvalidVersion = 3,
    /// <summary>The file or the read callbacks failed.</summary>
    FailedFileApi = 4,
    /// <summary>The movie bytes are truncated, inconsistent or corrupt.</summary>
    Broken = 6,
    MemoryInsufficient = 7,
    OtherError = 128,
}
