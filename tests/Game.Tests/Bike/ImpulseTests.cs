using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>
/// What each step gives the bike, measured as the change of the whole floating bike's momentum: the joints only
/// pass momentum between parts, so the totals show exactly the impulses and torques the controller applied.
/// </summary>
public class ImpulseTests
{
    private const float Dt = TorqueTrails.Engine.Time.FixedStep;

    private static List<Rigidbody> Parts(BikeRig rig) => rig.Bike.GetComponentsInChildren<Rigidbody>();

    private static float MomentumY(BikeRig rig) => Parts(rig).Sum(rb => rb.Mass * rb.Velocity.Y);

    /// <summary>Angular momentum about the world z axis through the origin, of bodies turning only about z.</summary>
    private static float AngularMomentumZ(BikeRig rig) => Parts(rig).Sum(rb =>
    {
        var r = rb.WorldCenterOfMass;
        var v = rb.Velocity;
        return rb.InertiaTensor.Z * rb.AngularVelocity.Z + rb.Mass * (r.X * v.Y - r.Y * v.X);
    });

    private sealed class StepCounter : Behaviour
    {
        public int Count;
        protected override void OnPhysicsStep() => Count++;
    }

    /// <summary>Runs the frames and tells how many physics steps they held.</summary>
    private static int Steps(BikeRig rig, int frames)
    {
        var counter = rig.Scene.FindObjectOfType<StepCounter>();
        if (counter == null)
        {
            counter = rig.Scene.CreateObject("StepCounter").AddComponent<StepCounter>();
            rig.Scene.FlushCreation();
        }
        var before = counter.Count;
        rig.Frames(frames);
        return counter.Count - before;
    }

    /// <summary>Runs frames until exactly one more physics step has run.</summary>
    private static void StepOnce(BikeRig rig)
    {
        var n = 0;
        while (n == 0) n = Steps(rig, 1);
    }

    [Theory]
    // accelerate, lean back, lean forward, the bike's pitch (degrees, nose up), lift per step (N·s)
    [InlineData(true, false, false, 0f, 55.0)]
    [InlineData(true, false, false, -30f, 55.0)]
    [InlineData(true, false, false, 10f, 55.0)]
    [InlineData(true, false, false, 20f, 27.5)]
    [InlineData(true, false, false, 25f, 13.75)]
    [InlineData(true, false, false, 30f, 0.0)]
    [InlineData(true, false, false, 50f, 0.0)]
    [InlineData(true, true, false, 0f, 55.0)]
    [InlineData(true, true, false, 50f, 55.0)]
    [InlineData(true, false, true, 0f, 55.0)]
    [InlineData(true, false, true, 20f, 27.5)]
    [InlineData(true, true, true, 0f, 0.0)]
    [InlineData(false, false, false, 0f, 0.0)]
    public void Drive_lifts_the_front_wheel_in_full_with_lean_back_and_by_the_pitch_without(bool accelerate, bool left, bool right, float pitch, double lift)
    {
        var rig = BikeRig.Floating(pitchDegrees: pitch);
        var c = rig.Controller;
        Steps(rig, 2);
        c.AccelerateA(accelerate);
        c.groundLeftR(left);
        c.groundRightR(right);
        var p0 = MomentumY(rig);
        // Few steps: the lift turns the bike, and with it the share of the lift.
        var steps = Steps(rig, 4);
        var perStep = (MomentumY(rig) - p0) / steps;
        Assert.Equal((float)lift * Dt, perStep, 0.05f * 55f * Dt);
    }

    /// <summary>The body's pitch rate in degrees a second.</summary>
    private static float Rate(BikeRig rig) => rig.Controller.body!.AngularVelocity.Z * MathUtil.Rad2Deg;

