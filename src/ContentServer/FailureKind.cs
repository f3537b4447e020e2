namespace ContentServer;

public enum FailureKind
{
    /// <summary>Reply with the status code in <see cref="FailureRule.Value"/> and no body.</summary>
    Status,

    /// <summary>Reply 200 with the maintenance envelope (code 110101).</summary>
    Maintenance,

    /// <summary>Wait <see cref="FailureRule.Value"/> milliseconds before replying.</summary>
    Delay,

    /// <summary>Close the connection after <see cref="FailureRule.Value"/> body bytes (0: half the body).</summary>
    Drop,

    /// <summary>Flip bytes in the middle of the body; the length stays right.</summary>
    Corrupt,

    /// <summary>Send the body at <see cref="FailureRule.Value"/> bytes a second.</summary>
    Slow,

    /// <summary>Reply 302 with <see cref="FailureRule.Location"/> as the Location header and no body.</summary>
    Redirect,

    /// <summary>Let clients keep the reply <see cref="FailureRule.Value"/> seconds (Cache-Control max-age).</summary>
    Cache,
}
