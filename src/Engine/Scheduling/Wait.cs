namespace TorqueTrails.Engine;

/// <summary>What a timed sequence waits for before it resumes.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte { NextFrame, Seconds, Realtime, Until, FixedStep }

    internal WaitKind Kind { get; }
    internal float Duration { get; }
    internal Func<bool>? Condition { get; }

    private Wait(WaitKind kind, float duration, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);
    /// <summary>Resume after this many seconds of scaled time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    /// <summary>Resume after this many seconds of unscaled time.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, seconds, null);
    /// <summary>Resume in the first frame in which the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.Until, 0, () => !condition());
    /// <summary>Resume in the frame after the next physics step has run.</summary>
    public static Wait ForFixedStep => new(WaitKind.FixedStep, 0, null);
}

/// <summary>A running timed sequence; stop it or test whether it has ended.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal Wait Current;
    internal double ResumeAt;
    internal long StartedFrame;
    internal long StepsAtWait;
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
