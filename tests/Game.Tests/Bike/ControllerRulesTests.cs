/*
 * Checks how AccordController binds the bike's parts, locks the wheels under braking, derives its
 * ground state and switches the tyre smoke. Each test takes a bike from BikeRig.Floating, where no
 * contact changes the sensors, sets Groundedvar by hand, runs frames and reads the controller. The
 * sensors start out grounded, so a test that leaves them alone is testing a bike with both wheels
 * down. Flags and sensors have to be set before the frames that are meant to act on them.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>The controller's per-step and per-frame rules, on a floating bike whose sensors the test sets.</summary>
public class ControllerRulesTests
{
    /// <summary>
    /// The wheels turn about z, so freezing this one axis is what locks a wheel.
    /// </summary>
    private const RigidbodyConstraints Spin = RigidbodyConstraints.FreezeRotationZ;

    private static bool Locked(Rigidbody? wheel) => (wheel!.Constraints & Spin) != 0;

    /// <summary>
    /// The order of the children is a contract between the bike's template and the controller: 0
    /// rear wheel, 1 the holder of the body, 2 front fork, 3 rear fork, 4 front wheel. Moving a
    /// child binds the wrong part without any error, and this test is what notices.
    /// </summary>
    [Fact]
    public void Binding_takes_every_part_by_child_index()
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        var root = rig.Bike.Transform;
        var body = root.GetChild(1).GetChild(0);
        Assert.Same(rig.Bike, c.bikeObject);
        Assert.Same(root.GetChild(0).SceneObject.GetComponent<CollisionDetection>(), c._colDetobjone);
        Assert.Same(root.GetChild(4).SceneObject.GetComponent<CollisionDetection>(), c._colDetobjtwo);
        Assert.Same(body.SceneObject.GetComponent<Rigidbody>(), c.body);
        Assert.Same(body.GetChild(1).GetChild(0).SceneObject.GetComponent<ParticleEffect>(), c.tyreBurnoutSmokeRear);
        Assert.Same(body.GetChild(1).GetChild(1).SceneObject.GetComponent<ParticleEffect>(), c.tyreBurnoutSmokeFront);
        Assert.Same(root.GetChild(2).SceneObject.GetComponent<Rigidbody>(), c.frontFork);
        Assert.Same(root.GetChild(3).SceneObject.GetComponent<Rigidbody>(), c.rearFork);
        Assert.Same(root.GetChild(0).SceneObject.GetComponent<Rigidbody>(), c.rearWheel);
        Assert.Same(root.GetChild(4).SceneObject.GetComponent<Rigidbody>(), c.frontWheel);
        // This cap on spin also limits the riding speed: with the 0.34 m that FeelTests uses, 48 ×
        // 0.34 gives about 16.3 m/s.
        Assert.Equal(48f, c.rearWheel!.MaxAngularVelocity);
        Assert.Equal(48f, c.frontWheel!.MaxAngularVelocity);
        Assert.Same(rig.Fall, c._fins);
        var moto = rig.Host.Layers.NameToLayer("Motorcycle");
        var rag = rig.Host.Layers.NameToLayer("Ragdoll");
        // Bike parts must collide neither with each other nor with the thrown rider.
        Assert.True(rig.Host.Layers.IsIgnored(moto, rag));
        Assert.True(rig.Host.Layers.IsIgnored(moto, moto));
    }

    /// <summary>
    /// Neither sensor is touched here, so both read grounded. The throttle stays pressed
    /// throughout, which shows that the brake wins while held and that releasing it alone is enough
    /// to unlock.
    /// </summary>
    [Fact]
    public void Accelerate_and_brake_together_on_the_ground_leave_both_wheels_locked()
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        c.AccelerateA(true);
        c.BrakeB(true);
        rig.Frames(10);
        Assert.True(Locked(c.rearWheel));
        Assert.True(Locked(c.frontWheel));
        c.BrakeB(false);
        rig.Frames(1);
        Assert.False(Locked(c.rearWheel));
        Assert.False(Locked(c.frontWheel));
    }

    /// <summary>
    /// One sensor is down and the other up in each case, so a single raised wheel is enough to stop
    /// the brake from changing the locks, in either direction.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Brake_with_a_wheel_off_the_ground_keeps_the_wheels_as_they_are(bool lockedBefore, bool rearDown)
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        // Locking needs both wheels down, so it has to happen before a sensor is cleared below.
        if (lockedBefore)
        {
            c.BrakeB(true);
            rig.Frames(1);
            Assert.True(Locked(c.rearWheel));
        }
        rig.RearSensor.Groundedvar = rearDown;
        rig.FrontSensor.Groundedvar = !rearDown;
        c.BrakeB(true);
        rig.Frames(5);
        Assert.Equal(lockedBefore, Locked(c.rearWheel));
        Assert.Equal(lockedBefore, Locked(c.frontWheel));
        // Releasing unlocks at the next step, wherever the wheels are.
        c.BrakeB(false);
        rig.Frames(1);
        Assert.False(Locked(c.rearWheel));
        Assert.False(Locked(c.frontWheel));
    }

    /// <summary>
    /// One wheel down is enough for onGround, and inAir is its exact opposite; the two are never
    /// equal.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Ground_state_follows_either_sensor_after_the_step(bool rear, bool front, bool onGround)
    {
        var rig = BikeRig.Floating();
        rig.RearSensor.Groundedvar = rear;
        rig.FrontSensor.Groundedvar = front;
        rig.Frames(1);
        Assert.Equal(onGround, rig.Controller.onGround);
        Assert.Equal(!onGround, rig.Controller.inAir);
    }

    /// <summary>
    /// Groundedvar starts as true and stays so until something changes it, so a bike placed in the
    /// air reads as grounded. Other tests here rely on this starting state.
    /// </summary>
    [Fact]
    public void A_fresh_bike_reads_grounded_while_nothing_has_touched_it()
    {
        var rig = BikeRig.Floating();
        rig.Frames(30);
        Assert.True(rig.RearSensor.Groundedvar);
        Assert.True(rig.FrontSensor.Groundedvar);
        Assert.True(rig.Controller.onGround);
        Assert.False(rig.Controller.inAir);
    }

    [Fact]
    public void Riding_bodies_are_locked_to_the_plane_and_the_wheels_spin_free()
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        foreach (var rb in new[] { c.body, c.frontFork, c.rearFork, c.frontWheel, c.rearWheel })
        {
            // Compared as a whole, so an extra flag fails too. FreezeRotationZ is absent, which
            // leaves the wheels free to roll and the bike free to pitch.
            Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY, rb!.Constraints);
        }
    }

    /// <summary>
    /// The smoke starts somewhere above 5.5 and at 6.0 at the latest. At 8 it still stays off when
    /// either wheel is up.
    /// </summary>
    [Theory]
    [InlineData(0.0, true, true, false)]
    [InlineData(5.5, true, true, false)]
    [InlineData(6.0, true, true, true)]
    [InlineData(8.0, true, false, false)]
    [InlineData(8.0, false, true, false)]
    public void Tyre_smoke_needs_speed_and_both_wheels_down(double speed, bool rear, bool front, bool smokes)
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        rig.RearSensor.Groundedvar = rear;
        rig.FrontSensor.Groundedvar = front;
        // The whole bike coasts at the speed, so the joints have nothing to take from the rear wheel.
        foreach (var rb in rig.Bike.GetComponentsInChildren<Rigidbody>()) rb.Velocity = new Vector3((float)speed, 0, 0);
        rig.Frames(1);
        Assert.Equal(smokes, c.tyreBurnoutSmokeRear!.IsPlaying);
        Assert.Equal(smokes, c.tyreBurnoutSmokeFront!.IsPlaying);
    }
}
