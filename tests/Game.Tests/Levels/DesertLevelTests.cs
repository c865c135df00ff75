using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// The desert levels' props as they act on the track, and as a restart puts them back: swinging boulders,
/// see-saws, loose planks and barrels, the sliding bridge and the boulders that drop straight down.
/// </summary>
public class DesertLevelTests
{
    [Fact]
    public void Canyon_boulders_swing_across_the_track_at_the_riders_height_and_keep_swinging()
    {
        var run = LevelRun.Start(18, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        Assert.Equal(4, tp.triggerObjects.Length);
        var boulder = tp.triggerObjects[0]!;
        var stone = boulder.Transform.GetChild(1);
        var pivot = boulder.Transform.Position;
        var ground = Level18.Track().HeightAt(pivot.X)!.Value;
        var lowest = float.MaxValue;
        var crossings = 0;
        var lastZ = stone.Position.Z;
        // Two and a half periods of a 4.5 m pendulum.
        for (var f = 0; f < 60 * 11; f++)
        {
            run.Frames(1);
            var at = stone.Position;
            if (MathF.Sign(at.Z) != MathF.Sign(lastZ)) crossings++;
            lastZ = at.Z;
            if (MathF.Abs(at.Z) < 0.5f) lowest = MathF.Min(lowest, at.Y - ground);
        }
        Assert.InRange(crossings, 4, 6);
        // Across the ride line it sweeps at chest height, and it keeps its pivot and its full swing.
        Assert.InRange(lowest, Level18.BoulderClearance - 0.1f, Level18.BoulderClearance + 0.3f);
        Assert.Equal(pivot, boulder.Transform.Position);
        var reach = 0f;
        for (var f = 0; f < 60 * 5; f++)
        {
            run.Frames(1);
            reach = MathF.Max(reach, stone.Position.Z);
        }
        Assert.InRange(reach, Level18.Rope * MathF.Sin(Level18.Amplitude * MathUtil.Deg2Rad) * 0.9f, Level18.Rope);
    }

    [Fact]
    public void A_bike_ridden_slowly_onto_a_see_saw_tips_it_and_rides_down_its_far_end()
    {
        var run = LevelRun.Start(19, go: true);
        var zones = run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true).OrderBy(z => z.Transform.Position.X).ToArray();
        Raise.TriggerEnter(zones[0], run.Fall.GetComponent<Collider>()!);
        var wreck = run.Manager.currentObjectInstance;
        run.Fall.FallFunc();
        run.Until(() => run.Manager.currentObjectInstance != wreck, LevelTwoManager.RestartDelay + 1, "the restart");
        var saw = run.Scene.FindObjectOfType<TriggerProperties>()!.triggerObjects[0]!;
        var rest = saw.Transform.EulerAngles.Z;
        var body = LevelTwoManager.BodyOf(run.Manager.currentObjectInstance)!;
        // A careful rider: throttle up to a walking pace and no more.
        for (var f = 0; f < 60 * 10 && body.Position.X < Level19.SeeSawX[0] + Level19.SeeSawLength; f++)
        {
            if (body.SceneObject.GetComponent<Rigidbody>()!.Velocity.X < 4) run.Host.Input.PressControl("accelerate");
            else run.Host.Input.ReleaseControl("accelerate");
            run.Frames(1);
        }
        Assert.DoesNotContain(run.Host.Debug.Lines, l => l.Text.Contains("finite", StringComparison.Ordinal));
        Assert.False(run.Fall.crashed);
        Assert.True(body.Position.X >= Level19.SeeSawX[0] + Level19.SeeSawLength, $"the bike stopped at {body.Position}");
        // Tipped from near end down to far end down.
        var now = MathUtil.Wrap360(saw.Transform.EulerAngles.Z);
        Assert.True(rest < 90 && now > 270, $"see-saw at {now}°, it rested at {rest}°");
    }

    [Theory]
    [InlineData(Level20.ChasmNear, Level20.ChasmFar, 0f)]
    [InlineData(Level20.ChasmNear, Level20.ChasmFar, 6f)]
    [InlineData(Level20.LeapLip, Level20.LeapLip + Level20.LeapGap, 0f)]
    [InlineData(Level20.LeapLip, Level20.LeapLip + Level20.LeapGap, 3f)]
    public void Falling_into_a_chasm_ends_the_life_among_the_cacti(float near, float far, float speed)
    {
        var run = LevelRun.Start(20, go: true);
        var track = Level20.Track();
        // A restart over the chasm's first third (the bridge still in its cliff), drifting on toward the far wall.
        var over = run.Scene.CreateObject("OverThePit");
        over.Transform.Position = new Vector3(near + (far - near) / 3, track.HeightAt(near)!.Value + 1f, 0);
        run.Manager.checkpoints[0] = over.Transform;
        run.Manager.currentCheckpointindex = 0;
        var wreck = run.Manager.currentObjectInstance;
        run.Fall.FallFunc();
        run.Until(() => run.Manager.currentObjectInstance != wreck && run.Bike != null, LevelTwoManager.RestartDelay + 1, "the restart");
        foreach (var rb in run.Bike!.GetComponentsInChildren<Rigidbody>()) rb.Velocity = new Vector3(speed, 0, 0);
        run.Until(() => run.Fall.crashed, 6, "a crash in the cactus pit");
        var body = LevelTwoManager.BodyOf(run.Bike)!.Position;
        Assert.InRange(body.X, near - 1f, far + 1f);
        Assert.True(body.Y < track.HeightAt(near)!.Value - 4f, $"crashed at {body}, not down in the pit");
    }

