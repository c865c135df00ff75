using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// The props of Forest 6 to 8 as built: the pontoons rise flush with their inlets' banks, the wagons' loads hang
/// still until their line and then spill behind the bike, and a restart puts them back as each level's row says.
/// </summary>
public class LateForestPropTests
{
    private static readonly Vector3 Away = new(0, -40, 0);

    private static void SetOff(LevelRun run)
    {
        var bike = run.Fall.GetComponent<Collider>()!;
        foreach (var b in run.Scene.FindObjectsOfType<Behaviour>(includeInactive: true).Where(b => b is LiftTrigger or BarrelsGravity).ToArray())
        {
            Raise.TriggerEnter(b, bike);
        }
    }

    [Fact]
    public void Pontoons_wait_under_the_water_and_rise_flush_with_their_banks()
    {
        var run = LevelRun.Start(7, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var inlets = Level07.Inlets;
        Assert.Equal(4, inlets.Length);
        float Top(int i) => tp.triggerObjects[i]!.Transform.Position.Y + tp.triggerObjects[i]!.Transform.LocalScale.Y / 2;
        for (var i = 0; i < 4; i++) Assert.True(Top(i) < inlets[i].Y - 1f, $"pontoon {i} shows before its line");
        SetOff(run);
        run.Seconds(1);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(inlets[i].Y, Top(i), 0.08f);
            var pontoon = tp.triggerObjects[i]!.Transform;
            Assert.InRange(inlets[i].To - inlets[i].From - pontoon.LocalScale.X, 0f, 0.2f);
            Assert.Equal((inlets[i].From + inlets[i].To) / 2, pontoon.Position.X, 0.01f);
        }
    }

    [Fact]
    public void Wagon_loads_hang_still_until_their_line_then_spill_onto_the_track_behind_the_bike()
    {
        var run = LevelRun.Start(8, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var load = tp.triggerObjects.Select(o => o!).ToArray();
        Assert.Equal(Level08.Wagons.Sum(w => w.BarrelX.Length + w.LogX.Length), load.Length);
        var homes = load.Select(o => o.Transform.Position).ToArray();
        run.Seconds(2);
        for (var i = 0; i < load.Length; i++) Assert.Equal(homes[i], load[i].Transform.Position);
        SetOff(run);
        run.Seconds(5);
        var track = Level08.Track();
        for (var i = 0; i < load.Length; i++)
        {
            var at = load[i].Transform.Position;
            var wagon = Level08.Wagons.Single(w => w.BarrelX.Concat(w.LogX).Any(x => MathF.Abs(x - homes[i].X) < 0.01f));
            // Down on the ground under its wagon, well short of the next run-in's kicker.
            Assert.InRange(at.Y - track.HeightAt(at.X)!.Value, -0.1f, 1.2f);
            Assert.InRange(at.X, wagon.BarrelX[0] - 3f, Level08.KickerLips.Concat([Level08.FinishX]).First(x => x > wagon.TriggerX) - 12f);
        }
    }

    public static TheoryData<int, float> RavineDrops => new()
    {
        // which ravine, and where across it the bike drops in: near the lip, the middle, near the far side
        { 0, 0.5f },
        { 4, 0.1f },
        { 4, 0.5f },
        { 4, 0.9f },
    };

    [Theory]
    [MemberData(nameof(RavineDrops))]
    public void A_bike_that_drops_into_a_ravine_goes_up_with_the_barrels_on_its_floor(int ravine, float across)
    {
        var run = LevelRun.Start(6, go: true);
        var (lip, far) = Level06.Gaps[ravine];
        // Restart over the gap at the height of its lip, as a bike that came up short drops in.
        var drop = run.Scene.CreateObject("Drop");
        drop.Transform.Position = new Vector3(lip + (far - lip) * across, Level06.Track().HeightAt(lip)!.Value, 0);
        run.Manager.currentCheckpointindex = 0;
        run.Manager.checkpoints[0] = drop.Transform;
        var wreck = run.Manager.currentObjectInstance;
        run.Fall.FallFunc();
        run.Until(() => run.Manager.currentObjectInstance != wreck, LevelTwoManager.RestartDelay + 1, "the restart");
        var lives = run.Lives.lives;
        var mines = run.Scene.FindObjectOfType<TriggerProperties>()!.mines;
        run.Until(() => run.Lives.lives < lives, 4, "the blast that costs a life");
        Assert.Contains(mines, m => !m!.Enabled && m.Transform.Position.X > lip && m.Transform.Position.X < far);
    }

    public static TheoryData<int, int, bool> Restarts => new()
    {
        // level, checkpoint reached before the crash, props put back
        { 6, -1, false },
        { 6, 1, false },
        { 7, -1, false },
        { 7, 0, true },
        { 7, 1, true },
        { 8, -1, false },
        { 8, 0, true },
        { 8, 1, true },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void Restart_puts_the_props_back_as_the_level_row_says(int level, int checkpoint, bool restored)
    {
        var run = LevelRun.Start(level, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        Assert.NotEmpty(tp.mines.Concat<object?>(tp.triggerObjects));
        var zones = run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true).OrderBy(c => c.Transform.Position.X).ToArray();
        for (var i = 0; i <= checkpoint; i++) Raise.TriggerEnter(zones[i], run.Fall.GetComponent<Collider>()!);
        SetOff(run);
        run.Seconds(3);
        foreach (var o in tp.triggerObjects) o!.Transform.Position += Away;
        foreach (var t in tp.triggerColliders) t!.SceneObject.SetActive(false);
        foreach (var m in tp.mines) m!.SceneObject.SetActive(false);
        run.Fall.FallFunc();
        run.Seconds(LevelTwoManager.RestartDelay + 0.1f);

        for (var i = 0; i < tp.triggerObjects.Length; i++)
        {
            var away = Vector3.Distance(tp.triggerObjects[i]!.Transform.Position, tp.triggerPositions[i]!.Position);
            Assert.True(restored == away < 0.05f, $"prop {i} {tp.triggerObjects[i]!.Name} is {away:0.00} m from home");
        }
        Assert.All(tp.triggerColliders, t => Assert.Equal(restored, t!.SceneObject.ActiveSelf));
        // The ravine's and the inlets' kegs are back after every restart; the wagons carry none.
        Assert.All(tp.mines, m => Assert.True(m!.SceneObject.ActiveSelf && m.Enabled));
        if (level != 8 || !restored) return;
        // Hung up again: still and held, and let go once more when the bike crosses the wagon's line.
        var load = tp.triggerObjects.Select(o => o!.GetComponent<Rigidbody>()!).ToArray();
        run.Seconds(1);
        Assert.All(load, rb => Assert.True(!rb.UseGravity && rb.Velocity.Length() < 0.01f, rb.SceneObject.Name));
        SetOff(run);
        run.Seconds(0.5f);
        Assert.All(load, rb => Assert.True(rb.UseGravity && rb.Velocity.Y < -1f, $"{rb.SceneObject.Name} at {rb.Transform.Position} still"));
    }
}
