/*
 * Checks what Fall does when the rider touches something fatal or is thrown by a mine: the rider
 * is swapped for the ragdoll, the bike's bodies are freed and the crash flags are set.
 * RigWithProbe adds a second sensor that shares the real one's objects, and tests pass it
 * colliders made by Volume through Touch, so no physics contact is needed. The mine test calls the
 * rig's own Fall directly.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>The rider's crash sensor and the mine throw.</summary>
public class CrashTests
{
    /// <summary>Lets a test hand the sensor an overlap as the physics would.</summary>
    private sealed class SensorProbe : Fall
    {
        public void Touch(Collider other) => OnTriggerEnter(other);
    }

    /// <summary>
    /// The probe works on the same rider, ragdoll and bodies as the real sensor but has its own
    /// crashed and isCon. Tests must therefore read the flags from the returned probe, not from
    /// rig.Fall.
    /// </summary>
    private static (BikeRig Rig, SensorProbe Sensor) RigWithProbe()
    {
        var rig = BikeRig.Floating();
        var real = rig.Fall;
        var probe = new SensorProbe
        {
            originalCharacter = real.originalCharacter,
            ragdollCharacter = real.ragdollCharacter,
            bikeBody = real.bikeBody,
            rearWheel = real.rearWheel,
            frontWheel = real.frontWheel,
            rearSuspension = real.rearSuspension,
            frontSuspension = real.frontSuspension,
        };
        // Attached only after the references are filled in, so it never runs without them.
        real.SceneObject.AttachComponent(probe);
        return (rig, probe);
    }

    private static BoxCollider Volume(Scene scene, string tag)
    {
        var o = scene.CreateObject("Volume " + tag);
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    /// <summary>
    /// The tag decides, and its case counts: "Checkpoint" is harmless while "checkpoint" crashes.
    /// An untagged object is fatal too, so new trigger volumes need one of the two harmless tags.
    /// </summary>
    [Theory]
    [InlineData("Checkpoint", false)]
    [InlineData("levelTrigger", false)]
    [InlineData("Untagged", true)]
    [InlineData("Finish", true)]
    [InlineData("checkpoint", true)]
    public void Only_checkpoints_and_level_triggers_are_safe_to_touch(string tag, bool crashes)
    {
        var (rig, sensor) = RigWithProbe();
        sensor.Touch(Volume(rig.Scene, tag));
        Assert.Equal(crashes, sensor.crashed);
        Assert.Equal(!crashes, sensor.isCon);
        Assert.Equal(!crashes, sensor.originalCharacter!.ActiveSelf);
        Assert.Equal(crashes, sensor.ragdollCharacter!.ActiveSelf);
    }

    [Fact]
    public void A_crash_frees_the_bike_and_sets_the_ragdoll_loose()
    {
        var (rig, sensor) = RigWithProbe();
        var body = rig.Bike.Transform.GetChild(1).GetChild(0);
        var ragdoll = sensor.ragdollCharacter!;
        // World position of a ragdoll part while still parented to the bike. Detaching must keep
        // it, or the rider would jump to another place at the moment of the crash.
        var before = ragdoll.Transform.GetChild(1).Position;
        sensor.FallFunc();
        Assert.Null(ragdoll.Transform.Parent);
        Assert.Equal(before, ragdoll.Transform.GetChild(1).Position);
        Assert.NotSame(body, ragdoll.Transform.Parent);
        foreach (var rb in new[] { sensor.bikeBody, sensor.rearWheel, sensor.frontWheel, sensor.rearSuspension, sensor.frontSuspension })
        {
            // Clearing the constraints is what lets the wreck leave the riding plane and tumble.
            Assert.Equal(RigidbodyConstraints.None, rb!.Constraints);
        }
    }

    /// <summary>
    /// The crashed flag is the guard: while it is set another touch does nothing, and once it is
    /// cleared the next touch raises it again, even though isCon is still false.
    /// </summary>
    [Fact]
    public void A_second_fatal_touch_while_crashed_changes_nothing_and_one_after_handling_crashes_again()
    {
        var (rig, sensor) = RigWithProbe();
        var wall = Volume(rig.Scene, "Untagged");
        sensor.Touch(wall);
        rig.Frames(3);
        var ragdoll = sensor.ragdollCharacter!;
        // Taken after the frames and compared before any more run, so a difference could come only
        // from the second touch.
        var pose = ragdoll.Transform.Position;
        sensor.Touch(wall);
        Assert.True(sensor.crashed);
        Assert.False(sensor.isCon);
        Assert.Null(ragdoll.Transform.Parent);
        Assert.True(ragdoll.ActiveSelf);
        Assert.False(sensor.originalCharacter!.ActiveSelf);
        Assert.Equal(pose, ragdoll.Transform.Position);

        sensor.crashed = false; // the run manager has handled it
        sensor.Touch(wall);
        Assert.True(sensor.crashed);
    }

    /// <summary>
    /// Unlike a fatal touch, the throw leaves isCon true, so code that asks for a crash has to read
    /// crashed and not isCon.
    /// </summary>
    [Fact]
    public void The_mine_throw_crashes_but_leaves_the_rider_counted_as_connected()
    {
        var rig = BikeRig.Floating();
        var fall = rig.Fall;
        var rider = fall.originalCharacter!;
        var ragdoll = fall.ragdollCharacter!;
        fall.AddExplosionFunctionCharacter(rider, ragdoll);
        Assert.True(fall.crashed);
        Assert.True(fall.isCon);
        Assert.False(rider.ActiveSelf);
        Assert.True(ragdoll.ActiveSelf);
        Assert.Null(ragdoll.Transform.Parent);

        // With the rider still counted on, a turn through the arming window still arms a flip on the wreck.
        rig.Controller.TrackFlips(215f);
        Assert.True(rig.Controller.flip);
    }
}
