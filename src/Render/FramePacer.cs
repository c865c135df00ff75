using System.Runtime.InteropServices;

namespace TorqueTrails.Render;

/// <summary>
/// Holds the window to a steady frame rate by sleeping to absolute deadlines. The library's own limiter
/// spins on the clock for the last stretch of every frame, which costs a core a few percent of each
/// frame for nothing; a deadline sleep wakes within a fraction of a millisecond, and since each deadline
/// follows from the last rather than from the wake-up, the small lateness never adds up.
/// </summary>
internal sealed partial class FramePacer
{
    private const int MonotonicClock = 1;
    private const int AbsoluteTime = 1;

    private readonly long _periodNs;
    private long _deadline;

    private FramePacer(int fps) => _periodNs = 1_000_000_000L / fps;

    /// <summary>A pacer where the system offers deadline sleeps; null where the library's limiter must do.</summary>
    public static FramePacer? TryCreate(int fps)
    {
        if (!OperatingSystem.IsLinux() || fps <= 0) return null;
        try
        {
            return ClockGetTime(MonotonicClock, out _) == 0 ? new FramePacer(fps) : null;
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>How often the wait looks at input, so a tap shorter than a frame is seen between two frames.</summary>
    private const long TickNs = 2_000_000;

    /// <summary>Sleeps until the next frame is due, calling <paramref name="tick"/> every couple of milliseconds meanwhile.</summary>
    public void Wait(Action? tick = null)
    {
        var now = Now();
        if (!NextDeadline(_deadline, now, _periodNs, out _deadline)) return;
        if (tick != null)
        {
            for (var t = Now(); _deadline - t > TickNs; t = Now())
            {
                tick();
                var slice = Now() + TickNs;
                if (slice >= _deadline) break;
                var at = new TimeSpec { Sec = slice / 1_000_000_000L, Nsec = slice % 1_000_000_000L };
                ClockNanosleep(MonotonicClock, AbsoluteTime, in at, IntPtr.Zero);
            }
        }
        var due = new TimeSpec { Sec = _deadline / 1_000_000_000L, Nsec = _deadline % 1_000_000_000L };
        // Woken early by a signal: sleep on to the same deadline.
        while (Now() < _deadline && ClockNanosleep(MonotonicClock, AbsoluteTime, in due, IntPtr.Zero) != 0) { }
    }

    /// <summary>
    /// When the next frame is due after one presented at <paramref name="now"/>, whose own frame was due at
    /// <paramref name="last"/>; false when it is due at once. The first frame has no beat to keep yet, so it starts
    /// at once. A frame that ran more than a period past its due time (a stall, a slow load, a picture that took a
    /// little too long) starts a fresh beat at once too: neither a rush of frames to catch up, nor a whole period
    /// of waiting on top of the lateness, which turned a frame of 18 ms into one of 35.
    /// </summary>
    internal static bool NextDeadline(long last, long now, long period, out long next)
    {
        next = now;
        if (last == 0 || now - last > period) return false;
        next = last + period;
        return true;
    }

    private static long Now() => ClockGetTime(MonotonicClock, out var ts) == 0 ? ts.Sec * 1_000_000_000L + ts.Nsec : 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Sec;
        public long Nsec;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec ts);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remain);
}
