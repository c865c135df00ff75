using System.Diagnostics;
using TorqueTrails.App;
using TorqueTrails.Engine;

// Headless speed in times real time: every committed replay ridden in this process (all of them once first, to
// warm the JIT; the rides after that are the steady state a replay search lives in), then whole processes of the game riding
// level 1 from the command line, start-up included. Targets: steady state >= 1000x, whole process >= 400x.
// Also prints where a frame goes, phase by phase. Run: benchmarks/Headless/run.sh [rides [processes]] (publishes
// the native build too), or dotnet run -c Release --project benchmarks/Headless [-- rides [processes]].
// "profile FILE LEVEL SECONDS" rides one script in a loop for a profiler and prints nothing else.
// The game's ride controls, before any script is read.
TorqueTrails.Game.RideControls.Register();
var root = new DirectoryInfo(AppContext.BaseDirectory);
while (root != null && !File.Exists(Path.Combine(root.FullName, "TorqueTrails.slnx"))) root = root.Parent;
if (root == null) { Console.Error.WriteLine("run from inside the repository"); return 2; }
var replays = Path.Combine(root.FullName, "replays");

if (args.Length > 0 && args[0] == "profile")
{
    var script = ControlScript.Parse(File.ReadAllText(Path.Combine(replays, args[1])));
    var until = Stopwatch.StartNew();
    while (until.Elapsed.TotalSeconds < double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture))
        Ride(script, int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}

if (args.Length > 0 && args[0] == "allocations")
{
    // What the steady state allocates, by type, from the runtime's allocation samples (one per ~100 KB).
    var script = ControlScript.Parse(File.ReadAllText(Path.Combine(replays, args[1])));
    var lvl = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
    Ride(script, lvl);
    using var listener = new AllocationSampler();
    Ride(script, lvl);
    foreach (var (type, n) in listener.Samples.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"{n,6}  {type}");
    return 0;
}

var rides = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
var processes = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
var failed = false;
// 0 rides: only the whole processes.
if (rides > 0) Console.WriteLine($"steady state: each replay ridden {rides} times in one process after every replay was ridden once; median ride");
var files = rides > 0 ? Directory.GetFiles(replays, "level*.txt").Order(StringComparer.Ordinal).ToArray() : [];
// The warm-up pass: every replay once before any is measured. The runtime recompiles hot code in the background
// for a second or more after it first runs, so whichever replay came first would otherwise be measured on code
// that is still being optimised (level 1 showed 600-760x that way, against 1,100-1,300x once it had settled).
var scripts = files.Select(f => ControlScript.Parse(File.ReadAllText(f))).ToArray();
var firstRides = files.Select((f, i) => Ride(scripts[i], LevelOf(f))).ToArray();
for (var fi = 0; fi < files.Length; fi++)
{
    var name = Path.GetFileName(files[fi]);
    var level = LevelOf(files[fi]);
    var script = scripts[fi];
    var first = firstRides[fi];
    var samples = new List<RideFigures>();
    for (var i = 0; i < rides; i++) samples.Add(Ride(script, level));
    samples.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
    var m = samples[samples.Count / 2];
    var x = m.Frames / 60.0 / m.Seconds;
    failed |= x < 1000;
    Console.WriteLine($"  {name,-20} {m.Frames,6} frames  {m.Seconds * 1e6 / m.Frames,6:F1} us/frame  {x,7:F0}x real time  " +
                      $"(warm-up ride {first.Frames / 60.0 / first.Seconds:F0}x)  allocated {m.Bytes / (double)m.Frames,7:F0} B/frame in {m.AllocatingFrames,4} frames  " +
                      $"slowest frame {m.SlowestMs,5:F1} ms (#{m.SlowestFrame})  {(x >= 1000 ? "ok" : "MISSED")}");
}

