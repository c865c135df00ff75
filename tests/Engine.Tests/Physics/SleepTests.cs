using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests.Physics;

/// <summary>Bodies at rest sleep; whatever game code does to one wakes it, and triggers keep seeing it.</summary>
public class SleepTests
{
    /// <summary>
    /// Reads the activity flag of the simulation's own body, so rb must already have one; the call
    /// throws while rb.Body is null.
    /// </summary>
    private static bool Asleep(Rigidbody rb) => !rb.Body!.Body.IsActive;

    private static (PhysicsScene Ps, SceneObject Ground, SceneObject Box, Rigidbody Rb) Resting()
    {
        var ps = new PhysicsScene();
        var ground = ps.Ground();
        // A unit box centred at 0.5 starts exactly on the ground's top face at 0, so there is no
        // fall to settle from.
        var (box, rb) = ps.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        ps.Steps(150);
        Assert.True(Asleep(rb), "a box left alone on the ground for three seconds sleeps");
        return (ps, ground, box, rb);
    }

    [Fact]
    public void ABoxLeftOnTheGroundSleepsStillAndKeepsItsContact()
    {
        var (ps, _, box, rb) = Resting();
        var log = box.AddComponent<EventLog>();
        var before = box.Transform.Position;
        ps.Steps(20);
        // Adding a behaviour is a component change and wakes it; it dozes off again without moving.
        ps.Steps(100);
        Assert.True(Asleep(rb));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(Vector3.Distance(before, box.Transform.Position) < 1e-3f);
        // Only the tail is checked, since waking may add other events earlier. With fewer than 50
        // lines Skip drops nothing and the count check below fails, so a body that stops reporting
        // contact while asleep is caught.
        var last = log.Lines.Skip(log.Lines.Count - 50).ToList();
        Assert.True(last.Count == 50 && last.All(l => l == "CollisionStay:Ground"), log.Summary());
    }

