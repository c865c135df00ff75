using System.Diagnostics;

namespace TorqueTrails.Engine;

/// <summary>The stages of one frame, in the order the frame runs them.</summary>
public enum FramePhase
{
    Input,
    Creation,
    PhysicsHooks,
    PhysicsStep,
    PhysicsEvents,
    FrameHooks,
    Scheduler,
    LateHooks,
    Animation,
    Render,
    EndOfFrame,
}

/// <summary>
/// Time spent and bytes allocated in each frame phase, summed over the frames run while it is set on <see cref="GameHost.PhaseTimes"/>
/// (benchmarks set it; unset, the frame takes no clock readings at all).
/// </summary>
public sealed class FramePhaseTimes
{
    public static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] _ticks = new long[PhaseCount];
    private readonly long[] _bytes = new long[PhaseCount];
    private readonly long[] _allocating = new long[PhaseCount];
    // The frame each phase's allocation was last counted in, so a phase counts once per frame however often it runs.
    private readonly long[] _countedIn = new long[PhaseCount];
    private long _allocatedMark;

    public FramePhaseTimes() => Array.Fill(_countedIn, -1);

    public long Frames { get; internal set; }

    public TimeSpan this[FramePhase phase] => Stopwatch.GetElapsedTime(0, _ticks[(int)phase]);

    /// <summary>Mean microseconds per frame in a phase.</summary>
    public double MicrosecondsPerFrame(FramePhase phase) =>
        Frames == 0 ? 0 : _ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Frames;

    /// <summary>Mean bytes allocated per frame in a phase (on the frame's thread).</summary>
    public double BytesPerFrame(FramePhase phase) => Frames == 0 ? 0 : _bytes[(int)phase] / (double)Frames;

    /// <summary>How many frames allocated anything in a phase.</summary>
    public long AllocatingFrames(FramePhase phase) => _allocating[(int)phase];

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Array.Clear(_allocating);
        Array.Fill(_countedIn, -1);
        Frames = 0;
    }

    /// <summary>Charges the time since <paramref name="mark"/> to a phase; returns the new mark.</summary>
    internal long Lap(FramePhase phase, long mark)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - mark;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)phase] += allocated - _allocatedMark;
        if (allocated != _allocatedMark && _countedIn[(int)phase] != Frames)
        {
            _countedIn[(int)phase] = Frames;
            _allocating[(int)phase]++;
        }
        _allocatedMark = allocated;
        return now;
    }

    /// <summary>The frame's first mark.</summary>
    internal long Begin()
    {
        _allocatedMark = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }
}
