using System.Diagnostics;
using System.Globalization;
using TorqueTrails.Engine;

namespace TorqueTrails.App;

/// <summary>
/// Start-up and frame figures of a window run, printed to the console when the environment asks for them
/// (<c>TORQUE_TRAILS_TIMINGS=1</c>): the benchmark times the game's own executable, whichever build it is, instead
/// of a program of its own that only runs like it. Each stage of the start is printed on the wall clock as it is
/// done, so the benchmark can give it from the program's exec; at the end, every presented frame's length from the
/// first on, the longest with where they fell, what riding cost once warm, and peak memory.
/// </summary>
public sealed class FrameTimings
{
    public const string Variable = "TORQUE_TRAILS_TIMINGS";

    /// <summary>A presented frame longer than this is a hitch a player sees.</summary>
    public const double HitchMs = 25;

    /// <summary>Peak memory a first session may reach.</summary>
    public const double PeakBudgetMb = 140;

    /// <summary>Frames of the first second are the start's; riding figures are taken after it.</summary>
    private const double WarmSeconds = 1;

    private readonly TextWriter _out;
    private readonly Stopwatch _gap = new();
    private readonly List<Gap> _gaps = new();
    private readonly List<double> _cpu = new();
    private double _lastCpu;
    private double _peakMb;
    private Gap _peakAt;
    private int _scene;
    private int _firstScene;

    private readonly record struct Gap(double At, double Ms, int Scene);

    public FrameTimings(TextWriter output) => _out = output;

    /// <summary>The figures asked for by the environment, or none.</summary>
    public static FrameTimings? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v && v != "0" ? new FrameTimings(Console.Out) : null;

    public void Stage(string name) =>
        _out.WriteLine(FormattableString.Invariant($"stage_unix_ms {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} {name}"));

    /// <summary>After each presented frame.</summary>
    public void Frame(GameHost host)
    {
        var cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        var scene = host.Scenes.ActiveBuildIndex;
        if (!_gap.IsRunning)
        {
            _out.WriteLine(FormattableString.Invariant($"first_frame_unix_ms {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} scene {scene}"));
            _out.Flush();
            _gap.Start();
            _lastCpu = cpu;
            _scene = _firstScene = scene;
            return;
        }
        if (scene != _scene)
        {
            _scene = scene;
            _out.WriteLine(FormattableString.Invariant($"scene_first_frame_unix_ms {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} scene {scene}"));
        }
        var ms = _gap.Elapsed.TotalMilliseconds;
        _gap.Restart();
        var at = (_gaps.Count > 0 ? _gaps[^1].At : 0) + ms / 1000;
        _gaps.Add(new Gap(at, ms, host.Scenes.ActiveBuildIndex));
        if (at > WarmSeconds) _cpu.Add(cpu - _lastCpu);
        _lastCpu = cpu;
        // Where the peak was reached, to a quarter of a second or so.
        if (_gaps.Count % 15 == 0 && PeakRssMb() is var hwm && hwm > _peakMb) (_peakMb, _peakAt) = (hwm, _gaps[^1]);
    }

    /// <summary>The run's figures, once its window is closed.</summary>
    public void Report(GameHost host)
    {
        var w = _out;
        if (_gaps.Count == 0)
        {
            w.WriteLine("frames              too few to time");
            w.Flush();
            return;
        }
        var sorted = _gaps.Select(g => g.Ms).Order().ToList();
        var over = _gaps.Where(g => g.Ms > HitchMs).ToList();
        var peak = PeakRssMb();
        var culture = CultureInfo.InvariantCulture;
        w.WriteLine(FormattableString.Invariant($"frames              {_gaps.Count + 1} from the first, scene at the end {host.Scenes.ActiveBuildIndex}"));
        w.WriteLine(FormattableString.Invariant($"frame_ms p50/p99/max {sorted[sorted.Count / 2]:F1} / {sorted[(int)(sorted.Count * 0.99)]:F1} / {sorted[^1]:F1}"));
        w.WriteLine($"first_frames_ms     {string.Join(" ", _gaps.Take(10).Select(g => g.Ms.ToString("F0", culture)))}");
        var worst = over.OrderByDescending(g => g.Ms).Take(12).Select(g => FormattableString.Invariant($"{g.Ms:F0} ms at {g.At:F2} s in scene {g.Scene}"));
        w.WriteLine($"frames_over_25ms    {over.Count}{(over.Count > 0 ? " (worst first: " + string.Join(", ", worst) + ")" : "")}");
        // Each switch of scene: the frame that built the new scene (the first to end in it) and the three after it.
        for (var i = 0; i < _gaps.Count; i++)
        {
            if (_gaps[i].Scene == (i > 0 ? _gaps[i - 1].Scene : _firstScene)) continue;
            w.WriteLine($"switch_frames_ms    scene {_gaps[i].Scene}: {string.Join(" ", _gaps.Skip(i).Take(4).Select(g => g.Ms.ToString("F0", culture)))} (the frame that built it and the three after it)");
        }
        if (_cpu.Count > 0)
        {
            var cpu = _cpu.Order().ToList();
            var warm = _gaps.Where(g => g.At > WarmSeconds).ToList();
            var span = warm.Count > 0 ? warm[^1].At - warm[0].At + warm[0].Ms / 1000 : 0;
            w.WriteLine(FormattableString.Invariant($"after_first_second  fps {(span > 0 ? warm.Count / span : 0):F1}, cpu_ms_per_frame mean {cpu.Average():F2} p50 {cpu[cpu.Count / 2]:F2} p99 {cpu[Math.Min(cpu.Count - 1, (int)(cpu.Count * 0.99))]:F2}"));
        }
        w.WriteLine(FormattableString.Invariant($"peak_rss_mb         {peak:F1} (reached by {_peakAt.At:F2} s in scene {_peakAt.Scene})"));
        var gc = GC.GetGCMemoryInfo();
        w.WriteLine(FormattableString.Invariant($"managed_heap_mb     {gc.HeapSizeBytes / 1048576.0:F1} in use, {gc.TotalCommittedBytes / 1048576.0:F1} committed at the end"));
        w.WriteLine($"no_hitch            {(over.Count == 0 && peak <= PeakBudgetMb ? "ok" : "MISSED")} (no frame over {HitchMs:F0} ms, peak at most {PeakBudgetMb:F0} MB)");
        w.Flush();
    }

    private static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
            }
        }
        catch (IOException) { }
        return double.NaN;
    }
}
