using System.Diagnostics;
using System.Globalization;
using TorqueTrails.App;
using TorqueTrails.Content;
using TorqueTrails.Engine;
using TorqueTrails.Game;
using TorqueTrails.Render;

namespace TorqueTrails.Benchmarks.Window;

/// <summary>
/// Where the switch into a level goes: from the menu into levels 1, 9 and 17 and a flat stand-in level, each entered
/// once as its level button does (cold: the first time in the process) and once more as the result panel's Retry does
/// (warm). For every switch it prints the frame that built the level (the old scene's unload, each piece of the
/// build, the creation hooks, the load's listeners), the new scene's first frames (its update, its drawing, and of
/// that the static batches' merge and upload) and how long each frame took from present to present.
/// </summary>
public static class SwitchBench
{
    /// <summary>Build index the flat stand-in level is registered at.</summary>
    private const int FlatIndex = 41;

    private sealed class Switch
    {
        public required string Name;
        public required bool Warm;
        public bool Switched;
        public readonly List<(string Piece, double Ms)> Pieces = new();
        public double CreationMs;
        public double ListenersMs;
        public double EndOfFrameMs;
        public double SwitchFrameMs;
        /// <summary>The switch frame's whole work on the game's thread: its update, its drawing and its end.</summary>
        public double SwitchWorkMs;
        public readonly List<(double Ms, double UpdateMs, double DrawMs, StaticLoadTimes? Static)> After = new();
    }

