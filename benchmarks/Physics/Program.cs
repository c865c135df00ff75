/*
 * Times the engine's physics step, first in a synthetic scene and then in real levels. Main either
 * hands over to LevelProfile for the "levels" argument, or calls Measure twice, once cold and once
 * for the reported steady state, and then RealLevels. Measure has LevelLike build the scene, lets
 * it settle, and then drives the bike and steps the physics directly, without the rest of a frame.
 * Two bare library worlds are timed at the end of the report, to show what the engine adds.
 */
using System.Diagnostics;
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.PhysicsBench;

/// <summary>
/// Cost of one physics step in a level-like scene: a five-body bike on hinges and springs riding a strip,
/// a twelve-bone ragdoll lying on it, thirty props and a few hundred static ground shapes.
/// Run in Release: dotnet run -c Release --project benchmarks/Physics [-- steps [substeps,velocity,relax]]
/// </summary>
public static class Program
{
    /// <summary>The same five-body bike in a bare Jitter2 world (no engine around it), for comparison.</summary>
    private static double BareBikeStep()
    {
        // Takes its substeps and iterations from PhysicsWorld, not from the command line's solver
        // argument. Deactivation is off so that the bike can't fall asleep and make the step look
        // cheaper.
        using var w = new Jitter2.World
        {
            SubstepCount = PhysicsWorld.Substeps,
            SolverIterations = (PhysicsWorld.VelocityIterations, PhysicsWorld.RelaxIterations),
            AllowDeactivation = false,
        };
        var g = w.CreateRigidBody();
        g.AddShape(new Jitter2.Collision.Shapes.BoxShape(1000, 1, 10));
        // The box is 1 m high, so a centre at -0.5 puts its top at y = 0. The wheels below, at
        // 0.34 with a radius of 0.34, start just touching it.
        g.Position = new Jitter2.LinearMath.JVector(0, -0.5f, 0);
        g.MotionType = Jitter2.Dynamics.MotionType.Static;
        // A radius of zero asks for the frame box instead of a sphere. PlaneXY keeps each body in
        // the riding plane, as the frozen axes in LevelLike.Part do.
        Jitter2.Dynamics.RigidBody B(float x, float y, float r)
        {
            var b = w.CreateRigidBody();
            if (r > 0) b.AddShape(new Jitter2.Collision.Shapes.SphereShape(r)); else b.AddShape(new Jitter2.Collision.Shapes.BoxShape(0.6f, 0.36f, 0.24f));
            b.Position = new Jitter2.LinearMath.JVector(x, y, 0);
            b.AllowedMotion = Jitter2.Dynamics.MotionAxes.PlaneXY;
            return b;
        }
        var body = B(0, 0.74f, 0);
        // Each pass adds a fork and a wheel, which with the body makes five bodies. The fork
        // slides on the body and the wheel turns on the fork; with no drive on either joint there
        // is no suspension spring here.
        foreach (var x in new[] { -0.66f, 0.7f })
        {
            var fork = B(x, 0.34f, 0.05f);
            _ = new Jitter2.Dynamics.Constraints.PrismaticJoint(w, body, fork, fork.Position, Jitter2.LinearMath.JVector.UnitY, Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-0.04f, 0.14f), Jitter2.Dynamics.Constraints.JointDrive.None, true);
            var wheel = B(x, 0.34f, 0.34f);
            _ = new Jitter2.Dynamics.Constraints.HingeJoint(w, fork, wheel, wheel.Position, Jitter2.LinearMath.JVector.UnitZ, Jitter2.Dynamics.Constraints.AngularLimit.Full, Jitter2.Dynamics.Constraints.JointDrive.None);
        }
        // Untimed steps first, for the JIT and for the bike to settle. The mean then comes from
        // 2000 steps together: 50 ms in all would be 25 us a step.
        for (var i = 0; i < 300; i++) w.Step(Time.FixedStep, false);
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < 2000; i++) w.Step(Time.FixedStep, false);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / 2000;
    }

    public static int Main(string[] args)
    {
        // The game's ride controls, before any script is read.
        TorqueTrails.Game.RideControls.Register();
        if (args.Length > 0 && args[0] == "levels")
        {
            // Needs the repository's root for the replays, so this mode has to run from a build
            // inside the repository.
            LevelProfile.Run(RepositoryRoot()!);
            return 0;
        }
        // A missing, unreadable, zero or negative count falls back to 3000 steps.
        var steps = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        // Three whole numbers in the order substeps, velocity, relax. Measure reads all three, so
        // a shorter list throws there.
        var solver = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : null;
        // The first pass runs while the JIT is still compiling and recompiling the hot paths (what the first
        // seconds of the first level in a session cost); the second, on a freshly built scene, is the
        // steady state a player is in for the rest of the session, and the one the budget is about.
        var cold = Measure(steps, solver, report: false);
        // Leaves the runtime time to finish background recompilation before the steady-state pass.
        Thread.Sleep(500);
        Console.WriteLine($"first pass in a fresh process (JIT warming up): mean {cold.Mean:F1} us  p50 {cold.P50:F1} us");
        Measure(steps, solver, report: true);
        RealLevels();
        return 0;
    }

    /// <summary>The committed replays of real levels, ridden headless as the command line does; the second ride is timed.</summary>
    private static void RealLevels()
    {
        var rootPath = RepositoryRoot();
        // Outside the repository there are no replays to find, so this section is left out and the
        // figures already printed stand.
        if (rootPath == null) return;
        var root = new DirectoryInfo(rootPath);
        Console.WriteLine("real levels, riding the committed replays (steady state: each ridden once before):");
        foreach (var (file, level) in new[] { ("level01-3stars.txt", 1), ("level09.txt", 9), ("level17.txt", 17) })
        {
            var path = Path.Combine(root.FullName, "replays", file);
            if (!File.Exists(path)) continue;
            var script = ControlScript.Parse(File.ReadAllText(path));
            // Each pass puts a new list here, so only the second ride's steps are left when the
            // loop ends.
            List<long> times = null!;
            var bodies = 0;
            for (var pass = 0; pass < 2; pass++)
            {
                var dir = Directory.CreateTempSubdirectory("tt-physics-bench-").FullName;
                try
                {
                    // Scene numbers are one above level numbers, here and in Start.
                    var host = TorqueTrails.App.AppHost.Create(new TorqueTrails.App.AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
                    host.Debug.Echo = false;
                    host.Start(level + 1);
                    var physics = host.ActiveScene!.Physics;
                    // Set after Start, so the list holds the steps of the replay's frames and none
                    // from bringing the scene up.
                    times = physics.StepTimes = new List<long>();
                    var player = new ScriptPlayer(script);
                    long frames = 0;
                    // The captured counter advances with the loop below, which gives the player
                    // the game time of the frame about to run.
                    host.FrameStarting += () => player.Apply(host, frames / 60.0);
                    // The replay's own length: it ends a few seconds after the finish.
                    var end = (long)(script.Events[^1].Time * 60) + 60;
                    for (; frames < end; frames++) host.RunFrame(GameHost.HeadlessFrame);
                    bodies = physics.World.RigidBodies.Count;
                }
                finally
                {
                    Directory.Delete(dir, true);
                }
            }
            // Ticks become microseconds, sorted so that a percentile is a plain index: of 1000
            // steps, p50 is entry 500 and p99 entry 990. At least one step must have been taken.
            var us = times.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(x => x).ToArray();
            Console.WriteLine($"  level {level,2} ({file}): {us.Length} steps, {bodies} bodies  mean {us.Average():F1} us  p50 {us[us.Length / 2]:F1} us  p99 {us[(int)(us.Length * 0.99)]:F1} us");
        }
    }

    /// <summary>
    /// Climbs from the binary's directory to the first one that holds the solution file; null when
    /// it reaches the top of the drive without finding it.
    /// </summary>
    private static string? RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "TorqueTrails.slnx"))) root = root.Parent;
        return root?.FullName;
    }

    /// <summary>
    /// Builds a new host and scene on each call, so the second pass starts from the same state as
    /// the first and differs only in how warm the code is. Without report it returns the mean and
    /// median and prints nothing.
    /// </summary>
    private static (double Mean, double P50) Measure(int steps, int[]? solver, bool report)
    {
        var host = new GameHost();
        LevelLike? level = null;
        // The scene is built by Start, not here, so level stays null until then.
        host.Scenes.Register(0, "Bench", s => level = LevelLike.Build(s));
        host.Start(0);
        var scene = host.ActiveScene!;
        var physics = scene.Physics;
        // Set before the settling frames, so that the scene comes to rest under the same solver
        // settings it is measured with.
        if (solver != null) physics.Solver = (solver[0], solver[1], solver[2]);

        // Warm up the JIT and let the ragdoll and props settle on the ground.
        for (var i = 0; i < 250; i++) host.RunFrame(Time.FixedStep);

        // The arrays are made before the allocation counter is read, so they don't show up in the
        // bytes per step.
        var samples = new double[steps];
        var jitter = new double[12];
        var bridge = new double[steps];
        // Fetched once and read after each step, which works because the world refills the same
        // storage.
        var timings = physics.World.DebugTimings;
        var alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var gc0 = GC.CollectionCount(0);
        for (var i = 0; i < steps; i++)
        {
            // Outside the timer: the throttle and the drift check are not part of the step's
            // figure.
            level!.Drive();
            var t0 = Stopwatch.GetTimestamp();
            // Step and DispatchEvents are timed together, since contact and trigger callbacks are
            // part of what a step costs the game.
            physics.Step(Time.FixedStep);
            physics.DispatchEvents();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
            var inside = 0.0;
            // Bounded by both lengths, so a library with more stages than the twelve slots can't
            // run past the array.
            for (var k = 0; k < Math.Min(jitter.Length, timings.Length); k++)
            {
                jitter[k] += timings[k] * 1000.0;
                inside += timings[k] * 1000.0;
            }
            // What is left after the library's own stages is the engine's share: 80 us measured
            // with 65 us inside gives 15.
            bridge[i] = samples[i] - inside;
        }
        // Whole bytes per step, rounded down, on this thread only. The loop's Drive calls are
        // counted too.
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / steps;
        var gcs = GC.CollectionCount(0) - gc0;

        // The two arrays are sorted separately, so from here on the same index no longer means the
        // same step.
        Array.Sort(samples);
        Array.Sort(bridge);
        // Needs the sorted samples. Of 3000, P(0.5) is entry 1500; the clamp keeps a q of 1 on the
        // last entry.
        double P(double q) => samples[Math.Min(samples.Length - 1, (int)(q * samples.Length))];
        if (!report)
        {
            host.Shutdown();
            return (samples.Average(), P(0.5));
        }
        // Read back from the world, so the report shows the settings in force whether or not the
        // command line gave any.
        var (sub, vel, relax) = physics.Solver;
        Console.WriteLine($"physics step, level-like scene: {level!.Describe()}; {sub} substeps x ({vel} + {relax}) iterations");
        Console.WriteLine($"steady state: steps {steps}  mean {samples.Average():F1} us  p50 {P(0.5):F1} us  p99 {P(0.99):F1} us  max {samples[^1]:F1} us  (target < 100 us)");
        var names = Enum.GetNames<Jitter2.World.Timings>();
        // Stages that average under 0.5 us a step are left out.
        Console.WriteLine("  inside Jitter2 (mean us): " + string.Join("  ",
            Enumerable.Range(0, Math.Min(names.Length, timings.Length)).Where(k => jitter[k] / steps >= 0.5).Select(k => $"{names[k]} {jitter[k] / steps:F1}")));
        Console.WriteLine($"  outside Jitter2 (the engine's bridge: sync, forces, locks, write-back, contacts, events): p50 {bridge[steps / 2]:F1} us");
        // The first field of /proc/loadavg is the one-minute load average. The file exists on
        // Linux, so the report has to run there.
        Console.WriteLine($"  allocated {alloc} B/step, gen0 collections {gcs}; machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cpus");
        // Kinematic bodies count as moving ones here; only static ones are left out.
        var awake = physics.World.RigidBodies.Count(b => b.IsActive && b.MotionType != Jitter2.Dynamics.MotionType.Static);
        // Setting BENCH_AWAKE to any value lists the awake bodies by name, to find what keeps the
        // scene from going to sleep.
        if (Environment.GetEnvironmentVariable("BENCH_AWAKE") != null)
            Console.WriteLine(string.Join(" ", physics.World.RigidBodies.Where(b => b.IsActive && b.MotionType != Jitter2.Dynamics.MotionType.Static).Select(b => (b.Tag as PhysicsBody)?.Transform.SceneObject.Name)));
        var (pairSlots, pairs) = physics.World.DynamicTree.HashSetInfo;
        Console.WriteLine($"  broad phase: {pairs} candidate pairs in a table of {pairSlots} slots");
        Console.WriteLine($"  bodies awake at the end: {awake} of {physics.World.RigidBodies.Count(b => b.MotionType != Jitter2.Dynamics.MotionType.Static)} moving ones");
        Console.WriteLine($"  final state checksum {level.Checksum():X16} (equal across runs when stepping replays to the bit)");
        Console.WriteLine($"  bike after {steps * Time.FixedStep:F0} s: x {level.BikeBody.Position.X:F1} m, |z| max {level.MaxBikeZ * 100:F3} cm, upright {level.Upright}");
        // Both reference worlds run only now, after the engine's figures have been taken.
        Console.WriteLine($"  reference, bare Jitter2 without the engine: an empty world {EmptyWorldStep():F1} us/step, the five-body bike alone on a box {BareBikeStep():F1} us/step");
        return (samples.Average(), P(0.5));
    }

    /// <summary>The library's fixed cost per step (it sweeps its pair table even when nothing moves).</summary>
    private static double EmptyWorldStep()
    {
        // No bodies at all: 200 untimed steps, then the mean of 5000.
        using var w = new Jitter2.World { SubstepCount = PhysicsWorld.Substeps, AllowDeactivation = false };
        for (var i = 0; i < 200; i++) w.Step(Time.FixedStep, false);
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < 5000; i++) w.Step(Time.FixedStep, false);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / 5000;
    }
}

