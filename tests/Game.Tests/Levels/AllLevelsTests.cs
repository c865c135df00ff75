using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// The twenty levels as built: every restore row finds the props, poses and zones it names, the run-out holds a
/// finished bike, and every star goal sits exactly where its rule flips.
/// </summary>
public class AllLevelsTests
{
    public static IEnumerable<object[]> Restarts() =>
        from level in Enumerable.Range(1, 20) from c in new[] { -1, 0, 1 } select new object[] { level, c };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_finds_every_entry_its_row_names(int level, int checkpoint)
    {
        var run = LevelRun.Start(level, go: true);
        var zones = run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true).OrderBy(z => z.Transform.Position.X).ToArray();
        Assert.True(zones.Length >= 2, $"level {level} has {zones.Length} checkpoints");
        for (var i = 0; i <= checkpoint; i++) Raise.TriggerEnter(zones[i], run.Fall.GetComponent<Collider>()!);
        Assert.Equal(checkpoint, run.Manager.currentCheckpointindex);
        var wreck = run.Manager.currentObjectInstance;
        run.Fall.FallFunc();
        run.Until(() => run.Manager.currentObjectInstance != wreck, LevelTwoManager.RestartDelay + 1, "the restart");
        var missing = run.Host.Debug.Lines.Where(l => l.Text.StartsWith("reset lists have no", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        Assert.True(missing.Length == 0, $"level {level} from checkpoint {checkpoint}: {string.Join(", ", missing)}");
    }

    public static TheoryData<int> AllLevels => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_checkpoint_flag_waves_while_its_checkpoint_is_the_restart_point(int level)
    {
        var run = LevelRun.Start(level, go: true);
        var zones = run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>(includeInactive: true).OrderBy(z => z.Transform.Position.X).ToArray();
        var flags = run.Scene.FindObjectsOfType<CheckPointAnimation>(includeInactive: true).OrderBy(f => f.Transform.Position.X).ToArray();
        Assert.Equal(zones.Length, flags.Length);
        // Blue until reached, green from then on; only the current restart point's flag waves.
        string State(CheckPointAnimation f) => !f.Transform.Find("Reached")!.SceneObject.ActiveSelf ? "open" : f.GetComponent<Animation>()!.IsPlaying ? "waving" : "reached";
        run.Frames(10);
        Assert.All(flags, f => Assert.Equal("open", State(f)));
        for (var i = 0; i < zones.Length; i++)
        {
            Raise.TriggerEnter(zones[i], run.Fall.GetComponent<Collider>()!);
            run.Seconds(1.5f);
            var expected = flags.Select((_, j) => j < i ? "reached" : j == i ? "waving" : "open");
            Assert.Equal(expected, flags.Select(State));
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(9, false)]
    [InlineData(17, false)]
    public void The_forest_goals_panel_shows_the_forest_star_total(int level, bool shown)
    {
        var prefs = new PrefsStore();
        prefs.SetInt(Keys.ForestStars, 7);
        var run = LevelRun.Start(level, prefs: prefs);
        var total = run.Scene.FindObjectOfType<StarsOnly>(includeInactive: true);
        Assert.Equal(shown, total != null);
        if (shown) Assert.Equal("7 / 24 ", total!.textObj!.Value);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_finished_bike_comes_to_rest_on_the_run_out(int level)
    {
        var run = LevelRun.Start(level, go: true);
        var finish = run.Scene.Find("Finish")!.Transform.Position;
        // Restart on the level ground 15 m before the line and ride over it at speed on the throttle.
        var before = run.Scene.CreateObject("RunUp");
        before.Transform.Position = new Vector3(finish.X - 15, finish.Y + 0.3f, 0);
        run.Manager.currentCheckpointindex = 0;
        run.Manager.checkpoints[0] = before.Transform;
        var wreck = run.Manager.currentObjectInstance;
        run.Fall.FallFunc();
        run.Until(() => run.Manager.currentObjectInstance != wreck, LevelTwoManager.RestartDelay + 1, "the restart");
        run.Seconds(2.6f);
        run.Host.Input.PressControl("accelerate");
        // The mine's stop zone takes the run manager out of the scene: hold on to the bike itself.
        var bike = run.Manager.currentObjectInstance;
        Transform Body() => LevelTwoManager.BodyOf(bike)!;
        // At the speed a real run carries over the line, which on a bare track end coasts on for a long way.
        foreach (var rb in bike!.GetComponentsInChildren<Rigidbody>()) rb.Velocity = new Vector3(16, 0, 0);
        run.Until(() => Body().Position.X > finish.X + 1, 15, "the bike over the line");
        var lowest = float.MaxValue;
        for (var i = 0; i < 60 * 30; i++)
        {
            run.Frames(1);
            lowest = MathF.Min(lowest, Body().Position.Y);
        }
        var body = Body();
        Assert.True(lowest > finish.Y - 3, $"level {level}: the bike fell to y = {lowest}");
        Assert.True(body.Position.X > finish.X + 1, $"level {level}: the bike rolled back over the line to x = {body.Position.X}");
        Assert.True(body.Position.X < finish.X + 60, $"level {level}: the bike coasted on to x = {body.Position.X}");
        Assert.True(body.SceneObject.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"level {level}: still moving at {body.SceneObject.GetComponent<Rigidbody>()!.Velocity}");
    }

    /// <summary>One star goal: which measure, its limit, a value just on the earning side and one just off it, and words of its goal line.</summary>
    public sealed record Goal(char Measure, float Earns, float Misses, string Words);

    private static Goal F(float n, string words) => new('F', n, n - 1, words);
    private static Goal A(float s, string words) => new('A', s, s - 0.01f, words);
    private static Goal Within(float t, string words) => new('T', t, t + 0.01f, words);
    private static Goal After(float t, string words) => new('T', t, t - 0.01f, words);
    private static readonly Goal Lives = new('L', 1, 0, "without losing a life");

    /// <summary>Each level's goals, from its star rule; levels 7 and 10 count the clock in whole seconds.</summary>
    public static readonly Dictionary<int, Goal[]> Goals = new()
    {
        [1] = [Lives, F(1, "forward flip")],
        [2] = [F(1, "forward flip"), Within(90, "1:30")],
        [3] = [Lives, F(1, "forward flip"), Within(80, "1:20")],
        [4] = [Lives, F(2, "two forward flips"), Within(50, "0:50")],
        [5] = [Lives, A(2, "2 seconds in the air"), Within(60, "1:00")],
        [6] = [Lives, F(1, "forward flip"), A(3, "3 seconds in the air")],
        [7] = [Lives, A(2, "2 seconds in the air"), new('T', 110.99f, 111f, "1:50")],
        [8] = [Lives, F(3, "three forward flips"), Within(90, "1:30")],
        [9] = [Lives, F(3, "three forward flips"), After(90, "at 1:30 or later")],
        [10] = [Lives, A(4, "4 seconds in the air"), new('T', 60.99f, 61f, "1:00")],
        [11] = [F(1, "forward flip"), Within(120, "2:00")],
        [12] = [F(2, "two forward flips"), Within(60, "1:00")],
        [13] = [Lives, A(3, "3 seconds in the air"), After(60, "at 1:00 or later")],
        [14] = [A(3, "3 seconds in the air"), Within(120, "2:00")],
        [15] = [Lives, A(1, "1 second in the air")],
        [16] = [F(2, "two forward flips"), A(2, "2 seconds in the air")],
        [17] = [Lives, A(2, "2 seconds in the air"), Within(90, "1:30")],
        [18] = [Lives, A(3, "3 seconds in the air"), Within(60, "1:00")],
        [19] = [Lives, F(2, "two forward flips"), Within(120, "2:00")],
        [20] = [Lives, Within(60, "1:00")],
    };

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_goal_earns_its_star_just_at_its_limit_and_not_just_past_it_and_its_line_says_so(int level)
    {
        var goals = Goals[level];
        var slow = goals.Any(g => g.Measure == 'T' && g.Earns > g.Misses);
        // Every goal met with room to spare; then one measure at a time is set just either side of its limit.
        var best = new Dictionary<char, float> { ['L'] = 1, ['F'] = 9, ['A'] = 9, ['T'] = slow ? 400 : 20 };
        int Rate(Dictionary<char, float> m)
        {
            var L = m['L'] == 1;
            var r = level is >= 9 and <= 16 ? StarRating.Coal(level, m['A'], m['F'], m['T'], L) : StarRating.ForestDesert(level, m['A'], m['F'], m['T'], L);
            return r!.Value;
        }
        Assert.Equal(3, Rate(best));
        var lines = string.Join(" | ", LevelGoals.For(level));
        foreach (var g in goals)
        {
            var earns = Rate(new(best) { [g.Measure] = g.Earns });
            var misses = Rate(new(best) { [g.Measure] = g.Misses });
            Assert.True(earns == 3 && misses == 2, $"level {level} goal {g.Measure} {g.Earns}/{g.Misses}: {earns} then {misses} stars");
            Assert.Contains(g.Words, lines, StringComparison.OrdinalIgnoreCase);
        }
    }
}
