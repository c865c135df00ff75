/*
 * Checks joints by their motion: positions, angles and speeds measured over fixed steps are
 * compared with textbook values, such as a pendulum's period or a spring's sag, or with the
 * joint's limits. Pendulum, Hanging and Bike build a scene, flush its creation and return it ready
 * to step; the other tests build theirs inline. A limit acts only once it has been crossed, so
 * limit checks allow the motion of one solver substep on top, through SolverSlack for turns. The
 * bike tests then run sliders, hinges, wheels and a mesh track together.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests.Physics;

public class HingeTests
{
    /// <summary>A small heavy ball on a massless rod of length 1 hinged to the world at (0, 5, 0), about z.</summary>
    private static (PhysicsScene, SceneObject, Rigidbody, HingeJoint) Pendulum(float startDegrees)
    {
        var ps = new PhysicsScene();
        // The angle is measured from straight down: 0 puts the bob at (0, 4, 0), and 10 degrees at
        // about (0.17, 4.02, 0).
        var a = startDegrees * MathF.PI / 180f;
        var (bob, rb) = ps.Ball(new Vector3(MathF.Sin(a), 5 - MathF.Cos(a), 0), radius: 0.05f, mass: 1f, name: "Bob");
        // Drag would shrink the swing and slow a spinning body, and the expected period leaves it
        // out.
        rb.AngularDrag = 0;
        var hinge = bob.AddComponent<HingeJoint>();
        // The anchor is in the bob's own space. The bob starts unrotated, so its position plus
        // this offset gives the pivot (0, 5, 0). No connected body is set, which hinges it to the
        // world.
        hinge.Anchor = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        hinge.Axis = Vector3.UnitZ;
        ps.Scene.FlushCreation();
        return (ps, bob, rb, hinge);
    }

    [Fact]
    public void APendulumSwingsWithItsPeriodAndKeepsItsLength()
    {
        var (ps, bob, rb, _) = Pendulum(10f);
        var crossings = new List<float>();
        var lastX = bob.Transform.Position.X;
        var maxStretch = 0f;
        for (var i = 1; i <= 400; i++)
        {
            ps.Steps(1);
            var p = bob.Transform.Position;
            maxStretch = MathF.Max(maxStretch, MathF.Abs(Vector3.Distance(p, new Vector3(0, 5, 0)) - 1f));
            // Counts only crossings from right to left, one per full swing, and finds the moment
            // between two steps by a straight line. From 0.01 to -0.03 the fraction is 0.75, so
            // the crossing lies 0.75 of a step before step i.
            if (lastX > 0 && p.X <= 0) crossings.Add(i * Time.FixedStep - Time.FixedStep * p.X / (p.X - lastX));
            lastX = p.X;
        }
        // Small swings of a point mass: T = 2π √(L/g) ≈ 2.006 s.
        Assert.True(crossings.Count >= 3, $"{crossings.Count} crossings");
        // The first crossing comes after a quarter swing, so only the gaps between crossings
        // count: four crossings enclose three periods.
        var period = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        Assert.Equal(2f * MathF.PI * MathF.Sqrt(1f / 9.81f), period, 0.04f);
        Assert.True(maxStretch < 0.01f, $"rod stretched by {maxStretch}");
        Assert.True(MathF.Abs(bob.Transform.Position.Z) < 1e-3f);
    }

    [Fact]
    public void LimitsHoldTheSwingAndTheAngleReadsFromTheStartPose()
    {
        // This pendulum hangs at rest and is stepped only at the end, to show that the angle reads
        // about 0 in the pose the joint started in.
        var (ps, _, _, hinge) = Pendulum(0f);
        // A 1 m rod hinged at its left end, released level.
        var ps2 = new PhysicsScene();
        var (rod, _) = ps2.Box(new Vector3(0.5f, 5, 0), new Vector3(1, 0.1f, 0.1f), name: "Rod");
        var limited = rod.AddComponent<HingeJoint>();
        limited.Anchor = new Vector3(-0.5f, 0, 0);
        limited.UseLimits = true;
        limited.Limits = new JointLimits(-30f, 10f);
        // Both extremes start at 0, the angle of the start pose. The rod only falls, so the
        // highest reading must stay near 0 and never come close to the upper limit of 10.
        var min = 0f;
        var max = 0f;
        var fastest = 0f;
        for (var i = 0; i < 200; i++)
        {
            ps2.Steps(1);
            min = MathF.Min(min, limited.Angle);
            max = MathF.Max(max, limited.Angle);
            fastest = MathF.Max(fastest, MathF.Abs(limited.AngularSpeed));
        }
        // It falls clockwise seen from the camera: a turn about -z, so negative angles; a limit engages once
        // crossed, so the swing may pass it by what one solver substep turns.
        Assert.InRange(min, -30f - SolverSlack.SubstepTurn(fastest), -28f);
        Assert.InRange(max, -1f, 1f);
        Assert.Equal(-30f, limited.Angle, 1f);
        ps.Steps(5);
        Assert.Equal(0f, hinge.Angle, 0.5f);
    }

    [Fact]
    public void AMotorDrivesTheBodyToItsTargetSpeedAndLetsGoWhenOff()
    {
        var ps = new PhysicsScene();
        var (o, rb) = ps.Box(new Vector3(0, 5, 0), new Vector3(1, 0.2f, 0.2f), gravity: false);
        rb.AngularDrag = 0;
        var hinge = o.AddComponent<HingeJoint>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(2f, 50f);
        ps.Scene.FlushCreation();
        ps.Steps(50);
        // The joint's speed and the body's own spin must agree, since the other side of the hinge
        // is the world, which doesn't turn.
        Assert.Equal(2f, hinge.AngularSpeed, 0.05f);
        Assert.Equal(2f, rb.AngularVelocity.Z, 0.05f);
        Assert.True(MathF.Abs(rb.AngularVelocity.X) + MathF.Abs(rb.AngularVelocity.Y) < 1e-3f);
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(0, 5, 0)) < 1e-3f);

        // Past a half turn the angle wraps; a full-turn hinge must never snag there.
        hinge.Motor = new JointMotor(-6f, 50f);
        // At about 6 radians per second, 150 steps of 0.02 s turn the body nearly three times, so
        // the angle wraps more than once during the run.
        ps.Steps(150);
        Assert.Equal(-6f, hinge.AngularSpeed, 0.1f);

        hinge.UseMotor = false;
        // The spin is set by hand after the motor is off. With no drag and no gravity it must stay
        // at 1; a motor still acting would pull it back towards -6.
        rb.AngularVelocity = new Vector3(0, 0, 1f);
        ps.Steps(10);
        Assert.Equal(1f, rb.AngularVelocity.Z, 0.01f);
    }
}

public class SliderTests
{
    /// <summary>
    /// Hangs a box from the world on a vertical slider with spring k and damper c. The start pose
    /// is position 0 and gravity pulls towards negative values.
    /// </summary>
    private static (PhysicsScene, SceneObject, Rigidbody, SliderJoint) Hanging(float k, float c, float rest = 0f, float mass = 2f)
    {
        var ps = new PhysicsScene();
        var (o, rb) = ps.Box(new Vector3(0, 5, 0), new Vector3(0.4f, 0.4f, 0.4f), mass: mass);
        var s = o.AddComponent<SliderJoint>();
        s.Axis = Vector3.UnitY;
        // Wide enough that the spring tests never reach them: the deepest swing, with k = 200 and
        // 2 kg, goes to about -0.2.
        s.Limits = new JointLimits(-2f, 2f);
        s.Spring = k;
        s.Damper = c;
        s.RestPosition = rest;
        ps.Scene.FlushCreation();
        return (ps, o, rb, s);
    }

    [Theory]
    [InlineData(200f, 2f)]
    [InlineData(800f, 2f)]
    [InlineData(2000f, 5.5f)]
    public void AnUndampedSpringOscillatesAboutItsSagWithItsPeriod(float k, float m)
    {
        var (ps, o, _, s) = Hanging(k, 0f, mass: m);
        var minima = new List<float>();
        float a = s.Position, b = s.Position;
        var lowest = 0f;
        for (var i = 1; i <= 150; i++)
        {
            ps.Steps(1);
            var x = s.Position;
            // A low point shows only one step later, when the position stops falling, so it is
            // timed at i - 1. The strict first comparison keeps two equal readings from counting
            // twice.
            if (b < a && b <= x) minima.Add((i - 1) * Time.FixedStep);
            a = b;
            b = x;
            lowest = MathF.Min(lowest, x);
        }
        // Sag is weight over stiffness: 2 kg on k = 200 gives 0.098, so the first swing should
        // bottom out near -0.196.
        var sag = m * 9.81f / k;
        // Released at rest from the spring's length it swings down to twice the sag.
        Assert.Equal(-2f * sag, lowest, 0.15f * sag + 0.002f);
        Assert.True(minima.Count >= 2, $"{minima.Count} minima");
        var period = (minima[^1] - minima[0]) / (minima.Count - 1);
        // Low points are timed to whole steps, so the tolerance has one step added to its 6 per
        // cent.
        Assert.Equal(2f * MathF.PI * MathF.Sqrt(m / k), period, 0.06f * period + Time.FixedStep);
        Assert.True(MathF.Abs(o.Transform.Position.X) < 1e-3f && MathF.Abs(o.Transform.Position.Z) < 1e-3f);
    }

    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(400f, 0.1f)]
    public void ADampedSpringSettlesAtRestMinusTheSag(float k, float rest)
    {
        var (ps, _, rb, s) = Hanging(k, 20f, rest);
        ps.Steps(300);
        // With k = 400 and a rest position of 0.1 the box should settle at 0.1 - 0.049 = 0.051,
        // above where it started.
        Assert.Equal(rest - 2f * 9.81f / k, s.Position, 0.005f);
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.01f);
    }

    [Fact]
    public void TravelStopsAtTheLimits()
    {
        // No spring and no damper, so nothing but the limits can stop the box. They are narrowed
        // after the joint was created, and the running joint must follow the new values.
        var (ps, o, rb, s) = Hanging(0f, 0f);
        s.Limits = new JointLimits(-0.1f, 0.05f);
        ps.Steps(100);
        Assert.Equal(-0.1f, s.Position, 0.01f);
        Assert.Equal(4.9f, o.Transform.Position.Y, 0.01f);
        // VelocityChange ignores mass, so the box leaves the lower stop at 5 m/s. It covers the
        // 0.15 m of travel within two steps, which is why the top is sampled after each one.
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        var top = s.Position;
        for (var i = 0; i < 10; i++) { ps.Steps(1); top = MathF.Max(top, s.Position); }
        // A limit engages once crossed, so it may overshoot by up to one solver substep's travel.
        Assert.InRange(top, 0.04f, 0.05f + 5f * Time.FixedStep / PhysicsWorld.Substeps);
        ps.Steps(20);
        Assert.InRange(s.Position, -0.101f, 0.051f);
    }
}

public class OtherJointTests
{
    [Fact]
    public void ABallJointsConeHoldsALimbThatIsFlungSideways()
    {
        var ps = new PhysicsScene();
        var (limb, rb) = ps.Box(new Vector3(0, 4.5f, 0), new Vector3(0.2f, 1f, 0.2f));
        var j = limb.AddComponent<BallJoint>();
        // The anchor is the upper end of the limb, which puts the joint at (0, 5, 0). The loop
        // checks on each step that this end stays there.
        j.Anchor = new Vector3(0, 0.5f, 0);
        j.TwistAxis = Vector3.UnitY;
        j.ConeAngle = 30f;
        j.TwistLimits = new JointLimits(-10f, 10f);
        ps.Scene.FlushCreation();
        ps.Steps(1);
        rb.Velocity = new Vector3(4, 0, 2);
        var worst = 0f;
        var fastest = 0f;
        for (var i = 0; i < 150; i++)
        {
            ps.Steps(1);
            var up = limb.Transform.Up;
            // The cone angle is the tilt of the limb's up direction from world up. Rounding can
            // push the cosine just past 1, where Acos gives NaN, hence the clamp. The lower bound
            // of 20 below proves that the fling really reached for the limit.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI);
            fastest = MathF.Max(fastest, rb.AngularVelocity.Length());
            Assert.True(Vector3.Distance(limb.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), new Vector3(0, 5, 0)) < 0.02f);
        }
        // A limit engages once crossed, so the swing may pass it by what one solver substep turns.
        Assert.InRange(worst, 20f, 30f + SolverSlack.SubstepTurn(fastest));
    }

    [Fact]
    public void AFixedJointKeepsTwoBodiesTogetherThroughAFall()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var (a, _) = ps.Box(new Vector3(0, 3, 0), new Vector3(1, 0.5f, 0.5f), name: "A");
        // B's near side is at x = 0.65 and A ends at 0.5, so they never touch at the start and
        // only the weld holds them together.
        var (b, rbB) = ps.Box(new Vector3(0.9f, 3.3f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "B");
        var weld = a.AddComponent<FixedJoint>();
        weld.ConnectedBody = rbB;
        ps.Scene.FlushCreation();
        var offset = b.Transform.Position - a.Transform.Position;
        ps.Steps(150);
        Assert.True(a.Transform.Position.Y < 1f, "the pair fell and landed");
        // The pair may tumble in the fall, so the offset is turned back into A's frame before it
        // is compared with the one taken while both were unrotated.
        var now = Vector3.Transform(b.Transform.Position - a.Transform.Position, Quaternion.Inverse(a.Transform.Rotation));
        Assert.True(Vector3.Distance(now, offset) < 0.02f, $"{now} vs {offset}");
    }

    public static TheoryData<string> Breaks => new() { "destroy connected", "deactivate connected", "destroy joint object's joint", "disable joint" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void AJointGoesWithEitherObject(string how)
    {
        var ps = new PhysicsScene();
        var (anchor, anchorRb) = ps.Box(new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f), name: "Anchor");
        // A kinematic anchor isn't moved by gravity or by the bob's pull, so it stays at (0, 5,
        // 0).
        anchorRb.IsKinematic = true;
        var (bob, _) = ps.Ball(new Vector3(1, 5, 0), radius: 0.1f, name: "Bob");
        var hinge = bob.AddComponent<HingeJoint>();
        hinge.ConnectedBody = anchorRb;
        hinge.Anchor = new Vector3(-1, 0, 0);
        ps.Scene.FlushCreation();
        ps.Steps(25);
        // Proves that the joint was holding before it is broken; otherwise a hinge that never
        // worked would pass the test.
        Assert.Equal(1f, Vector3.Distance(bob.Transform.Position, anchor.Transform.Position), 0.01f);

        switch (how)
        {
            case "destroy connected": anchor.Destroy(); break;
            case "deactivate connected": anchor.SetActive(false); break;
            case "destroy joint object's joint": hinge.DestroyComponent(); break;
            default: hinge.Enabled = false; break;
        }
        ps.Steps(50);
        // Measured from the fixed pivot point, since the anchor may be gone. A bob still hinged
        // could be no further than 1 from it.
        Assert.True(Vector3.Distance(bob.Transform.Position, new Vector3(0, 5, 0)) > 2.5f, "the bob falls free");
    }
}

public class BikeAssemblyTests
{
    /// <summary>Body, two forks on sprung sliders, two wheels on hinges: all held to the x–y plane.</summary>
    private static (PhysicsScene, Rigidbody Body, Rigidbody Rear, List<Transform> Parts) Bike(float dropHeight)
    {
        var ps = new PhysicsScene();
        var strip = ps.Scene.CreateObject("Track");
        var profile = new List<Vector2>();
        // The track is flat up to x = 8 and becomes waves 0.3 high from 10 on, so dropped bikes
        // land on level ground and ridden ones meet bumps.
        for (var x = -20; x <= 400; x += 2) profile.Add(new Vector2(x, x < 10 ? 0 : 0.3f * MathF.Sin(x * 0.2f)));
        var (v, idx) = MeshCollider.Strip(profile, 4f);
        strip.AddComponent<MeshCollider>().SetMesh(v, idx);
        var root = ps.Scene.CreateObject("Motorcycle");
        // 0.34 is the tyre radius, so with no drop height the tyres start just touching the track.
        root.Transform.Position = new Vector3(0, 0.34f + dropHeight, 0);
        var parts = new List<Transform>();
        Rigidbody Part(string name, Vector3 at, float mass, Vector3 inertia)
        {
            var o = ps.Scene.CreateObject(name, root);
            o.Transform.LocalPosition = at;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.InertiaTensor = inertia;
            // Leaves each part free to move in x and y and to turn about z. All parts carry the
            // same locks, so joint forces can't push one of them out of the plane.
            rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            parts.Add(o.Transform);
            return rb;
        }
        var body = Part("Body", new Vector3(0, 0.4f, 0), 9f, new Vector3(0.5f, 0.9f, 0.9f));
        var frame = body.SceneObject.AddComponent<BoxCollider>();
        frame.Size = new Vector3(0.6f, 0.36f, 0.24f);
        // A crash sensor riding on the body: a trigger, so it must not change how the bike behaves.
        var sensor = ps.Scene.CreateObject("Sensor", body.SceneObject).AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Center = new Vector3(0, 0.7f, 0);
        sensor.Size = new Vector3(0.5f, 0.8f, 0.36f);
        Rigidbody rear = null!;
        foreach (var x in new[] { -0.66f, 0.7f })
        {
            var fork = Part("Fork", new Vector3(x, 0, 0), 0.8f, new Vector3(0.02f, 0.02f, 0.02f));
            var s = fork.SceneObject.AddComponent<SliderJoint>();
            s.ConnectedBody = body;
            // Positive travel is the fork moving up towards the body. Carrying its share of the 9
            // kg body presses each spring to about 0.0126, well inside this range.
            s.Limits = new JointLimits(-0.04f, 0.14f);
            s.Spring = 3500f;
            s.Damper = 200f;
            var wheel = Part("Wheel", new Vector3(x, 0, 0), 5f, new Vector3(0.2f, 0.2f, 0.36f));
            // With a radius of 0.34 this caps the rolling speed at about 16 m/s, however long the
            // torque is applied.
            wheel.MaxAngularVelocity = 48f;
            var tyre = wheel.SceneObject.AddComponent<SphereCollider>();
            tyre.Radius = 0.34f;
            tyre.Material = new PhysicsMaterial(1f, 0f);
            wheel.SceneObject.AddComponent<HingeJoint>().ConnectedBody = fork;
            // Tyre and frame sit on different bodies, so they would collide. At the rear they are
            // only 0.02 apart, the tyre reaching x = -0.32 and the frame starting at -0.3.
            ps.World.IgnoreCollision(tyre, frame);
            if (x < 0) rear = wheel;
        }
        ps.Scene.FlushCreation();
        return (ps, body, rear, parts);
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.8f)]
    [InlineData(2.0f)]
    public void ADroppedBikeLandsOnItsWheelsAndStaysLevel(float drop)
    {
        var (ps, body, _, _) = Bike(drop);
        ps.Steps(150);
        // An up value of 0.99 allows about 8 degrees of tilt.
        Assert.True(body.Transform.Up.Y > 0.99f, $"body tilted to {body.Transform.EulerAngles.Z}°");
        Assert.True(MathF.Abs(body.Transform.Position.X) < 0.05f, $"crept to x {body.Transform.Position.X}");
        // Sag of a spring carrying half the body: m g / 2k.
        foreach (var s in ps.Scene.FindObjectsOfType<SliderJoint>()) Assert.Equal(9f * 9.81f / 2f / 3500f, s.Position, 0.006f);
    }

    [Fact]
    public void ARiddenBikeStaysInItsPlaneForAMinute()
    {
        var (ps, body, rear, parts) = Bike(0.1f);
        var worstZ = 0f;
        for (var i = 0; i < 3000; i++)
        {
            // A negative turn about z rolls the wheel towards +x. Multiplying by the step makes
            // each impulse equal to a steady torque of 6, and the drive stops once the body leans
            // more than about 72 degrees.
            if (body.Transform.Up.Y > 0.3f) rear.AddTorque(new Vector3(0, 0, -6f * Time.FixedStep), ForceMode.Impulse);
            ps.Steps(1);
            foreach (var t in parts) worstZ = MathF.Max(worstZ, MathF.Abs(t.Position.Z));
        }
        // The waves start at x = 10, so passing 30 means that the plane was held over bumps and
        // not just on the flat.
        Assert.True(body.Transform.Position.X > 30f, $"the bike rode to x {body.Transform.Position.X}");
        Assert.True(worstZ < 0.01f, $"|z| reached {worstZ}");
        foreach (var t in parts) Assert.True(MathF.Abs(t.Forward.Z - 1f) < 1e-3f, $"{t.Name} turned out of the plane");
    }
}

/// <summary>
/// Turns a joint's speed into the overshoot that limit tests must accept. At 5 radians per second a
/// 0.02 s step turns 5.7 degrees, and one substep takes its share of that.
/// </summary>
internal static class SolverSlack
{
    /// <summary>Degrees a joint turning at <paramref name="radiansPerSecond"/> turns in one solver substep.</summary>
    public static float SubstepTurn(float radiansPerSecond) => radiansPerSecond * Time.FixedStep / PhysicsWorld.Substeps * 180f / MathF.PI;
}
