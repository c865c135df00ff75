using System.Diagnostics;

namespace TorqueTrails.App;

/// <summary>
/// With TORQUE_TRAILS_STAGES set, each stage of the run (options read, host made, first scene built, first and
/// last frame, saves, report) is written to standard error as it ends, as "stage UNIX_MICROSECONDS NAME": the
/// headless benchmark times a whole process's start and end with it. Unset, nothing is read or written.
/// </summary>
internal static class StageTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("TORQUE_TRAILS_STAGES") != null;

    private static readonly long UnixStartTicks = DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks;
    private static readonly long StartStamp = Stopwatch.GetTimestamp();

    public static void Mark(string stage)
    {
        if (!On) return;
        var us = UnixStartTicks / 10 + (long)Stopwatch.GetElapsedTime(StartStamp).TotalMicroseconds;
        Console.Error.WriteLine(FormattableString.Invariant($"stage {us} {stage}"));
    }
}
