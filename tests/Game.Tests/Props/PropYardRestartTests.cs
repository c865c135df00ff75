using System.Numerics;
using TorqueTrails.Content;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Props;

/// <summary>
/// The yard ridden on the throttle with real physics: every prop the bike passes goes off, the props behind the
/// ride plane are in the follow camera's frame as the bike passes them, and a restart from the start, from
/// checkpoint 0 or from checkpoint 1 (the mine's crash) puts every prop back as the yard's row says.
/// </summary>
public class PropYardRestartTests
{
    private static float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>How each prop shows that it went off, given its subject and where it was placed.</summary>
    private static bool Fired(string name, SceneObject o, Vector3 home, Quaternion homeRotation)
    {
        var p = o.Transform.Position;
        var rb = o.GetComponent<Rigidbody>();
        return name switch
        {
            "wind" => o.GetComponent<WIndScript>()!.isFlowing,
            "sliding ramp" or "ramp translation" => p.X < home.X - 1,
            "ramp translation moon" or "script effect" or "push platform" => p.X > home.X + 1,
            "sliding log" => p.X > home.X + 0.5f,
            "lift" => p.Y > home.Y + 1,
            "turning wheel" or "swinging beam" or "swinging lamp" or "see-saw" => Angle(o.Transform.Rotation, homeRotation) > 5,
            "loose plank" => Vector3.Distance(p, home) > 0.1f || Angle(o.Transform.Rotation, homeRotation) > 3,
            "falling ramp" => rb!.UseGravity,
            "animation play" => Angle(o.Transform.Rotation, homeRotation) > 30,
            // Asked to play its pan again in every frame, once it has been up for a while.
            "camera panner" => o.GetComponent<Animator>() is { CurrentState: "camAnim", StateTime: < 0.05f },
            "effect pair" => o.GetComponent<EffectPlayScript>()!.psys.All(e => e is { IsPlaying: true }),
            "breaking plank" => !o.GetComponent<BoxCollider>()!.Enabled,
            "touch surface" => o.GetComponent<MeshRenderer>()!.Material.Emission > 0.3f,
            "mine" => !o.GetComponent<BoxCollider>()!.Enabled,
            _ => rb!.UseGravity && p.Y < home.Y - 1, // the hanging ones
        };
    }

    public static TheoryData<int> Checkpoints => new() { -1, 0, 1 };

