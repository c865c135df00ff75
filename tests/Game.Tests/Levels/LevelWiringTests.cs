/*
 * Builds levels through LevelRun and checks what is in the finished scene against the marker data,
 * RestoreTable and each level's track profile. Two tests read a level as built, one looks for
 * empty prop arrays, and the rest play on: they enter checkpoint zones or the rock trigger by
 * hand, call FallFunc and let simulated time pass the restart delay. Zones, Release and Track
 * serve those tests. Order matters in the restart tests, because checkpoints have to be entered
 * before the crash for the restart to use them.
 */
using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// The first level of each world as built: its marker and keys, its checkpoints where the progress bar shows
/// them, its finish, and its restore row acting on the level's real props.
/// </summary>
public class LevelWiringTests
{
    /// <summary>
    /// The keys are the primes in order, so level n carries the nth prime and its next key equals
    /// the key of level n + 1: level 4 has 7 and 11, and level 5 starts from 11. A new row has to
    /// keep that chain.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Markers => new()
    {
        // level, key, next key, mode, finish component
        { 1, 2, 3, 1, nameof(FinishScript) },
        { 2, 3, 5, 1, nameof(FinishScript) },
        { 3, 5, 7, 1, nameof(FinishScript) },
        { 4, 7, 11, 1, nameof(FinishScript) },
        { 5, 11, 13, 1, nameof(FinishScript) },
        { 9, 23, 29, 2, nameof(FinishTrigMine) },
        { 10, 29, 31, 2, nameof(FinishTrigMine) },
        { 11, 31, 37, 2, nameof(FinishTrigMine) },
        { 12, 37, 41, 2, nameof(FinishTrigMine) },
        { 13, 41, 43, 2, nameof(FinishTrigMine) },
        { 17, 59, 61, 3, nameof(FinishScript) },
        { 18, 61, 67, 3, nameof(FinishScript) },
        { 19, 67, 71, 3, nameof(FinishScript) },
        // The last level has no next level: its marker carries none.
        { 20, 71, 0, 3, nameof(FinishScript) },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void Marker_reads_back_the_catalogue_entry_and_the_world_has_its_own_finish(int level, int key, int next, int mode, string finish)
    {
        var run = LevelRun.Start(level);
        var m = LevelMarker.Find(run.Scene)!.Value;
        Assert.Equal((level, key, next, mode), ((int)m.LevelNumber, (int)m.LevelKey, (int)m.NextLevelKey, m.Mode));
        // Inactive objects are searched too, so a second finish left disabled in the scene still
        // makes the one-element comparison below fail.
        var finishes = run.Scene.FindObjectsOfType<Behaviour>(includeInactive: true)
            .Where(b => b is FinishScript or FinishTrigMine).Select(b => b.GetType().Name).ToArray();
        Assert.Equal([finish], finishes);
        // The mine's stop zone cuts the controls just past its line, and only in the mine.
        Assert.Equal(mode == 2, run.Scene.FindObjectOfType<FinshTrig>() is { _inslvlMang: not null, _instInputMang: not null });
        if (mode == 2) Assert.True(run.Scene.FindObjectOfType<FinishTrigMine>()!.psystems.Count >= 7);
    }

    /// <summary>
    /// Each level listed here needs its own arm in Track, since that switch answers with level 17's
    /// profile for any number it does not name.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 9, 10, 11, 12, 13, 17, 18, 19, 20 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Checkpoints_stand_on_the_ground_where_the_bar_marks_them_and_the_finish_at_the_bar_end(int level)
    {
        var run = LevelRun.Start(level);
        var (track, units) = Track(level);
        var bar = run.Scene.FindObjectOfType<MiniMapScript>(includeInactive: true)!;
        Assert.Equal(units, bar.normalizationfactor);
        var zones = Zones(run.Scene).OrderBy(z => z.Transform.Position.X).ToArray();
        // Table rows are zero-based while levels count from 1, so level 9 reads row 8.
        var marks = new[] { RestoreTable.MarkerX[level - 1].AtZero, RestoreTable.MarkerX[level - 1].AtOne };
        Assert.True(zones.Length == 2, string.Join(" ", zones.Select(z => z.Path + "@" + z.Transform.Position)));
        for (var i = 0; i < 2; i++)
        {
            var p = zones[i].Transform.Position;
            // From the start at x = 0 and bar mark -278, the marker travels units × metres.
            Assert.Equal(marks[i], -278f + units * p.X, 0.01f);
            // The height is null where there is no ground, so a checkpoint placed over a gap fails
            // here on Value.
            var ground = track.HeightAt(p.X)!.Value;
            Assert.InRange(p.Y - ground, 0f, 0.2f);
            // A zone is also a respawn point, so the track under it may slope by no more than 3
            // either way.
            Assert.InRange(MathF.Abs(track.SlopeAt(p.X)), 0f, 3f);
        }
        var finish = run.Scene.Find("Finish")!.Transform.Position;
        // The bar runs from -278 to 278, 556 in all, so units times the finish's x must come to
        // 556. With a finish at x = 400 that means 1.39 units per metre, and a checkpoint at x =
        // 200 is marked at 0.
        Assert.Equal(278f, -278f + units * finish.X, 0.01f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 0)]
    [InlineData(9, 1)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(12, 0)]
    [InlineData(13, 1)]
    [InlineData(17, 0)]
    [InlineData(17, 1)]
    [InlineData(18, 0)]
    [InlineData(18, 1)]
    [InlineData(19, 0)]
    [InlineData(19, 1)]
    [InlineData(20, 0)]
    [InlineData(20, 1)]
    public void A_restart_from_a_checkpoint_spawns_on_it_and_puts_the_rider_marker_on_its_mark(int level, int checkpoint)
    {
        var run = LevelRun.Start(level, go: true);
        var zones = Zones(run.Scene).OrderBy(z => z.Transform.Position.X).ToArray();
        // Zones are entered in riding order up to the wanted one, so checkpoint 1 also passes
        // through 0 first, as a real ride would.
        for (var i = 0; i <= checkpoint; i++) Raise.TriggerEnter(zones[i].GetComponent<levleTwoCheckpointIntegration>()!, run.Fall.GetComponent<Collider>()!);
        Assert.Equal(checkpoint, run.Manager.currentCheckpointindex);
        var at = zones[checkpoint].Transform.Position;
        run.Fall.FallFunc();
        // The extra half second lets the restart happen and the new bike drop onto its wheels
        // before it is measured.
        run.Seconds(LevelTwoManager.RestartDelay + 0.5f);
        // The body is looked up only now, because the restart brings in a new bike and one fetched
        // before the crash would be the wreck's.
        var body = LevelTwoManager.BodyOf(run.Bike)!;
        Assert.Equal(at.X, body.Position.X, 0.5f);
        Assert.InRange(body.Position.Y - at.Y, 0f, 1.5f);
        var marker = run.Scene.FindWithTag(LevelTwoManager.RiderMarkerTag)!.RectTransform!.AnchoredPosition;
        var mark = checkpoint == 0 ? RestoreTable.MarkerX[level - 1].AtZero : RestoreTable.MarkerX[level - 1].AtOne;
        // The marker restarts from the mark and dead-reckons only the new bike's settling since.
        Assert.Equal(mark, marker.X, 2f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Levels_with_an_empty_restore_row_have_no_props_to_put_back(int level)
    {
        var tp = LevelRun.Start(level).Scene.FindObjectOfType<TriggerProperties>()!;
        Assert.Empty(tp.triggerObjects);
        Assert.Empty(tp.triggerPositions);
        Assert.Empty(tp.triggerColliders);
        Assert.Empty(tp.mines);
    }

    [Fact]
    public void Desert_rockfall_hangs_until_the_bike_passes_then_falls()
    {
        var run = LevelRun.Start(17, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        Assert.Equal(3, tp.triggerObjects.Length);
        Assert.Equal(3, tp.triggerPositions.Length);
        // A second passes with no trigger entered, and the exact position comparison below then
        // fails on the slightest drift.
        run.Seconds(1);
        for (var i = 0; i < 3; i++)
        {
            var rb = tp.triggerObjects[i]!.GetComponent<Rigidbody>()!;
            Assert.False(rb.UseGravity);
            Assert.Equal(tp.triggerPositions[i]!.Position, rb.Transform.Position);
        }
        Release(run, tp);
        run.Seconds(2.5f);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(tp.triggerObjects[i]!.Transform.Position.Y < tp.triggerPositions[i]!.Position.Y - 4f, $"rock {i} fell");
        }
    }

    /// <summary>
    /// Checkpoint -1 means none was reached: the loop over zones does not run, the restart is from
    /// the start line, and the rocks are expected to stay where they fell.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void Desert_restart_hangs_the_fallen_rocks_up_again_from_a_checkpoint(int checkpoint, bool restored)
    {
        var run = LevelRun.Start(17, go: true);
        var tp = run.Scene.FindObjectOfType<TriggerProperties>()!;
        var zones = Zones(run.Scene).OrderBy(z => z.Transform.Position.X).ToArray();
        for (var i = 0; i <= checkpoint; i++) Raise.TriggerEnter(zones[i].GetComponent<levleTwoCheckpointIntegration>()!, run.Fall.GetComponent<Collider>()!);
        Release(run, tp);
        run.Seconds(2.5f);
        run.Fall.FallFunc();
        // The wait runs well past the restart, so a rock put back but not held would have dropped
        // away from home by the time it is checked.
        run.Seconds(LevelTwoManager.RestartDelay + 1.5f);
        for (var i = 0; i < 3; i++)
        {
            var rock = tp.triggerObjects[i]!;
            var home = tp.triggerPositions[i]!.Position;
            var rb = rock.GetComponent<Rigidbody>()!;
            Assert.True(restored == !rb.UseGravity, $"rock {i} gravity {rb.UseGravity}");
            // The comparison with 0.3 binds before the equality, so the check works both ways: a
            // rock 6 m from home passes when restored is false and fails when it is true.
            Assert.True(restored == Vector3.Distance(home, rock.Transform.Position) < 0.3f, $"rock {i} at {rock.Transform.Position}, home {home}, v {rb.Velocity}");
        }
        // Rocks that were not put back already lie fallen, so there is no second drop to test.
        if (!restored) return;
        // Held again: the next pass through the canyon lets them go once more.
        Release(run, tp);
        run.Seconds(2.5f);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(tp.triggerObjects[i]!.Transform.Position.Y < tp.triggerPositions[i]!.Position.Y - 4f));
    }

    /// <summary>
    /// The search order is not relied on: callers sort by x, which makes index 0 the first
    /// checkpoint along the track.
    /// </summary>
    private static IEnumerable<SceneObject> Zones(Scene scene) =>
        scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true).Select(c => c.SceneObject);

    /// <summary>
    /// One trigger lets go of the whole rockfall, so entering the first collider once is enough for
    /// all three rocks. The bike's collider is handed over directly, without riding there.
    /// </summary>
    private static void Release(LevelRun run, TriggerProperties tp)
    {
        var drop = tp.triggerColliders[0]!.GetComponent<BarrelsGravity>()!;
        Raise.TriggerEnter(drop, run.Fall.GetComponent<Collider>()!);
    }

    /// <summary>
    /// Pairs the ground profile with the bar scale of the same level, so positions and marks are
    /// checked against one source. Level 17 is served by the default arm.
    /// </summary>
    private static (Profile Track, float Units) Track(int level) => level switch
    {
        1 => (Level01.Track(), Level01.BarUnits),
        2 => (Level02.Track(), Level02.BarUnits),
        3 => (Level03.Track(), Level03.BarUnits),
        4 => (Level04.Track(), Level04.BarUnits),
        5 => (Level05.Track(), Level05.BarUnits),
        9 => (Level09.Track(), Level09.BarUnits),
        10 => (Level10.Track(), Level10.BarUnits),
        11 => (Level11.Track(), Level11.BarUnits),
        12 => (Level12.Track(), Level12.BarUnits),
        13 => (Level13.Track(), Level13.BarUnits),
        18 => (Level18.Track(), Level18.BarUnits),
        19 => (Level19.Track(), Level19.BarUnits),
        20 => (Level20.Track(), Level20.BarUnits),
        _ => (Level17.Track(), Level17.BarUnits),
    };
}
