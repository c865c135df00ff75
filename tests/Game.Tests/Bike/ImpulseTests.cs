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
    // accelerate, lean back, lean forward, lift per step (N·s)
    [InlineData(true, false, false, 55.0)]
    [InlineData(true, true, false, 55.0)]
    [InlineData(true, false, true, 55.0)]
    [InlineData(true, true, true, 0.0)]
    [InlineData(false, false, false, 0.0)]
    public void Drive_lifts_the_front_wheel_unless_both_leans_are_held(bool accelerate, bool left, bool right, double lift)
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        Steps(rig, 2);
        c.AccelerateA(accelerate);
        c.groundLeftR(left);
        c.groundRightR(right);
        var p0 = MomentumY(rig);
        var steps = Steps(rig, 15);
        var perStep = (MomentumY(rig) - p0) / steps;
        Assert.Equal((float)lift * Dt, perStep, 0.05f * 55f * Dt);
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