    public static int Run(string dataDir, bool rehearse)
    {
        var options = AppOptions.Parse(["--data-dir", dataDir]);
        options.RehearseLevel = rehearse;
        var host = AppHost.Create(options, windowed: true);
        host.Debug.Echo = false;
        Switch? current = null;
        static long Lap() => Stopwatch.GetTimestamp();
        static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
        long pieceMark = 0;
        void Piece(string name)
        {
            var now = Lap();
            current?.Pieces.Add((name, Ms(pieceMark, now)));
            pieceMark = now;
        }
        // The same builders the game registers, telling each piece as it is done.
        foreach (var n in new[] { 1, 9, 17 })
        {
            var level = n;
            host.Scenes.Register(level + 1, $"Level{level:00}", scene =>
            {
                pieceMark = Lap();
                LevelScene.Build(scene, level, Piece);
            });
        }
        host.Scenes.Register(FlatIndex, "Flat", scene =>
        {
            pieceMark = Lap();
            LevelScene.BuildFlat(scene, 1, Piece);
        });
        // Subscribed before the window host's own listener (the static merge's start) and after it.
        long createdAt = 0;
        host.Scenes.Loaded += (_, _) =>
        {
            createdAt = Lap();
            if (current != null) current.CreationMs = Ms(pieceMark, createdAt);
        };
        var listening = false;

        // Each entry: the build index, loaded in the background (as Retry and Next do) or at once (a level button).
        var plan = new List<(int Index, bool Background, string Name, bool Warm)>
        {
            (2, false, "level 1", false), (2, true, "level 1", true),
            (10, false, "level 9", false), (10, true, "level 9", true),
            (18, false, "level 17", false), (18, true, "level 17", true),
            (FlatIndex, false, "flat", false), (FlatIndex, true, "flat", true),
        };
        var switches = new List<Switch>();
        var phases = new FramePhaseTimes();
        host.PhaseTimes = phases;
        var gap = new Stopwatch();
        var step = 0;
        var framesInScene = 0;
        var asked = false;
        StaticLoadTimes lastStatic = default;
        Scene? scene = null;
        WindowHost.Run(host, new WindowOptions(GameInfo.Title, 1280, 720, null, null, null, Start: () => host.Start(GameInfo.MenuScene), FrameDrawn: f =>
        {
            var ms = gap.IsRunning ? gap.Elapsed.TotalMilliseconds : 0;
            gap.Restart();
            if (!listening)
            {
                listening = true;
                host.Scenes.Loaded += (_, _) =>
                {
                    if (current != null) current.ListenersMs = Ms(createdAt, Lap());
                };
            }
            var update = 0.0;
            foreach (var p in Enum.GetValues<FramePhase>())
            {
                if (p is not (FramePhase.Render or FramePhase.EndOfFrame)) update += phases[p].TotalMilliseconds;
            }
            var draw = phases[FramePhase.Render].TotalMilliseconds;
            var end = phases[FramePhase.EndOfFrame].TotalMilliseconds;
            phases.Reset();
            StaticLoadTimes? loaded = f.LastStaticLoad != lastStatic ? f.LastStaticLoad : null;
            lastStatic = f.LastStaticLoad;

            if (host.Scenes.Active != scene)
            {
                // This frame ended with the switch: its end-of-frame phase built the new scene.
                scene = host.Scenes.Active;
                framesInScene = 0;
                asked = false;
                if (current != null)
                {
                    current.Switched = true;
                    current.EndOfFrameMs = end;
                    current.SwitchFrameMs = ms;
                    current.SwitchWorkMs = update + draw + end;
                }
                return;
            }
            framesInScene++;
            if (current is { Switched: true } && current.After.Count < 4) current.After.Add((ms, update, draw, loaded));
            // Each scene runs a second, then the next switch is asked for; the menu runs until the rehearsal is over.
            var rehearsed = !rehearse || LevelRehearsal.Current is { IsCompleted: true };
            if (!asked && framesInScene >= 60 && (current != null || rehearsed))
            {
                asked = true;
                if (step == plan.Count)
                {
                    host.Services.Application.Quit();
                    return;
                }
                var (index, background, name, warm) = plan[step++];
                current = new Switch { Name = name, Warm = warm };
                switches.Add(current);
                if (background) host.Scenes.LoadInBackground(index);
                else host.Scenes.Load(index);
            }
        }));

        static string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        Console.WriteLine(rehearse
            ? $"first level rehearsed on a worker from the menu: {(LevelRehearsal.Failure is { } e ? "FAILED " + e.Message : LevelRehearsal.Current?.IsCompletedSuccessfully == true ? "yes" : "no")}"
            : "no rehearsal");
        foreach (var s in switches)
        {
            var built = s.Pieces.Sum(p => p.Ms);
            var unload = s.EndOfFrameMs - built - s.CreationMs - s.ListenersMs;
            var pieces = string.Join(" ", s.Pieces.Select(p => $"{p.Piece} {F(p.Ms)}"));
            Console.WriteLine($"{s.Name,-9} {(s.Warm ? "warm" : "cold")}  switch frame {F(s.SwitchFrameMs),6}: unload {F(unload)}, {pieces}, creation {F(s.CreationMs)}, listeners {F(s.ListenersMs)}");
            var after = string.Join(" | ", s.After.Select(a => $"{F(a.Ms)} (update {F(a.UpdateMs)}, draw {F(a.DrawMs)}{(a.Static is { } st ? $", merge {(st.Prepared ? $"on a worker {F(st.WorkerMs)}, waited" : "made")} {F(st.MergeMs)} upload {F(st.UploadMs)} of {st.Batches} batches {st.Triangles} triangles" : "")})"));
            Console.WriteLine($"{"",-9}       first frames {after}");
        }
        // Present to present includes the rasteriser's own time; the work is what the game's thread did in the frame.
        double Worst(bool warm, Func<Switch, double> of) => switches.Where(s => s.Warm == warm).Select(of).DefaultIfEmpty(double.NaN).Max();
        double Frame(Switch s) => s.After.Take(2).Select(a => a.Ms).Append(s.SwitchFrameMs).Max();
        double Work(Switch s) => s.After.Take(2).Select(a => a.UpdateMs + a.DrawMs).Append(s.SwitchWorkMs).Max();
        Console.WriteLine($"switch_worst_frame_ms cold {F(Worst(false, Frame))}  warm {F(Worst(true, Frame))} (present to present, target under 25)");
        Console.WriteLine($"switch_worst_work_ms  cold {F(Worst(false, Work))}  warm {F(Worst(true, Work))} (the game thread's update, drawing and end of frame)");
        return 0;
    }
}
