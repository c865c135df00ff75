/*
 * Rides committed replays through the whole game, headless, and splits the cost of each physics
 * step over the library's own stages. Run rides all the rows once for warm-up, then takes each row
 * in turn, riding it twice and printing only the second ride. Ride builds a fresh host, reads the
 * world's counters after each frame that stepped, and adds them to a Figures object. Those sums
 * sit in two halves, index 0 until the ghost rider reports its finish and index 1 from then on.
 * Run turns them into means by dividing by the half's step count.
 */
using System.Diagnostics;
using System.Globalization;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TorqueTrails.App;
using TorqueTrails.Content;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.PhysicsBench;

/// <summary>
/// Where a real level's step goes: what the broad phase holds and tests, what the narrow phase and the solver
/// cost, stage by stage, while a committed replay rides (the second ride of each, so the JIT has settled).
/// Run: dotnet run -c Release --project benchmarks/Physics -- levels
/// </summary>
internal static class LevelProfile
{
    /// <summary>
    /// Scene is the level number plus one: level 9 is scene 10. A row with Placeholder set rides
    /// the same script, but on a track that Ride registers in place of the level's own.
    /// </summary>
    private static readonly (string Name, string Script, int Scene, bool Placeholder)[] Rides =
    [
        ("level 1", "level01.txt", 2, false),
        // The yard's crane log lands in a hollow in the path: how long it keeps the step busy shows after the finish.
        ("level 4", "level04-3stars.txt", 5, false),
        ("level 9", "level09.txt", 10, false),
        ("level 12", "level12.txt", 13, false),
        ("level 17", "level17.txt", 18, false),
        ("level 19", "level19.txt", 20, false),
        // A level whose track is still the stand-in: flat ground, the skeleton's bodies and the row's props.
        ("placeholder", "level01.txt", 2, true),
    ];

    public static void Run(string root)
    {
        Console.WriteLine("per step (50 a second), mean over a ride; riding, then after the finish where the ride has one");
        // Every ride once first, so that the JIT has settled on all of them before any is measured.
        foreach (var (_, file, scene, placeholder) in Rides) Ride(ControlScript.Parse(File.ReadAllText(Path.Combine(root, "replays", file))), scene, placeholder);
        foreach (var (name, file, scene, placeholder) in Rides)
        {
            var script = ControlScript.Parse(File.ReadAllText(Path.Combine(root, "replays", file)));
            // The loop below runs twice and so assigns this before it is read; the first ride's
            // figures are simply overwritten.
            Figures f = null!;
            for (var pass = 0; pass < 2; pass++) f = Ride(script, scene, placeholder);
            Console.WriteLine($"{name} ({(placeholder ? "stand-in track, " : "")}{file}): {f.Steps[0] + f.Steps[1]} steps, finish at step {f.FinishStep}");
            Console.WriteLine($"  world: {f.Bodies} bodies ({f.Statics} static), {f.Shapes} shapes ({f.StaticShapes} on static bodies, {f.Triangles} triangles), {f.Constraints} joints' constraints");
            for (var half = 0; half < 2; half++)
            {
                // A ride that never reports a finish has no steps in the second half. Dividing by
                // one then prints zeros instead of NaN.
                var n = Math.Max(1, f.Steps[half]);
                string M(double[] a, int i) => (a[i] / n).ToString("F1", CultureInfo.InvariantCulture);
                // Last is the enum's end marker and the length of the arrays, so it must be ruled
                // out before it is used as an index. Stages under 0.05 us a step are left out, as
                // they would print as about 0.0.
                Console.WriteLine($"  {(half == 0 ? "riding" : "after finish"),-13} step {f.StepUs[half] / n,5:F1} us " +
                                  $"(library {f.LibraryUs[half] / n:F1}: " +
                                  string.Join(" ", Enum.GetValues<Jitter2.World.Timings>().Where(t => t != Jitter2.World.Timings.Last && f.World[half][(int)t] / n >= 0.05)
                                      .Select(t => $"{t} {M(f.World[half], (int)t)}")) +
                                  "; tree: " + string.Join(" ", Enum.GetValues<DynamicTree.Timings>().Where(t => t != DynamicTree.Timings.Last && f.Tree[half][(int)t] / n >= 0.05)
                                      .Select(t => $"{t} {M(f.Tree[half], (int)t)}")) + ")");
                Console.WriteLine($"  {"",-13} awake bodies {f.Awake[half] / n:F1}, active proxies {f.ActiveProxies[half] / n:F1}, refitted {f.Refitted[half] / n:F1}, " +
                                  $"pairs held {f.Pairs[half] / n:F1} (of them with an awake side {f.LivePairs[half] / n:F1}), contacts {f.Contacts[half] / n:F1}, " +
                                  $"substep {f.LibraryWorld(half, Jitter2.World.Timings.Solve) / n / PhysicsWorld.Substeps:F1} us");
                // Kinds holds counts summed over the ride, so they too are divided by the steps:
                // 6000 sightings in 2000 steps print as 3.0. Only the eight commonest kinds are
                // shown.
                Console.WriteLine($"  {"",-13} live pairs by kind: " + string.Join(", ", f.Kinds[half].OrderByDescending(kv => kv.Value).Take(8)
                    .Select(kv => $"{kv.Key} {kv.Value / (double)n:F1}")));
            }
        }
    }