    public static TheoryData<int, int> Restarts => new()
    {
        { 18, -1 }, { 18, 0 }, { 18, 1 },
        { 19, -1 }, { 19, 0 }, { 19, 1 },
        { 20, -1 }, { 20, 0 }, { 20, 1 },
    };

    /// <summary>
    /// The props are knocked about as a ride would leave them, then the bike crashes: from a checkpoint every prop
    /// is back as its row says and works again; from the start the row does nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_from_a_checkpoint_puts_the_desert_props_back_and_from_the_start_leaves_them(int level, int checkpoint)
    {
        var run = LevelRun.Start(level, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var zones = run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true).OrderBy(z => z.Transform.Position.X).ToArray();
        for (var i = 0; i <= checkpoint; i++) Raise.TriggerEnter(zones[i], run.Fall.GetComponent<Collider>()!);
        var props = tp.triggerObjects.Select(o => o!).ToArray();
        var homes = tp.triggerPositions.Select(t => t!).ToArray();
        var rb = props.Select(o => o.GetComponent<Rigidbody>()!).ToArray();
        Assert.Equal(level switch { 18 => 4, 19 => 6, _ => 4 }, props.Length);
        Assert.Equal(props.Length, homes.Length);

        // Knocked about.
        switch (level)
        {
            case 18:
                // A boulder snagged off its swing: its locks loosened and its turn thrown.
                foreach (var b in rb) b.Constraints = RigidbodyConstraints.FreezePosition;
                break;
            case 19:
                // See-saws tipped, planks shoved off their banks, barrels knocked over.
                foreach (var o in props)
                {
                    if (o.Name == "SeeSaw") o.Transform.Rotation = MathUtil.FromEuler(0, 0, -18);
                    else o.Transform.Position += new Vector3(1.5f, -0.6f, 0);
                }
                break;
            default:
                Raise.TriggerEnter(tp.triggerColliders[0]!.GetComponent<RampTranslation>()!, run.Fall.GetComponent<Collider>()!);
                Raise.TriggerEnter(tp.triggerColliders[1]!.GetComponent<BarrelsGravity>()!, run.Fall.GetComponent<Collider>()!);
                break;
        }
        run.Seconds(3f);
        if (level == 20)
        {
            Assert.Equal(Level20.BridgeDocked, props[0].Transform.Position.X, 0.5f);
            for (var i = 1; i < 4; i++) Assert.True(props[i].Transform.Position.Y < homes[i].Position.Y - 5f, $"rock {i} fell");
        }

        var oldBike = run.Bike;
        run.Fall.FallFunc();
        run.Until(() => run.Bike != oldBike && run.Bike != null, LevelTwoManager.RestartDelay + 1, "the restart");
        var restored = checkpoint >= 0;
        for (var i = 0; i < props.Length; i++)
        {
            var home = homes[i];
            var back = Vector3.Distance(home.Position, props[i].Transform.Position) < 0.05f
                && Quaternion.Dot(home.Rotation, props[i].Transform.Rotation) is var d && MathF.Abs(d) > 0.9995f;
            Assert.True(restored == back, $"prop {i} at {props[i].Transform.Position}, home {home.Position}");
        }
        if (!restored) return;
        switch (level)
        {
            case 18:
                Assert.All(rb, b => Assert.Equal(RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezeRotationX, b.Constraints));
                // And off again on its swing.
                var before = props[0].Transform.Rotation;
                run.Seconds(1f);
                Assert.True(MathF.Abs(Quaternion.Dot(before, props[0].Transform.Rotation)) < 0.999f);
                break;
            case 20:
                for (var i = 1; i < 4; i++)
                {
                    Assert.False(rb[i].UseGravity);
                    Assert.Equal(RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX), rb[i].Constraints);
                }
                // The trigger was never spent: the bridge slides out again, and the rocks drop straight down again.
                Raise.TriggerEnter(tp.triggerColliders[0]!.GetComponent<RampTranslation>()!, run.Fall.GetComponent<Collider>()!);
                Raise.TriggerEnter(tp.triggerColliders[1]!.GetComponent<BarrelsGravity>()!, run.Fall.GetComponent<Collider>()!);
                run.Seconds(3f);
                Assert.Equal(Level20.BridgeDocked, props[0].Transform.Position.X, 0.5f);
                for (var i = 1; i < 4; i++)
                {
                    Assert.True(props[i].Transform.Position.Y < homes[i].Position.Y - 5f, $"rock {i} fell again");
                    Assert.Equal(homes[i].Position.X, props[i].Transform.Position.X, 0.01f);
                }
                break;
        }
    }
}
