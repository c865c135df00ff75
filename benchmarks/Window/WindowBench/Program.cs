using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using TorqueTrails.App;
using TorqueTrails.Benchmarks.Window;
using TorqueTrails.Game;
using TorqueTrails.Render;

// Window figures, run under a display (xvfb-run): see run.sh. (Start-up and the first session are timed in the
// game's own executables, which print their figures when TORQUE_TRAILS_TIMINGS is set.)
//   busy [SECONDS] [WxH] [--screenshot FILE]   frame rate, CPU time per frame (all threads), peak memory
//   level SECONDS WxH N [--screenshot FILE]     the same figures riding level N of the game
//   switch [--no-rehearsal] where the switch into a level goes, piece by piece, cold and warm (see SwitchBench)
// The game's ride controls, before any script is read.
RideControls.Register();
var mode = args.Length > 0 ? args[0] : "busy";
var dataDir = Path.Combine(Path.GetTempPath(), "tt-window-bench-" + Environment.ProcessId);
try
{
    if (mode == "switch") return SwitchBench.Run(dataDir, rehearse: !args.Contains("--no-rehearsal"));

    var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
    var (w, h) = (1280, 720);
    if (args.Length > 2 && args[2].Contains('x'))
    {
        var p = args[2].Split('x');
        (w, h) = (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }
    var shotIx = Array.IndexOf(args, "--screenshot");
    var shot = shotIx >= 0 && shotIx + 1 < args.Length ? args[shotIx + 1] : null;

    // "level N" rides a real level instead: Go, then the throttle held. "ghost" rides level 17's committed replay
    // against the ghost of the same replay, and prints what the ghost costs and what kept runs weigh.
    var ghostMode = mode == "ghost";
    var levelMode = mode == "level" || ghostMode;
    var benchOptions = AppOptions.Parse(["--data-dir", dataDir]);
    var replays = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "..", "replays");
    // The riders count what recording and posing cost only when asked.
    GhostRider.MeasureCost = ghostMode;
    if (ghostMode)
    {
        foreach (var (n, file) in new[] { (1, "level01.txt"), (9, "level09.txt"), (11, "level11.txt"), (17, "level17.txt") })
        {
            var kept = GhostFiles.Ride(TorqueTrails.Engine.ControlScript.Parse(File.ReadAllText(Path.Combine(replays, file))), n)!;
            var bytes = kept.Encode().Length;
            Console.WriteLine($"kept_run_level{n:00}     {bytes / 1024.0:F1} KB for {kept.RunTime:F1} s ({kept.SampleCount} steps, {kept.Parts.Length} parts): {bytes / 1024.0 / kept.RunTime * 90:F1} KB per 90 s (budget 200)");
        }
        var ghostRun = GhostFiles.Ride(TorqueTrails.Engine.ControlScript.Parse(File.ReadAllText(Path.Combine(replays, "level17.txt"))), 17);
        benchOptions.Ghost = new GhostSource("level17.txt", _ => ghostRun);
    }
    var busyHost = AppHost.Create(benchOptions, windowed: true);
    busyHost.Debug.Echo = false;
    const int busyIndex = 40;
    busyHost.Scenes.Register(busyIndex, "Busy", BusyScene.Build);
    var startIndex = ghostMode ? 18 : levelMode ? 1 + int.Parse(args.Length > 3 ? args[3] : "1", CultureInfo.InvariantCulture) : busyIndex;
    var script = ghostMode ? TorqueTrails.Engine.ControlScript.Parse(File.ReadAllText(Path.Combine(replays, "level17.txt")))
        : levelMode ? TorqueTrails.Engine.ControlScript.Parse("0.3 click GoButton\n0.5 press accelerate\n") : null;
    long ghostTicksStart = 0;

    var cpu = new List<double>();
    var frameMs = new List<double>();
    var lastCpu = CpuSeconds();
    var clock = Stopwatch.StartNew();
    double warmEnd = 0;
    long warmFrames = 0;
    var renderer = "";
    var msaa = false;
    var draws = 0;
    long allocStart = 0;
    var gcStart = 0;
    WindowHost.Run(busyHost, new WindowOptions(GameInfo.Title, w, h, seconds, shot, null, script, Start: () => busyHost.Start(startIndex), FrameDrawn: f =>
    {
        var now = CpuSeconds();
        var t = clock.Elapsed.TotalSeconds;
        renderer = f.Renderer;
        msaa = f.Multisampled;
        draws = f.DrawCalls;
        // The first second warms the JIT and the rasteriser's caches; measure steady play after it.
        if (t > 1.0)
        {
            if (warmFrames == 0)
            {
                warmEnd = t;
                ghostTicksStart = GhostTicks(busyHost);
                allocStart = GC.GetTotalAllocatedBytes();
                gcStart = GC.CollectionCount(0);
            }
            warmFrames++;
            cpu.Add((now - lastCpu) * 1000);
            frameMs.Add(f.Delta * 1000);
        }
        lastCpu = now;
    }));
    var span = clock.Elapsed.TotalSeconds - warmEnd;
    cpu.Sort();
    frameMs.Sort();
    double P(List<double> l, double q) => l.Count == 0 ? double.NaN : l[Math.Min(l.Count - 1, (int)Math.Floor(q * l.Count))];
    Console.WriteLine($"renderer            {renderer} (msaa {(msaa ? "on" : "off")})");
    Console.WriteLine($"window              {w}x{h}, {seconds:F0} s, draw calls per frame {draws}");
    Console.WriteLine($"fps                 {warmFrames / span:F1}");
    Console.WriteLine($"frame_ms p50/p99    {P(frameMs, 0.5):F2} / {P(frameMs, 0.99):F2}");
    Console.WriteLine($"cpu_ms_per_frame    mean {cpu.Average():F2}  p50 {P(cpu, 0.5):F2}  p99 {P(cpu, 0.99):F2}");
    Console.WriteLine($"allocated_per_frame {(GC.GetTotalAllocatedBytes() - allocStart) / Math.Max(1, warmFrames) / 1024.0:F1} KB, gen0 collections {GC.CollectionCount(0) - gcStart}");
    Console.WriteLine($"peak_rss_mb         {PeakRssMb():F1}");
    if (ghostMode)
    {
        var ghost = busyHost.Scenes.Active?.FindObjectOfType<GhostRider>();
        var ms = (GhostTicks(busyHost) - ghostTicksStart) * 1000.0 / Stopwatch.Frequency / Math.Max(1, warmFrames);
        Console.WriteLine($"ghost_cpu_ms_frame  {ms:F4} (recording and posing; budget 0.5), rode {ghost?.Rode}, splits {string.Join(" ", ghost?.Splits ?? [])}");
    }
    Console.WriteLine($"private_mb_at_end   {PrivateMb():F1}  (resident pages not shared with other processes)");
    return 0;
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}

static long GhostTicks(TorqueTrails.Engine.GameHost host) => host.Scenes.Active?.FindObjectOfType<GhostRider>()?.CostTicks ?? 0;

static double CpuSeconds()
{
    // All threads of the process, the software rasteriser's included.
    return Native.ClockGetTime(2, out var ts) == 0 ? ts.Sec + ts.Nsec / 1e9 : 0;
}

static double PrivateMb()
{
    double kb = 0;
    foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
    {
        if (line.StartsWith("Private_", StringComparison.Ordinal))
            kb += double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }
    return kb / 1024;
}

static double PeakRssMb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }
    return double.NaN;
}

internal static partial class Native
{
    [StructLayout(LayoutKind.Sequential)]
    public struct TimeSpec
    {
        public long Sec;
        public long Nsec;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    public static partial int ClockGetTime(int clock, out TimeSpec ts);
}
