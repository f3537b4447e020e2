namespace Platform.Engine.Timeline;

/// <summary>What a director does when its time reaches the duration while it advances itself.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stop at the last frame, which stays shown.</summary>
    Hold,
    /// <summary>Go on from the start.</summary>
    Loop,
    /// <summary>Stop, stopping the clips, and go back to the initial time.</summary>
    None,
}

/// <summary>What moves a playing director's time.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Each frame by the scaled delta time.</summary>
    GameTime,
    /// <summary>Each frame by the unscaled delta time.</summary>
    UnscaledGameTime,
    /// <summary>Only its owner, by setting <see cref="TimelineDirector.Time"/> and calling <see cref="TimelineDirector.Evaluate"/>.</summary>
    Manual,
}

public enum DirectorState
{
    Stopped,
    Playing,
    Paused,
}
