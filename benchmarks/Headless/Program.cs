using System.Diagnostics;
using TorqueTrails.App;
using TorqueTrails.Engine;

// Headless speed in times real time: every committed replay ridden in this process (the first ride warms the
// JIT, the next ones are the steady state a replay search lives in), then whole processes of the game riding
// level 1 from the command line, start-up included. Targets: steady state >= 1000x, whole process >= 400x.
// Run in Release: dotnet run -c Release --project benchmarks/Headless [-- rides [processes]]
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
Console.WriteLine($"steady state: each replay ridden {rides} times in one process after one warm-up ride; median ride");
foreach (var file in Directory.GetFiles(replays, "level*.txt").Order(StringComparer.Ordinal))
{
    var name = Path.GetFileName(file);
    var level = int.Parse(name.AsSpan(5, 2), provider: System.Globalization.CultureInfo.InvariantCulture);
    var script = ControlScript.Parse(File.ReadAllText(file));
    var first = Ride(script, level);
    var samples = new List<(double Seconds, long Frames, long Bytes)>();
    for (var i = 0; i < rides; i++) samples.Add(Ride(script, level));
    samples.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
    var m = samples[samples.Count / 2];
    var x = m.Frames / 60.0 / m.Seconds;
    failed |= x < 1000;
    Console.WriteLine($"  {name,-20} {m.Frames,6} frames  {m.Seconds * 1e6 / m.Frames,6:F1} us/frame  {x,7:F0}x real time  " +
                      $"(first ride {first.Frames / 60.0 / first.Seconds:F0}x)  allocated {m.Bytes / (double)m.Frames,7:F0} B/frame  {(x >= 1000 ? "ok" : "MISSED")}");
}

// Starting the game's own executable is what this figure is about (the ban guards the game's page opening).
#pragma warning disable RS0030
// The whole process, as a replay search runs it: the game's executable riding level 1's committed replay.
var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "TorqueTrails.exe" : "TorqueTrails");
var level1 = ControlScript.Parse(File.ReadAllText(Path.Combine(replays, "level01.txt")));
var seconds = Math.Ceiling(RideLength(level1));
var walls = new List<double>();
for (var i = 0; i < processes; i++)
{
    var dir = Directory.CreateTempSubdirectory("tt-headless-bench-").FullName;
    try
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--scene", "2", "--data-dir", dir, "--input", Path.Combine(replays, "level01.txt"), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        walls.Add(sw.Elapsed.TotalSeconds);
        if (p.ExitCode != 0) { Console.WriteLine($"  the game exited with {p.ExitCode}"); failed = true; }
    }
    finally
    {
        Directory.Delete(dir, true);
    }
}
#pragma warning restore RS0030
walls.Sort();
var wall = walls[walls.Count / 2];
var whole = seconds / wall;
failed |= whole < 400;
Console.WriteLine($"whole process: level 1 ridden for {seconds:F0} s of game time, {processes} processes, median {wall * 1000:F0} ms " +
                  $"(min {walls[0] * 1000:F0}, max {walls[^1] * 1000:F0})  {whole:F0}x real time  {(whole >= 400 ? "ok" : "MISSED")}");
return failed ? 1 : 0;

// The ride as the command line plays it: a fresh store, events applied at the start of the frame at or after their time.
static (double Seconds, long Frames, long Bytes) Ride(ControlScript script, int level)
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
        AllocationSampler.On = true;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        for (; frames < end; frames++) host.RunFrame(GameHost.HeadlessFrame);
        var elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        AllocationSampler.On = false;
        host.Shutdown();
        return (elapsed, frames, bytes);
    }
    finally
    {
        Directory.Delete(dir, true);
    }
}

// A script's own length: its last event, and a few seconds on to the finish panel.
static double RideLength(ControlScript script) => script.Events[^1].Time + 30;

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