    /// <summary>
    /// A floating bike kicked about z (an angular impulse on the body, N·m·s) with the controls given held, sensors
    /// reading <paramref name="inAir"/>: the body's pitch rate (deg/s) once the joints have shared the kick, and 0.3 s on.
    /// </summary>
    private static (float Early, float Later) Kicked(float kick, bool inAir, bool accelerate, bool left = false, bool right = false)
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        // The template's own damping is not the controller's: without it the bike keeps what it is not given.
        c.body!.AngularDrag = 0;
        rig.RearSensor.Groundedvar = !inAir;
        rig.FrontSensor.Groundedvar = !inAir;
        Steps(rig, 2);
        c.body.AddTorque(new Vector3(0, 0, kick), ForceMode.Impulse);
        Steps(rig, 3);
        var early = Rate(rig);
        c.AccelerateA(accelerate);
        c.groundLeftR(left);
        c.groundRightR(right);
        rig.Seconds(0.3f);
        return (early, Rate(rig));
    }

    [Theory]
    // kick (N·m·s), in the air
    [InlineData(-40f, true)]
    [InlineData(40f, true)]
    [InlineData(-40f, false)]
    [InlineData(40f, false)]
    public void Throttle_alone_holds_a_kicked_bike_steady_and_a_held_lean_leaves_it_free(float kick, bool inAir)
    {
        var most = inAir ? 45f : 100f;
        var free = Kicked(kick, inAir, accelerate: false);
        Assert.True(MathF.Abs(free.Early) > 2f * most, $"a kick of {free.Early:0} deg/s");
        // Without the throttle, or with a lean held in the air, the spin is the joints' business alone.
        Assert.Equal(free.Early, free.Later, MathF.Abs(free.Early) * 0.25f);
        var held = Kicked(kick, inAir, accelerate: true);
        // On the wheels the throttle's lift turns the floating bike a little on top.
        Assert.InRange(MathF.Abs(held.Later), 0f, most * (inAir ? 1.1f : 1.25f));
        Assert.Equal(MathF.Sign(kick), MathF.Sign(held.Later));
        if (inAir)
        {
            var flipping = Kicked(kick, inAir, accelerate: true, left: kick > 0, right: kick < 0);
            Assert.True(MathF.Abs(flipping.Later) > MathF.Abs(free.Later), $"{free.Later:0} → {flipping.Later:0} deg/s with the lean");
        }

        // A slow turn within the steady rate is left alone.
        var gentle = Kicked(kick * 0.1f, inAir, accelerate: true);
        var gentleFree = Kicked(kick * 0.1f, inAir, accelerate: false);
        if (inAir) Assert.Equal(gentleFree.Later, gentle.Later, MathF.Abs(gentleFree.Later) * 0.1f + 1f);
    }

    [Fact]
    public void Jump_pushes_on_every_step_with_a_wheel_down_and_stops_in_the_air()
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        Steps(rig, 2);
        c.jumpJ(true);
        rig.FrontSensor.Groundedvar = false; // only the rear wheel touching still counts as on the ground
        var p0 = MomentumY(rig);
        var steps = Steps(rig, 15);
        Assert.Equal(270f * Dt, (MomentumY(rig) - p0) / steps, 0.05f * 270f * Dt);

        rig.RearSensor.Groundedvar = false;
        StepOnce(rig); // the step that sees the wheels leave still pushes; the next ones do not
        var p1 = MomentumY(rig);
        rig.Frames(15);
        Assert.Equal(p1, MomentumY(rig), 0.05f);
    }

    [Theory]
    // left, right, accelerate, in air, torque about z (N·m) the lean gives
    [InlineData(true, false, false, false, 10500.0)]
    [InlineData(true, false, false, true, 3450.0)]
    [InlineData(true, false, true, true, 3450.0)]
    [InlineData(false, true, false, false, -8000.0)]
    [InlineData(false, true, false, true, -1800.0)]
    [InlineData(true, true, false, false, 10500.0)]
    [InlineData(true, true, false, true, 3450.0)]
    public void Lean_torque_depends_on_air_and_throttle(bool left, bool right, bool accelerate, bool inAir, double torque)
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        // The template damps the body's pitching; this measures the controller's torque alone.
        c.body!.AngularDrag = 0;
        rig.RearSensor.Groundedvar = !inAir;
        rig.FrontSensor.Groundedvar = !inAir;
        Steps(rig, 2);
        c.groundLeftR(left);
        c.groundRightR(right);
        c.AccelerateA(accelerate);
        rig.Frames(1);
        var l0 = AngularMomentumZ(rig);
        var steps = Steps(rig, 6);
        var expected = (float)torque * Dt * Dt; // a torque of a × step, integrated over the step
        Assert.Equal(expected, (AngularMomentumZ(rig) - l0) / steps, MathF.Abs(expected) * 0.06f);
    }

    [Fact]
    public void Lean_back_while_driving_on_the_ground_gives_the_driving_torque_on_top_of_the_drive()
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        Steps(rig, 2);
        // Both leans: the lean-back torque applies and the front-wheel lift is skipped, so only drive and lean count.
        c.AccelerateA(true);
        c.groundLeftR(true);
        c.groundRightR(true);
        rig.Frames(1);
        var l0 = AngularMomentumZ(rig);
        var steps = Steps(rig, 6);
        var expected = 3450f * Dt * Dt - 48f * Dt;
        Assert.Equal(expected, (AngularMomentumZ(rig) - l0) / steps, 0.06f * 48f * Dt);
    }
}