// Where a steady-state frame goes, phase by phase, on a few levels of different kinds (a separate ride each,
// so the clock readings stay out of the figures above).
if (rides > 0) Console.WriteLine("phases: us per frame in a steady-state ride (" + string.Join(", ", Enum.GetNames<FramePhase>()) + ")");
foreach (var name in rides > 0 ? new[] { "level01.txt", "level09.txt", "level12.txt", "level17.txt", "level19.txt" } : [])
{
    var level = LevelOf(name);
    var script = ControlScript.Parse(File.ReadAllText(Path.Combine(replays, name)));
    var times = new FramePhaseTimes();
    Ride(script, level, times);
    double total = 0;
    var parts = new List<string>();
    foreach (var phase in Enum.GetValues<FramePhase>())
    {
        var us = times.MicrosecondsPerFrame(phase);
        total += us;
        parts.Add(us.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
    }
    Console.WriteLine($"  {name,-20} total {total,5:F1}  " + string.Join("  ", parts));
    Console.WriteLine($"  {"",-20} bytes {Enum.GetValues<FramePhase>().Sum(times.BytesPerFrame),5:F0}  " +
                      string.Join("  ", Enum.GetValues<FramePhase>().Select(p => times.BytesPerFrame(p).ToString("F0", System.Globalization.CultureInfo.InvariantCulture))));
    Console.WriteLine($"  {"",-20} allocating frames of {times.Frames}: " +
                      string.Join("  ", Enum.GetValues<FramePhase>().Select(p => times.AllocatingFrames(p).ToString(System.Globalization.CultureInfo.InvariantCulture))));
}

// Starting the game's own executable is what this figure is about (the ban guards the game's page opening).
#pragma warning disable RS0030
// The whole process, as a replay search runs it: the game's executable riding level 1's committed replay. The
// build `dotnet run` makes (precompiled, with the runtime's JIT behind it) and, when run.sh has published it, the
// native ahead-of-time build, taken in turns so both see the same load.
var level1 = ControlScript.Parse(File.ReadAllText(Path.Combine(replays, "level01.txt")));
var seconds = Math.Ceiling(RideLength(level1));
var exeName = OperatingSystem.IsWindows() ? "TorqueTrails.exe" : "TorqueTrails";
var builds = new List<(string Name, string Exe, List<double> Walls)> { ("precompiled", Path.Combine(AppContext.BaseDirectory, exeName), new()) };
// Each build's stages (the game writes when each ends, from its exec): ms from the start of the process.
var stages = new Dictionary<string, Dictionary<string, List<double>>>();
var aot = Path.Combine(AppContext.BaseDirectory, "..", "aot", exeName);
if (File.Exists(aot)) builds.Add(("native", aot, new()));
else Console.WriteLine("  (no native build: benchmarks/Headless/run.sh publishes one)");
for (var i = 0; i < processes; i++)
{
    foreach (var (_, exe, walls) in builds)
    {
        var wall = RideProcess(exe, Path.Combine(replays, "level01.txt"), seconds, out var code, out var marks);
        walls.Add(wall);
        var byStage = stages.TryGetValue(exe, out var known) ? known : stages[exe] = new();
        foreach (var (stage, ms) in marks) (byStage.TryGetValue(stage, out var l) ? l : byStage[stage] = new()).Add(ms);
        if (code != 0) { Console.WriteLine($"  {exe} exited with {code}"); failed = true; }
    }
}
#pragma warning restore RS0030
// 0 processes: only the steady state.
foreach (var (buildName, _, walls) in processes > 0 ? builds : [])
{
    walls.Sort();
    var wall = walls[walls.Count / 2];
    var whole = seconds / wall;
    // The native build is the one a replay search would start; the precompiled one is what `dotnet run` gives.
    if (buildName == builds[^1].Name) failed |= whole < 400;
    Console.WriteLine($"whole process ({buildName}): level 1 ridden for {seconds:F0} s of game time, {processes} processes, median {wall * 1000:F0} ms " +
                      $"(min {walls[0] * 1000:F0}, max {walls[^1] * 1000:F0})  {whole:F0}x real time  {(whole >= 400 ? "ok" : "MISSED")}");
    if (stages.TryGetValue(builds.First(b => b.Name == buildName).Exe, out var byStage))
    {
        Console.WriteLine("  stage ends, ms from the start of the process (median): " + string.Join(", ", byStage.Select(kv =>
        {
            kv.Value.Sort();
            return $"{kv.Key} {kv.Value[kv.Value.Count / 2]:F1}";
        })));
    }
}
return failed ? 1 : 0;

#pragma warning disable RS0030
// One process of the game riding a script headless from a fresh store; its wall-clock seconds, and when each of its
// stages ended (ms from the start).
static double RideProcess(string exe, string script, double seconds, out int exitCode, out List<(string Stage, double Ms)> marks)
{
    marks = new();
    var dir = Directory.CreateTempSubdirectory("tt-headless-bench-").FullName;
    try
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["TORQUE_TRAILS_STAGES"] = "1";
        foreach (var a in new[] { "--headless", "--scene", "2", "--data-dir", dir, "--input", script, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        var startUs = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var wall = sw.Elapsed.TotalSeconds;
        exitCode = p.ExitCode;
        foreach (var line in stderr.Result.Split('\n'))
        {
            // "stage UNIX_MICROSECONDS NAME"
            var parts = line.Split(' ', 3);
            if (parts.Length == 3 && parts[0] == "stage" && long.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var us))
                marks.Add((parts[2].TrimEnd('\r'), (us - startUs) / 1000.0));
        }
        marks.Add(("process ended", wall * 1000));
        return wall;
    }
    finally
    {
        Directory.Delete(dir, true);
    }
}
#pragma warning restore RS0030

// The ride as the command line plays it: a fresh store, events applied at the start of the frame at or after their time.
static RideFigures Ride(ControlScript script, int level, FramePhaseTimes? times = null)
{
    var dir = Directory.CreateTempSubdirectory("tt-headless-bench-").FullName;
    try
    {
        var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
        host.Debug.Echo = false;
        host.Start(level + 1);
        var player = new ScriptPlayer(script);
        long frames = 0;
        host.FrameStarting += () => player.Apply(host, frames / 60.0);
        var end = (long)(RideLength(script) * 60);
        host.PhaseTimes = times;
        AllocationSampler.On = true;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // Per frame too (two clock readings and an allocation counter read, a fraction of a microsecond): how
        // many frames allocate at all, and the slowest one.
        long allocating = 0, slowest = 0, slowestFrame = 0;
        var t0 = Stopwatch.GetTimestamp();
        for (; frames < end; frames++)
        {
            var f0 = Stopwatch.GetTimestamp();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(GameHost.HeadlessFrame);
            if (GC.GetAllocatedBytesForCurrentThread() != b0) allocating++;
            var took = Stopwatch.GetTimestamp() - f0;
            if (took > slowest) (slowest, slowestFrame) = (took, frames);
        }
        var elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        AllocationSampler.On = false;
        host.Shutdown();
        return new RideFigures(elapsed, frames, bytes, allocating, slowest * 1000.0 / Stopwatch.Frequency, slowestFrame);
    }
    finally
    {
        Directory.Delete(dir, true);
    }
}

static int LevelOf(string file) => int.Parse(Path.GetFileName(file).AsSpan(5, 2), provider: System.Globalization.CultureInfo.InvariantCulture);

// A script's own length: its last event, and a few seconds on to the finish panel.
static double RideLength(ControlScript script) => script.Events[^1].Time + 30;

internal readonly record struct RideFigures(double Seconds, long Frames, long Bytes, long AllocatingFrames, double SlowestMs, long SlowestFrame);

internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Samples = new();
    /// <summary>Counts only while a ride's frames run, not while its scene is built.</summary>
    public static volatile bool On;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (Samples) Samples[name] = Samples.GetValueOrDefault(name) + 1;
    }
}