/// <summary>The scene under test.</summary>
public sealed class LevelLike
{
    private readonly Scene _scene;
    /// <summary>
    /// Filled by Part and read by Drive, which watches each part for drift out of the riding plane.
    /// </summary>
    private readonly List<Transform> _bikeParts = new();
    private Rigidbody _rearWheel = null!;
    /// <summary>
    /// Counts each triangle of the track as a shape of its own, and each ledge box as one.
    /// </summary>
    private int _staticShapes;
    /// <summary>
    /// Only objects with a Rigidbody: 5 in the bike, 12 in the ragdoll and 30 props make 47. Ledges
    /// and trigger zones are not in it.
    /// </summary>
    private int _bodies;

    private LevelLike(Scene scene) => _scene = scene;

    public Transform BikeBody { get; private set; } = null!;
    /// <summary>
    /// The largest distance from z = 0 seen so far on any bike part. Z is frozen on them, so growth
    /// here means the solver is letting the constraint slip.
    /// </summary>
    public float MaxBikeZ { get; private set; }
    /// <summary>
    /// True while the bike leans less than 60 degrees from vertical, whose cosine is 0.5.
    /// </summary>
    public bool Upright => BikeBody.Up.Y > 0.5f;

    /// <summary>
    /// The one way to get an instance, since Drive and Describe rely on what these four calls set
    /// up. The bike's wheels start 0.26 m above the flat ground, so it drops onto its suspension
    /// while Measure lets the scene settle.
    /// </summary>
    public static LevelLike Build(Scene scene)
    {
        var l = new LevelLike(scene);
        l.Ground();
        l.Bike(new Vector3(0, 0.6f, 0));
        l.Ragdoll(new Vector3(12, 0.3f, 0));
        l.Props();
        return l;
    }