    private sealed class Figures
    {
        /// <summary>
        /// FinishStep stays at -1 when the ride never finishes, and is printed that way.
        /// </summary>
        public int Bodies, Statics, Shapes, StaticShapes, Triangles, Constraints, FinishStep = -1;
        /// <summary>
        /// Index 0 is riding and index 1 after the finish, here and in the arrays below. They hold
        /// sums over the steps, never means.
        /// </summary>
        public readonly int[] Steps = new int[2];
        public readonly double[] StepUs = new double[2], LibraryUs = new double[2], Awake = new double[2], ActiveProxies = new double[2],
            Refitted = new double[2], Pairs = new double[2], LivePairs = new double[2], Contacts = new double[2];
        public readonly double[][] World = [new double[(int)Jitter2.World.Timings.Last], new double[(int)Jitter2.World.Timings.Last]];
        public readonly double[][] Tree = [new double[(int)DynamicTree.Timings.Last], new double[(int)DynamicTree.Timings.Last]];
        public readonly Dictionary<string, long>[] Kinds = [new(), new()];
        public double LibraryWorld(int half, Jitter2.World.Timings t) => World[half][(int)t];
    }

    /// <summary>
    /// Returns the sums of one ride. Each call has its own temporary data directory, so nothing
    /// saved by an earlier ride can change this one, and the directory is deleted even when the
    /// ride throws.
    /// </summary>
    private static Figures Ride(ControlScript script, int scene, bool placeholder)
    {
        var dir = Directory.CreateTempSubdirectory("tt-physics-profile-").FullName;
        var f = new Figures();
        try
        {
            var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = scene }, windowed: false);
            host.Debug.Echo = false;
            if (placeholder)
            {
                // Has to come before Start, which brings the scene up; the skeleton is built first
                // because the track is laid on it.
                host.Scenes.Register(scene, "Level_01", s =>
                {
                    var skeleton = LevelSkeletonBuilder.Build(s, 1);
                    PlaceholderTrack.Build(s, skeleton);
                });
            }
            host.Start(scene);
            var physics = host.ActiveScene!.Physics;
            // The engine adds one entry per step, in Stopwatch ticks. The list is set after Start,
            // so it covers only the steps of the frames run below.
            var times = physics.StepTimes = new List<long>();
            var world = physics.World;
            var tree = world.DynamicTree;
            var player = new ScriptPlayer(script);
            long frames = 0;
            // The handler captures the variable, not its value, so it sees the loop's current
            // frame: at frame 90 the player applies events up to 1.5 s.
            host.FrameStarting += () => player.Apply(host, frames / 60.0);
            // Thirty seconds past the last event, in frames: a last event at 40 s gives 4200. The
            // script needs at least one event, or the index throws.
            var end = (long)((script.Events[^1].Time + 30) * 60);
            // A scene may have no ghost rider; the whole ride then counts as riding.
            var ghost = host.ActiveScene.FindObjectOfType<TorqueTrails.Game.GhostRider>();
            for (; frames < end; frames++)
            {
                var before = times.Count;
                host.RunFrame(GameHost.HeadlessFrame);
                // Frames come at 60 a second and steps at 50, so some frames take no step. Reading
                // the counters on those would add the previous step's figures a second time.
                if (times.Count == before) continue;
                var finished = ghost?.Finished == true;
                var half = finished ? 1 : 0;
                if (finished && f.FinishStep < 0) f.FinishStep = times.Count;
                f.Steps[half]++;
                f.StepUs[half] += times[^1] * 1e6 / Stopwatch.Frequency;
                for (var i = 0; i < f.World[half].Length; i++)
                {
                    // The library reports milliseconds for its latest step; the sums are kept in
                    // microseconds.
                    var ms = world.DebugTimings[i];
                    f.World[half][i] += ms * 1000;
                    f.LibraryUs[half] += ms * 1000;
                }
                // Tree stages are printed apart and are not added to LibraryUs.
                for (var i = 0; i < f.Tree[half].Length; i++) f.Tree[half][i] += tree.DebugTimings[i] * 1000;
                f.Refitted[half] += tree.UpdatedProxyCount;
                f.Pairs[half] += tree.HashSetInfo.Count;
                f.Contacts[half] += world.RawData.ActiveContacts.Length;
                f.Awake[half] += world.RawData.ActiveRigidBodies.Length;
                var active = 0;
                foreach (var p in tree.Proxies) if (tree.IsActive(p)) active++;
                f.ActiveProxies[half] += active;
                // Walks the pairs after the step has been timed, so the counting adds nothing to
                // StepUs.
                tree.EnumerateOverlaps((a, b) =>
                {
                    if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return;
                    // A pair with both bodies asleep is held in the table but is not counted as
                    // live.
                    if (!sa.RigidBody.IsActive && !sb.RigidBody.IsActive) return;
                    f.LivePairs[half]++;
                    var ka = Kind(physics, sa);
                    var kb = Kind(physics, sb);
                    // Puts the two names in ordinal order, so that a pair has one key whichever
                    // shape comes first: "static triangle" with "sphere" gives "sphere-static
                    // triangle" both ways round.
                    var key = string.CompareOrdinal(ka, kb) > 0 ? kb + "-" + ka : ka + "-" + kb;
                    f.Kinds[half][key] = f.Kinds[half].GetValueOrDefault(key) + 1;
                }, false);
            }
            // The census is taken once, at the end of the ride, and must come before Shutdown
            // while the world still stands.
            foreach (var b in world.RigidBodies)
            {
                f.Bodies++;
                var isStatic = b.MotionType == MotionType.Static;
                if (isStatic) f.Statics++;
                foreach (var s in b.Shapes)
                {
                    f.Shapes++;
                    if (isStatic) f.StaticShapes++;
                    if (s is TriangleShape) f.Triangles++;
                }
            }
            f.Constraints = world.RawData.Constraints.Length + world.RawData.SmallConstraints.Length;
            host.Shutdown();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        return f;
    }

    /// <summary>
    /// Builds a label such as "trigger static box". A dynamic body gets no motion word, and a
    /// transformed shape is named after the shape it wraps.
    /// </summary>
    private static string Kind(PhysicsWorld physics, RigidBodyShape s)
    {
        var trigger = physics.IsTriggerShape(s) ? "trigger " : "";
        var motion = s.RigidBody.MotionType switch { MotionType.Static => "static ", MotionType.Kinematic => "kinematic ", _ => "" };
        var shape = s switch
        {
            TriangleShape => "triangle",
            BoxShape => "box",
            SphereShape => "sphere",
            CapsuleShape => "capsule",
            TransformedShape t => t.OriginalShape switch { BoxShape => "box", SphereShape => "sphere", CapsuleShape => "capsule", _ => "shape" },
            PointCloudShape => "hull",
            _ => s.GetType().Name,
        };
        return trigger + motion + shape;
    }
}
