namespace Platform.Engine.Animations;

public enum QueueMode
{
    /// <summary>Starts when every other state has finished.</summary>
    CompleteOthers,
    /// <summary>Starts at once, as a fresh copy of the state (so a playing state restarts).</summary>
    PlayNow,
}
