namespace Platform.Engine.Loop;

/// <summary>The phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Outside <see cref="EngineWorld.Step"/>.</summary>
    Idle,
    /// <summary>Host messages, frame-start handlers (input), pending scene loads and unloads.</summary>
    FrameStart,
    FixedUpdate,
    Update,
    /// <summary>Due engine delays and queued main-thread continuations.</summary>
    Async,
    LateUpdate,
    /// <summary>Deferred destruction.</summary>
    EndOfFrame,
    Render,
}