    /// <summary>FNV-1a over the bit patterns of every body's pose.</summary>
    public ulong Checksum()
    {
        // The hash depends on the order in which the bodies are found as well as on their poses,
        // so two runs compare only if they build the scene alike.
        var h = 14695981039346656037UL;
        foreach (var rb in _scene.FindObjectsOfType<Rigidbody>())
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Mixes in a float's 32 bits at once, not byte by byte, and the product wraps at
                // 64 bits. Working on bits makes the smallest rounding difference show.
                h ^= (uint)BitConverter.SingleToInt32Bits(f);
                h *= 1099511628211UL;
            }
        }
        return h;
    }

    public string Describe() => $"{_bodies} bodies, {_staticShapes} static ground shapes";

    /// <summary>Throttle as the game gives it: an angular impulse on the rear wheel every step.</summary>
    public void Drive()
    {
        // At 50 steps a second this is 0.12 per step, the same as a steady torque of 6. The minus
        // sign rolls the wheel towards +x, along the track. A fallen bike gets no throttle.
        if (Upright) _rearWheel.AddTorque(new Vector3(0, 0, -6f * Time.FixedStep), ForceMode.Impulse);
        foreach (var t in _bikeParts) MaxBikeZ = MathF.Max(MaxBikeZ, MathF.Abs(t.Position.Z));
    }

    private void Ground()
    {
        // A gently rolling strip 600 m long, one triangle pair per 2 m, plus boxes for ledges and walls.
        var profile = new List<Vector2>();
        // Flat up to x = 18, then a sine of 0.4 m with a wave about 63 m long. The sine is already
        // at 0.36 when it begins at x = 20, so the first segment is a short ramp.
        for (var x = -20; x <= 580; x += 2) profile.Add(new Vector2(x, x < 20 ? 0 : 0.4f * MathF.Sin(x * 0.1f)));
        var (v, i) = MeshCollider.Strip(profile, 4f);
        var strip = _scene.CreateObject("Track");
        strip.AddComponent<MeshCollider>().SetMesh(v, i);
        // Three indices make a triangle.
        _staticShapes += i.Length / 3;
        for (var k = 0; k < 150; k++)
        {
            var o = _scene.CreateObject("Ledge" + k);
            // Rows at three depths on alternating sides. The highest tops are at y = -1, under the
            // track's lowest point of -0.4, so they load the broad phase without getting in the
            // bike's way.
            o.Transform.Position = new Vector3(-15 + k * 4f, -1.5f - (k % 3), (k % 2 == 0) ? 2.5f : -2.5f);
            o.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 1);
            _staticShapes++;
        }
    }

    /// <summary>
    /// Makes one body of the bike, placed relative to the parent, and records it for the drift
    /// check and the body count. Bodies made some other way would be missing from both.
    /// </summary>
    private Rigidbody Part(string name, SceneObject parent, Vector3 local, float mass, Vector3 inertia)
    {
        var o = _scene.CreateObject(name, parent);
        o.Layer = _scene.Host.Layers.NameToLayer("Motorcycle");
        o.Transform.LocalPosition = local;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.InertiaTensor = inertia;
        // Leaves movement in x and y and rotation about z, which keeps the bike upright sideways
        // without any balancing.
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        rb.MaxAngularVelocity = 30f;
        _bikeParts.Add(o.Transform);
        _bodies++;
        return rb;
    }

    private void Bike(Vector3 at)
    {
        var layers = _scene.Host.Layers;
        var bike = layers.NameToLayer("Motorcycle");
        // The parts overlap where they are joined, so without this they would push each other
        // apart. The next rule lets the bike ride through the ragdoll lying in its path at x = 12.
        layers.IgnoreLayerCollision(bike, bike);
        layers.IgnoreLayerCollision(bike, layers.NameToLayer("Ragdoll"));
        var root = _scene.CreateObject("Motorcycle");
        root.Transform.Position = at;

        var body = Part("Body", root, new Vector3(0, 0.4f, 0), 9f, new Vector3(0.5f, 0.9f, 0.9f));
        var frame = body.SceneObject.AddComponent<BoxCollider>();
        frame.Size = new Vector3(0.6f, 0.36f, 0.24f);
        body.SceneObject.AddComponent<ConstantForce>();
        BikeBody = body.Transform;
        // A trigger box above the frame. As a child of the body it travels with the bike, so its
        // overlaps change as it rides.
        var sensor = _scene.CreateObject("Sensor", body.SceneObject);
        var sc = sensor.AddComponent<BoxCollider>();
        sc.IsTrigger = true;
        sc.Center = new Vector3(0, 0.7f, 0);
        sc.Size = new Vector3(0.5f, 0.8f, 0.36f);

        // Builds the chain from body to fork to wheel on each side: the slider ties the fork to
        // the body, the hinge ties the wheel to the fork.
        foreach (var (side, x) in new[] { ("Rear", -0.66f), ("Front", 0.7f) })
        {
            var fork = Part(side + "Fork", root, new Vector3(x, 0, 0), 0.8f, new Vector3(0.02f, 0.02f, 0.02f));
            var slider = fork.SceneObject.AddComponent<SliderJoint>();
            slider.ConnectedBody = body;
            slider.Axis = Vector3.UnitY;
            // Suspension travel in metres along the slider's axis, with the spring and damper
            // below acting within it.
            slider.Limits = new JointLimits(-0.04f, 0.14f);
            slider.Spring = 3500f;
            slider.Damper = 200f;
            var wheel = Part(side + "Wheel", root, new Vector3(x, 0, 0), 5f, new Vector3(0.2f, 0.2f, 0.36f));
            // Raises the limit of 30 that Part has just set. With a radius of 0.34 m, 48 rad/s is
            // a rolling speed of about 16 m/s.
            wheel.MaxAngularVelocity = 48f;
            var tyre = wheel.SceneObject.AddComponent<SphereCollider>();
            tyre.Radius = 0.34f;
            tyre.Material = new PhysicsMaterial(1f, 0.05f);
            var hinge = wheel.SceneObject.AddComponent<HingeJoint>();
            hinge.ConnectedBody = fork;
            hinge.Axis = Vector3.UnitZ;
            _scene.Physics.IgnoreCollision(tyre, frame);
            // Only the rear wheel is driven, and only it carries the contact listener.
            if (side == "Rear")
            {
                _rearWheel = wheel;
                wheel.SceneObject.AddComponent<Sensor>();
            }
        }
    }

    private void Ragdoll(Vector3 at)
    {
        // Lying on the ground, as after a crash: twelve capsules on cone- and twist-limited ball joints.
        var layer = _scene.Host.Layers.NameToLayer("Ragdoll");
        var root = _scene.CreateObject("Ragdoll");
        root.Transform.Position = at;
        // A quarter turn about z lays the figure down: local up becomes -x, so the head, 1.95 up,
        // ends at x = 10.05 and y = 0.3.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Rigidbody Bone(string name, Vector3 local, float radius, float height, float mass, Rigidbody? parent, float cone)
        {
            var o = _scene.CreateObject(name, root);
            o.Layer = layer;
            o.Transform.LocalPosition = local;
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = height;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = mass;
            _bodies++;
            // The pelvis has no parent and so no joint; it is the root the other bones hang from.
            if (parent != null)
            {
                var j = o.AddComponent<BallJoint>();
                j.ConnectedBody = parent;
                // Half a height up the bone's own axis. For a shin at 0.25 with height 0.4 that is
                // 0.45, exactly the lower end of its thigh.
                j.Anchor = new Vector3(0, height / 2, 0);
                j.TwistAxis = Vector3.UnitY;
                j.ConeAngle = cone;
                j.TwistLimits = new JointLimits(-20, 20);
            }
            return rb;
        }
        // Parents come first, because each later bone needs the body returned for the one it is
        // joined to.
        var pelvis = Bone("Pelvis", new Vector3(0, 1.0f, 0), 0.14f, 0.3f, 8, null, 0);
        var spine = Bone("Spine", new Vector3(0, 1.3f, 0), 0.12f, 0.3f, 7, pelvis, 25);
        var chest = Bone("Chest", new Vector3(0, 1.62f, 0), 0.14f, 0.34f, 9, spine, 20);
        Bone("Head", new Vector3(0, 1.95f, 0), 0.11f, 0.3f, 4, chest, 35);
        // The sign mirrors the limbs: four bones a side, and with the four above that makes
        // twelve.
        foreach (var s in new[] { -1f, 1f })
        {
            var upperArm = Bone("UpperArm" + s, new Vector3(0.3f * s, 1.55f, 0), 0.05f, 0.3f, 2, chest, 80);
            Bone("LowerArm" + s, new Vector3(0.3f * s, 1.25f, 0), 0.045f, 0.3f, 1.5f, upperArm, 70);
            var thigh = Bone("Thigh" + s, new Vector3(0.1f * s, 0.65f, 0), 0.07f, 0.4f, 6, pelvis, 60);
            Bone("Shin" + s, new Vector3(0.1f * s, 0.25f, 0), 0.055f, 0.4f, 4, thigh, 60);
        }
    }

    private void Props()
    {
        for (var k = 0; k < 30; k++)
        {
            var o = _scene.CreateObject("Prop" + k);
            var x = 20 + k * 6f;
            // Spaced 6 m apart from x = 20 to 194, at three heights so that they drop and settle,
            // and spread up to 0.8 m either side of the bike's line.
            o.Transform.Position = new Vector3(x, 1.5f + (k % 3) * 0.6f, (k % 5 - 2) * 0.4f);
            if (k % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.35f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 3f;
            // Props 9, 19 and 29 become kinematic, so forces and contacts don't move them.
            if (k % 10 == 9) rb.IsKinematic = true;
            _bodies++;
            // Five props, 0, 7, 14, 21 and 28, get a trigger zone around them, so that the bike's
            // ride produces trigger events. A zone has no Rigidbody and stays where it is.
            if (k % 7 == 0)
            {
                var zone = _scene.CreateObject("Zone" + k);
                zone.Transform.Position = new Vector3(x, 1, 0);
                var t = zone.AddComponent<BoxCollider>();
                t.IsTrigger = true;
                t.Size = new Vector3(2, 2, 4);
            }
        }
    }

    /// <summary>
    /// Sits on the rear wheel, so that ground contact has a callback to reach and DispatchEvents
    /// has real work to do in the timed step.
    /// </summary>
    private sealed class Sensor : Behaviour
    {
        public int Touches;
        protected internal override void OnCollisionStay(Collision collision) => Touches++;
    }
}