    /// <summary>
    /// Each name selects an action and an expected result in the test below. "unfrozen" acts before
    /// the first switch, and it shares the default result with "ground disabled", so a new name
    /// needs a branch in both switches.
    /// </summary>
    public static TheoryData<string> Wakers => new()
    {
        "velocity", "impulse", "force", "torque", "moved", "gravity off", "ground disabled", "unfrozen",
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void WhatGameCodeDoesToASleepingBodyTakesEffectAtOnce(string how)
    {
        var (ps, ground, box, rb) = Resting();
        if (how == "unfrozen")
        {
            // Frozen while asleep, then freed again: the lock change itself must not leave it stuck.
            var held = box.Transform.Position.Y;
            rb.Constraints = RigidbodyConstraints.FreezePositionY;
            ps.Steps(100);
            // With its support gone, only the frozen height keeps the box up, so the check below
            // tests the lock and not the ground.
            ground.GetComponent<BoxCollider>()!.Enabled = false;
            ps.Steps(100);
            Assert.True(MathF.Abs(box.Transform.Position.Y - held) < 1e-3f, "a frozen height holds");
            rb.Constraints = RigidbodyConstraints.None;
        }
        // Taken after the setup above and before any step, so the movement measured below comes
        // from the chosen action alone.
        var start = box.Transform.Position;
        var angle = box.Transform.Rotation;
        switch (how)
        {
            case "velocity": rb.Velocity = new Vector3(2, 0, 0); break;
            case "impulse": rb.AddForce(new Vector3(0, 6, 0), ForceMode.Impulse); break;
            // A plain force is applied anew before each of five steps, because it acts over time:
            // a net upward 30 on 1 kg for 0.1 s gives about 3 m/s.
            case "force": for (var i = 0; i < 5; i++) { rb.AddForce(new Vector3(0, 40, 0)); ps.Steps(1); } break;
            case "torque": rb.AddTorque(new Vector3(0, 5, 0), ForceMode.Impulse); break;
            case "moved": box.Transform.Position = start + new Vector3(0, 2, 0); break;
            // The small push makes the missing gravity visible: a weightless box with no speed
            // would stay where it was, just like one still asleep.
            case "gravity off": rb.UseGravity = false; rb.AddForce(new Vector3(0, 0.5f, 0), ForceMode.VelocityChange); break;
            case "ground disabled": ground.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // Long enough for each effect to show, yet short enough that the box is still awake for
        // the last check.
        ps.Steps(15);
        var p = box.Transform.Position;
        switch (how)
        {
            case "velocity": Assert.True(p.X > 0.3f, $"slid to {p.X}"); break;
            // An impulse of 6 on 1 kg gives 6 m/s: 1.8 m up in 0.3 s less 0.44 m of fall, so the
            // box ends near 1.86, well above its resting 0.5.
            case "impulse" or "force": Assert.True(p.Y > 0.8f, $"rose to {p.Y}"); break;
            // The dot product of two rotations is the cosine of half the angle between them, so
            // less than 0.99 means a turn of more than about 16 degrees.
            case "torque": Assert.True(Quaternion.Dot(angle, box.Transform.Rotation) < 0.99f, "turned"); break;
            // Placed at 2.5, it falls 0.44 m to about 2.06. The upper bound of 2.4 fails a box
            // left hanging where it was put.
            case "moved": Assert.InRange(p.Y, 0.5f, 2.4f); break;
            // At 0.5 m/s for 0.3 s the box rises 0.15 to 0.65; the 10 % margin allows 0.635 to
            // 0.665, which gravity would miss by far.
            case "gravity off": Assert.InRange(p.Y, 0.5f + 0.5f * 15 * Time.FixedStep * 0.9f, 0.5f + 0.5f * 15 * Time.FixedStep * 1.1f); break;
            // Free fall for 0.3 s drops it 0.44 m.
            default: Assert.True(p.Y < 0.15f, $"fell only to {p.Y}"); break;
        }
        Assert.False(Asleep(rb));
    }

    [Fact]
    public void AZoneKeepsSeeingABodyThatFellAsleepInsideIt()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var zone = ps.Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.AddComponent<EventLog>();
        var (box, rb) = ps.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        ps.Scene.FlushCreation();
        ps.Steps(200);
        Assert.True(Asleep(rb));
        Assert.Matches(@"^TriggerEnter:Box x1, TriggerStay:Box x199$", zoneLog.Summary());

        // A zone switched on around the sleeping box sees it come in.
        var late = ps.Trigger(new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), "Late");
        var lateLog = late.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(150);
        Assert.True(Asleep(rb));
        Assert.Matches(@"^TriggerEnter:Box x1, TriggerStay:Box x14[89]$", lateLog.Summary());

        // And hears it leave when it is carried off while asleep.
        box.Transform.Position = new Vector3(10, 0.5f, 0);
        ps.Steps(2);
        Assert.Equal("TriggerExit:Box", lateLog.Lines[^1]);
        Assert.True(zoneLog.Of("TriggerExit").Count() == 1, zoneLog.Summary());
    }
    [Fact]
    public void ATriggerSwitchedOffLeavesSleepingBodiesAsleepAndOneInsideItHearsItGo()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var far = ps.Trigger(new Vector3(20, 1, 0), new Vector3(2, 2, 2), "Far");
        var zone = ps.Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "Zone");
        var (box, rb) = ps.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        var boxLog = box.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(200);
        Assert.True(Asleep(rb));
        var before = box.Transform.Position;

        // A checkpoint passed far away: the box sleeps on where it lay.
        far.GetComponent<BoxCollider>()!.Enabled = false;
        ps.Steps(1);
        Assert.True(Asleep(rb), "woken by a trigger going away elsewhere");
        Assert.Equal("TriggerStay:Zone", boxLog.Lines.Last(l => l.StartsWith("Trigger", StringComparison.Ordinal)));

        // The zone it lies in goes away: it hears it leave, and sleeps on.
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        ps.Steps(3);
        Assert.True(Asleep(rb));
        Assert.Equal("TriggerExit:Zone", boxLog.Lines.Last(l => l.StartsWith("Trigger", StringComparison.Ordinal)));
        Assert.Equal(before, box.Transform.Position);
    }

    [Fact]
    public void ABodyFallenFarBelowEverythingSleepsUntilGameCodePutsItBack()
    {
        var ps = new PhysicsScene();
        // The world's lowest collider is this low shelf, not the ground the ball rolls off.
        ps.Ground(width: 4f);
        var shelf = ps.Scene.CreateObject("Shelf");
        shelf.Transform.Position = new Vector3(30, -10, 0);
        shelf.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        var (ball, rb) = ps.Ball(new Vector3(0, 0.5f, 0));
        rb.Velocity = new Vector3(4, 0, 0);
        var floor = -10.5f - PhysicsWorld.FallenDepth;
        for (var i = 0; i < 250 && !(rb.Body != null && Asleep(rb)); i++) ps.Steps(1);
        Assert.True(Asleep(rb), $"still falling at {ball.Transform.Position.Y}");
        // It fell past the shelf by the whole depth before it was stopped (within a step of it), then stays put.
        var where = ball.Transform.Position;
        Assert.InRange(where.Y, floor - 1.5f, floor);
        ps.Steps(100);
        Assert.Equal(where, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // Put back over the ground (as a restart does), it wakes, lands and rests there.
        ball.Transform.Position = new Vector3(0, 2, 0);
        ps.Steps(150);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
    }
}
