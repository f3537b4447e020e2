namespace Platform.Engine.Async;

/// <summary>
/// What a coroutine may yield besides null (the next frame), a <see cref="Task"/> (until it ends), another routine
/// or a <see cref="Coroutine"/> (until it ends). Instructions hold no state, so one can be kept and yielded again.
/// </summary>
public abstract class YieldInstruction
{
    private protected YieldInstruction()
    {
    }
}

/// <summary>Resumes once this many scaled engine seconds have passed.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once this many unscaled seconds have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the first frame in which the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