    [Theory]
    [MemberData(nameof(Checkpoints))]
    public void Every_prop_passed_goes_off_in_frame_and_a_restart_puts_it_back(int checkpoint)
    {
        PropYard.Parts? yard = null;
        var host = new GameHost();
        host.Scenes.Register(0, "PropYard", s => yard = PropYard.Build(s));
        host.Start(0);
        var player = new ScriptPlayer(ControlScript.Parse("0.1 click GoButton\n0.3 press accelerate\n"));
        host.FrameStarting += () => player.Apply(host, (host.Time.FrameCount - 1) / 60.0);
        var y = yard!;
        var scene = host.ActiveScene!;
        var manager = y.Skeleton.Manager;
        var tp = PropKit.Lists(scene);
        var start = y.All.ToDictionary(p => p.Name, p => (p.Subject.Transform.Position, p.Subject.Transform.Rotation));
        var fired = new HashSet<string>();
        var outOfFrame = new List<string>();
        float BikeX() => LevelTwoManager.BodyOf(manager.currentObjectInstance)?.Position.X ?? float.NaN;

        // Ride to just short of the next checkpoint, or into the mine past checkpoint 1.
        var stopX = checkpoint switch { -1 => 58f, 0 => 148f, _ => float.MaxValue };
        SceneObject? wreck = null;
        var done = host.RunUntil(() =>
        {
            var x = BikeX();
            wreck ??= manager.currentObjectInstance;
            foreach (var p in y.All)
            {
                if (x > p.PassX - 30 && Fired(p.Name, p.Subject, start[p.Name].Position, start[p.Name].Rotation)) fired.Add(p.Name);
                if (p.Subject.Transform.Position.Z > 3 && MathF.Abs(x - p.PassX) < 1 && !InFrame(scene, p.Subject.Transform.Position)) outOfFrame.Add($"{p.Name} at bike x {x:0.0}");
            }
            return x >= stopX || !y.Mine.Root.GetComponent<BoxCollider>()!.Enabled;
        }, 60 * 60);
        Assert.True(done, $"the ride stalled at x = {BikeX():0.0}");
        // Everything passed a few metres back has had time to show it went off.
        var passed = y.All.Where(p => p.PassX < (checkpoint == 1 ? PropYard.MineX + 4 : stopX) - 4).Select(p => p.Name).ToArray();
        Assert.Equal(manager.currentCheckpointindex, checkpoint);
        Assert.Empty(passed.Except(fired));
        Assert.Empty(outOfFrame.Distinct());

        if (checkpoint < 1)
        {
            scene.FindObjectOfType<Fall>()!.FallFunc();
            // Bike and rider stopped where they fell, so neither can tumble on into the next checkpoint's zone.
            host.RunHeadless(1);
            foreach (var part in new[] { manager.currentObjectInstance, manager.currentbikerObject })
                foreach (var rb in part!.GetComponentsInChildren<Rigidbody>(includeInactive: true)) rb.IsKinematic = true;
        }
        Assert.True(host.RunUntil(() => manager.currentObjectInstance != wreck, 60 * 5), "no restart");
        var at = checkpoint < 0 ? y.Skeleton.Start.Transform.Position : y.Checkpoints[checkpoint].Transform.Position;
        Assert.Equal(at.X, BikeX(), 0.5f);

        // Put back on the real bodies: pose, rest, locks and gravity as placed; every zone armed; the mine back.
        for (var i = 0; i < tp.triggerObjects.Length; i++)
        {
            var o = tp.triggerObjects[i]!;
            var home = tp.triggerPositions[i]!;
            Assert.True(Vector3.Distance(home.Position, o.Transform.Position) < 1e-3f, $"{o.Name} ({i}) at {o.Transform.Position}, home {home.Position}");
            var rb = o.GetComponent<Rigidbody>()!;
            if (rb.IsKinematic) continue;
            Assert.True(Angle(home.Rotation, o.Transform.Rotation) < 0.01f, $"{o.Name} ({i}) turned");
            Assert.Equal(Vector3.Zero, rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
            var name = y.All.First(p => p.Subject == o).Name;
            Assert.Equal(PlacedLocks(name), rb.Constraints);
            Assert.Equal(name is "sliding log" or "swinging beam" or "see-saw" or "loose plank", rb.UseGravity);
        }
        Assert.All(tp.triggerColliders, c => Assert.True(c!.SceneObject.ActiveSelf, $"{c.SceneObject.Name} not armed"));
        var mine = y.Mine.Root;
        Assert.True(mine.ActiveSelf && mine.GetComponent<BoxCollider>()!.Enabled && mine.GetComponent<MeshRenderer>()!.Enabled, "the mine is not back");
        Assert.True(y.Plank.Root.GetComponent<BoxCollider>()!.Enabled, "the plank is not whole again");

        // And they go off again: a hung prop held by the restore drops at its trigger's next entry.
        if (checkpoint == 1)
        {
            var drop = tp.triggerColliders[6]!.GetComponent<BarrelsGravity>()!;
            Hooks.TriggerEnter(drop);
            host.RunHeadless(60);
            Assert.All(y.Barrels, b => Assert.True(b.Transform.Position.Y < 3f, $"{b.Name} hung on at {b.Transform.Position}"));
        }
    }

    private static RigidbodyConstraints PlacedLocks(string name) => name switch
    {
        "sliding log" => PropKit.SlideX,
        "swinging beam" => PropKit.SwingX,
        "see-saw" => PropKit.TipZ,
        _ when name.StartsWith("sphere fall", StringComparison.Ordinal) => RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionX
            | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY),
        "bottom trigger" => RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX),
        _ => PropKit.Planar,
    };

    /// <summary>Whether a point is inside the main camera's view (vertical field of view, a 16:9 screen).</summary>
    private static bool InFrame(Scene scene, Vector3 point)
    {
        var cam = Camera.MainOf(scene)!;
        var t = cam.Transform;
        var d = point - t.Position;
        var ahead = Vector3.Dot(d, t.Forward);
        if (ahead <= cam.Near) return false;
        var half = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return MathF.Abs(Vector3.Dot(d, t.Up)) <= half * ahead && MathF.Abs(Vector3.Dot(d, t.Right)) <= half * 16f / 9f * ahead;
    }
}
