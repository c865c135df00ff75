using TorqueTrails.App;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// The committed control scripts, replayed as the command line replays them (fresh store, frames of 1/60 s):
/// each finishes its level, earns what it promises, leaves the level's progress in the store, and on the way
/// the rider marker reaches each checkpoint's bar mark as the bike reaches the checkpoint.
/// </summary>
public class ReplayTests
{
    public static TheoryData<string, int, int> Scripts => new()
    {
        // script, level, at least these stars
        { "level01.txt", 1, 1 },
        { "level01-3stars.txt", 1, 3 },
        { "level02.txt", 2, 1 },
        { "level02-3stars.txt", 2, 3 },
        { "level03.txt", 3, 1 },
        { "level03-3stars.txt", 3, 3 },
        { "level04.txt", 4, 1 },
        { "level04-3stars.txt", 4, 3 },
        { "level05.txt", 5, 1 },
        { "level05-3stars.txt", 5, 3 },
        { "level06.txt", 6, 1 },
        { "level06-3stars.txt", 6, 3 },
        { "level07.txt", 7, 1 },
        { "level07-3stars.txt", 7, 3 },
        { "level08.txt", 8, 1 },
        { "level08-3stars.txt", 8, 3 },
        { "level09.txt", 9, 1 },
        { "level09-3stars.txt", 9, 3 },
        { "level10.txt", 10, 1 },
        { "level10-3stars.txt", 10, 3 },
        { "level11.txt", 11, 1 },
        { "level11-3stars.txt", 11, 3 },
        { "level12.txt", 12, 1 },
        { "level12-3stars.txt", 12, 3 },
        { "level13.txt", 13, 1 },
        { "level13-3stars.txt", 13, 3 },
        { "level14.txt", 14, 1 },
        { "level14-3stars.txt", 14, 3 },
        { "level15.txt", 15, 1 },
        { "level15-3stars.txt", 15, 3 },
        { "level16.txt", 16, 1 },
        { "level16-3stars.txt", 16, 3 },
        { "level17.txt", 17, 1 },
        { "level17-3stars.txt", 17, 3 },
        { "level18.txt", 18, 1 },
        { "level18-3stars.txt", 18, 3 },
        { "level19.txt", 19, 1 },
        { "level19-3stars.txt", 19, 3 },
        { "level20.txt", 20, 1 },
        { "level20-3stars.txt", 20, 3 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_finishes_its_level_from_a_fresh_store(string file, int level, int minStars)
    {
        var dir = Directory.CreateTempSubdirectory("tt-replay-test-").FullName;
        try
        {
            var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
            host.Start(level + 1);
            var markAtCheckpoint = new List<float>();
            var lastCheckpoint = -1;
            var entry = Catalogue.Level(level);
            var bestTimeKey = Keys.BestTime(entry.LevelKey);
            using var run = new ScriptedRun(host, ControlScript.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "replays", file))), 200);
            while (!run.Done && !host.Prefs.HasKey(bestTimeKey))
            {
                run.RunFrame();
                var manager = host.Scenes.Active!.FindObjectOfType<LevelTwoManager>();
                if (manager != null && manager.currentCheckpointindex > lastCheckpoint)
                {
                    lastCheckpoint = manager.currentCheckpointindex;
                    markAtCheckpoint.Add(host.Scenes.Active.FindWithTag(LevelTwoManager.RiderMarkerTag)!.RectTransform!.AnchoredPosition.X);
                }
            }
            var scene = host.Scenes.Active!;
            Assert.True(host.Prefs.HasKey(bestTimeKey), $"{file} did not finish level {level}");
            var stars = level is >= 9 and <= 16 ? scene.FindObjectOfType<FinishTrigMine>()!.starsEarned : scene.FindObjectOfType<FinishScript>()!.starsEarned;
            Assert.InRange(stars, minStars, 3);
            Assert.Equal(3f, scene.FindObjectOfType<LifeScript>(includeInactive: true)!.lives);

            var runTime = scene.FindObjectOfType<TimerScript>(includeInactive: true)!.internalTimer;
            Assert.Equal((int)runTime, host.Prefs.GetInt(bestTimeKey));
            Assert.Equal(stars, host.Prefs.GetInt(Keys.BestStars(entry.LevelKey)));
            // The last level has no next level to unlock.
            if (entry.NextLevelKey is int next) Assert.Equal(1, host.Prefs.GetInt(Keys.Unlock(next)));
            Assert.Equal(stars, host.Prefs.GetInt(Keys.WorldStars((int)entry.Mode)!));

            // The payout comes 0.95 s after the line and the rows count up after it: Forest and Desert pay half the
            // total bonus (life bonus for three lives plus 300 a star), Coal all of it; the coins row ends on what
            // was paid.
            for (var i = 0; i < 60 * 12; i++) host.RunFrame(GameHost.HeadlessFrame);
            var total = 1000 + 300 * stars;
            var paid = entry.Mode == EModeType.Coal ? total : total / 2;
            Assert.Equal(paid, host.Prefs.GetInt(Keys.Coins));
            var totalRow = scene.FindObjectOfType<TotalBonus>(includeInactive: true)!.GetComponent<Text>()!;
            Assert.Equal(Keys.Decimal(paid), totalRow.Value);

            // Dead reckoning brings the marker to the checkpoint icons: within a bike length of bar units.
            Assert.Equal(2, markAtCheckpoint.Count);
            var marks = new[] { RestoreTable.MarkerX[level - 1].AtZero, RestoreTable.MarkerX[level - 1].AtOne };
            for (var i = 0; i < 2; i++) Assert.InRange(markAtCheckpoint[i], marks[i] - 6f, marks[i] + 6f);
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    internal static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "TorqueTrails.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }
}
