/*
 * Tests the ghost, a recorded run shown beside the player's ride or watched by itself. Most tests
 * start a headless host on a temporary data folder, drive it with control scripts and read the
 * level's GhostRider. The folder is the state that links rides: a finished ride leaves its run
 * there, and a later host on the same folder loads it. The comparisons rest on a script giving the
 * same ride each time. The remaining tests cover the split texts, the menu tiles that offer a run,
 * and ghost files named on the command line.
 */
using System.Numerics;
using System.Text.Json;
using TorqueTrails.App;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Levels;

namespace TorqueTrails.Game.Tests.Ghost;

public class GhostTests
{
    private static string Replay(string file) => File.ReadAllText(Path.Combine(ReplayTests.RepoRoot(), "replays", file));

    /// <summary>A level 1 ride that sets off a second late: behind the committed ride at every checkpoint.</summary>
    private const string LateStart = "0.100 click GoButton\n1.533 press accelerate\n";

    /// <summary>
    /// Level n is scene n + 1, so level 0 opens scene 1, the menu. Hosts given the same folder
    /// share its kept runs; a ghost source passed in supplies the run to race instead.
    /// </summary>
    private static GameHost LevelHost(string dataDir, int level, GhostSource? ghost = null)
    {
        var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dataDir, Scene = level + 1, Ghost = ghost }, windowed: false);
        host.Start(level + 1);
        return host;
    }

    [Fact]
    public void The_kept_best_rides_the_recorded_poses_frame_for_frame_and_leaves_the_players_ride_alone()
    {
        var dir = Directory.CreateTempSubdirectory("tt-ghost-").FullName;
        try
        {
            // The baseline is ridden in a data folder of its own, where no run is kept, so no
            // ghost can influence it.
            var alone = DeterminismTests.Ride("level01.txt", 2);
            // First ride: nothing kept, so no ghost; its run becomes the best.
            var first = LevelHost(dir, 1);
            HeadlessLoop.Run(first, ControlScript.Parse(Replay("level01.txt")), 40);
            var recorder = first.Scenes.Active!.FindObjectOfType<GhostRider>()!;
            Assert.True(recorder is { Finished: true, NewBest: true, Rode: false });
            Assert.True(File.Exists(BestRuns.PathOf(dir, 1)));

            var host = LevelHost(dir, 1);
            var scene = host.Scenes.Active!;
            var ghost = scene.FindObjectOfType<GhostRider>()!;
            // The ghost's parts stand in the order of the file's part list, so one index finds
            // both the ghost part and, by its path, the part of the player's bike.
            var parts = BestRun.Decode(File.ReadAllBytes(BestRuns.PathOf(dir, 1)), out _)!.Parts;
            var compared = 0;
            var frames = new List<ulong>();
            using (var run = new ScriptedRun(host, ControlScript.Parse(Replay("level01.txt")), 40))
            {
                while (!run.Done && !ghost.Finished)
                {
                    run.RunFrame();
                    frames.Add(DeterminismTests.Digest(scene));
                    var bike = scene.FindWithTag(LevelTwoManager.MotorcycleTag)!.Transform;
                    for (var i = 0; i < parts.Length; i++)
                    {
                        var g = ghost.GhostParts[i];
                        var p = bike.Find(parts[i]);
                        // The bodies and the frame on the body move only in physics steps, where the ghost's poses are
                        // taken; the spinning wheel covers and the rider's animation move with the frame and may lag it by one.
                        var stepped = p != null && (p.SceneObject.GetComponent<Rigidbody>() != null || p.Parent?.SceneObject.GetComponent<Rigidbody>() != null && p.Parent.GetChild(0) == p);
                        // A part counts as stepped if it has a rigid body itself or is the first
                        // child of one. Parts the ghost lacks, and those hidden on the player's
                        // bike, have no pose to compare.
                        if (g == null || !stepped || !p!.SceneObject.ActiveInHierarchy) continue;
                        Assert.True(g.ActiveSelf, $"ghost part {parts[i]} hidden at frame {frames.Count}");
                        // The ghost rides the same line shifted by Depth along z, so that shift is
                        // taken off before measuring.
                        var off = g.Transform.Position - new Vector3(0, 0, GhostRider.Depth) - p.Position;
                        Assert.True(off.Length() < 0.003f, $"{parts[i]} is {off.Length() * 1000:0.0} mm off at frame {frames.Count}");
                        Assert.True(MathF.Abs(Quaternion.Dot(g.Transform.Rotation, p.Rotation)) > 0.99999f, $"{parts[i]} turned off at frame {frames.Count}");
                        compared++;
                    }
                }
            }
            Assert.True(ghost.Rode);
            // Three parts over 20 s at 60 frames a second make 3600 comparisons. Without this
            // floor the test would pass even if the loop skipped every part.
            Assert.True(compared > 20 * 60 * 3, $"only {compared} part poses compared");
            // The same ride with the ghost beside it: the same bodies every frame.
            Assert.Equal(alone.Take(frames.Count), frames);
            // The same script gives the same checkpoint times, so all three splits are exactly
            // zero, and a run that only equals the best doesn't replace it.
            Assert.Equal([0f, 0f, 0f], ghost.Splits);
            Assert.False(ghost.NewBest);
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    /// <summary>
    /// Times are rounded to a tenth and carry the true minus sign U+2212, not a hyphen. What rounds
    /// to zero loses its sign: 0.02 gives "0.0 s", not "+0.0 s".
    /// </summary>
    [Theory]
    [InlineData(-1.4f, "\u22121.4 s")]
    [InlineData(0.8f, "+0.8 s")]
    [InlineData(0.02f, "0.0 s")]
    [InlineData(-12.34f, "\u221212.3 s")]
    public void Split_texts_say_how_far_ahead_or_behind(float seconds, string text) => Assert.Equal(text, GhostRider.SplitText(seconds));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_a_checkpoint_the_hud_shows_the_split_green_ahead_and_red_behind(bool ahead)
    {
        var dir = Directory.CreateTempSubdirectory("tt-ghost-split-").FullName;
        try
        {
            // The two scripts trade places between the cases, so one pair of rides yields both a
            // lead and a lag of about a second.
            var (mine, theirs) = ahead ? (Replay("level01.txt"), LateStart) : (LateStart, Replay("level01.txt"));
            var ghostRun = GhostFiles.Ride(ControlScript.Parse(theirs), 1);
            Assert.NotNull(ghostRun);
            // The source returns the prepared run whatever it is asked for, so the empty data
            // folder plays no part.
            var host = LevelHost(dir, 1, new GhostSource("test", _ => ghostRun));
            var scene = host.Scenes.Active!;
            var ghost = scene.FindObjectOfType<GhostRider>()!;
            var split = scene.FindObjectOfType<GhostRider>()!.splitText!;
            // The frames stop at the first split, while its text is still on screen.
            using var run = new ScriptedRun(host, ControlScript.Parse(mine), 40);
            while (!run.Done && ghost.Splits.Count == 0) run.RunFrame();
            Assert.Single(ghost.Splits);
            Assert.True(split.IsActiveAndEnabled);
            Assert.Equal(GhostRider.SplitText(ghost.Splits[0]), split.Value);
            Assert.Equal(ahead ? GhostRider.Ahead : GhostRider.Behind, split.Color);
            // Being ahead is a negative split. The range allows half a second either way around
            // the one second of late start.
            Assert.InRange(ahead ? -ghost.Splits[0] : ghost.Splits[0], 0.5f, 1.5f);
            // Two seconds on, the split is gone.
            for (var i = 0; i < 2 * 60 + 1; i++) run.RunFrame();
            // 121 frames are just over two seconds at 60 frames a second.
            Assert.False(split.IsActiveAndEnabled);
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    [Fact]
    public void Runs_with_a_data_folder_race_their_own_best_and_the_switch_turns_the_ghost_off()
    {
        var dir = Directory.CreateTempSubdirectory("tt-ghost-cli-").FullName;
        try
        {
            var script = Path.Combine(ReplayTests.RepoRoot(), "replays", "level01.txt");
            // Each call is a complete command-line run. They share the data folder, so the first
            // leaves the best that the second races, and the order of the calls matters.
            JsonElement Ride(params string[] extra)
            {
                var report = Path.Combine(dir, "report.json");
                var o = AppOptions.Parse(["--headless", "--scene", "2", "--data-dir", Path.Combine(dir, "data"), "--input", script, "--seconds", "30", "--report", report, .. extra]);
                Assert.Equal(0, Runner.Run(o, ControlScript.Parse(File.ReadAllText(script))));
                using var doc = JsonDocument.Parse(File.ReadAllText(report));
                // The element is cloned because the document it belongs to is disposed on return.
                return doc.RootElement.GetProperty("level").GetProperty("ghost").Clone();
            }
            var first = Ride();
            Assert.False(first.GetProperty("rode").GetBoolean());
            Assert.Empty(first.GetProperty("splits").EnumerateArray());
            Assert.True(first.GetProperty("newBest").GetBoolean());
            var second = Ride();
            Assert.True(second.GetProperty("rode").GetBoolean());
            Assert.Equal([0.0, 0.0, 0.0], second.GetProperty("splits").EnumerateArray().Select(e => e.GetDouble()));
            var off = Ride("--pref", GhostRider.ShowGhostKey + "=0");
            Assert.False(off.GetProperty("rode").GetBoolean());
            Assert.Empty(off.GetProperty("splits").EnumerateArray());
            // The options screen's switch, as its file keeps it.
            File.WriteAllText(Path.Combine(dir, "data", GameOptions.FileName), "{\"showGhost\": false}");
            // The stored option wins over the preference: the argument asks for the ghost, yet
            // none rides.
            Assert.False(Ride("--pref", GhostRider.ShowGhostKey + "=1").GetProperty("rode").GetBoolean());
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    [Fact]
    public void Watch_best_run_plays_the_kept_run_back_with_the_camera_on_it_until_a_click_leaves()
    {
        var dir = Directory.CreateTempSubdirectory("tt-ghost-watch-").FullName;
        try
        {
            var host = LevelHost(dir, 1);
            // The ride has to finish first, since it both records the run and brings up the button
            // that plays it back.
            HeadlessLoop.Run(host, ControlScript.Parse(Replay("level01.txt")), 30);
            Assert.True(host.Input.ClickByName("WatchBestButton"));
            host.RunHeadless(3);
            var scene = host.Scenes.Active!;
            Assert.Equal(2, scene.BuildIndex);
            var ghost = scene.FindObjectOfType<GhostRider>()!;
            Assert.True(ghost.Watching);
            Assert.Equal(1f, host.Time.Scale);
            // While watching, the player's own bike and the first child of the canvas are switched
            // off, leaving the ghost as the thing to follow.
            Assert.False(scene.FindObjectOfType<LevelTwoManager>()!.currentObjectInstance!.ActiveSelf);
            Assert.False(scene.FindWithTag(LevelTwoManager.CanvasTag)!.Transform.GetChild(0).SceneObject.ActiveSelf);
            var follow = scene.FindObjectOfType<SmoothFollow>()!;
            Assert.Contains(follow.target!.SceneObject, ghost.GhostParts);
            var x = follow.target.Position.X;
            host.RunHeadless(5 * 60);
            Assert.True(follow.target.Position.X > x + 10f, "the watched run did not move on");

            Assert.True(host.Input.ClickByName("WatchLeaveButton"));
            host.RunHeadless(2);
            Assert.Equal(1, host.Scenes.ActiveBuildIndex);
            // The menu's level tiles offer it too, where a run is kept.
            var tiles = host.Scenes.Active!.FindObjectsOfType<WatchBestTile>(includeInactive: true);
            // Tiles without a run to offer are inactive, so the search includes inactive objects
            // and the filter then shows which are on.
            Assert.Equal([1], tiles.Where(t => t.SceneObject.ActiveSelf).Select(t => t.level));
            tiles.Single(t => t.level == 1).Watch();
            host.RunHeadless(2);
            Assert.True(host.Scenes.Active!.FindObjectOfType<GhostRider>()!.Watching);
            // The next visit rides again.
            host.Scenes.Load(2);
            // The scene is loaded directly this time, without Watch, to show that the request to
            // watch is used up by one visit.
            host.RunHeadless(2);
            Assert.False(host.Scenes.Active!.FindObjectOfType<GhostRider>()!.Watching);
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    [Fact]
    public void A_level_tile_offers_to_watch_only_a_readable_run_of_its_own_level()
    {
        var dir = Directory.CreateTempSubdirectory("tt-ghost-tiles-").FullName;
        try
        {
            // The fingerprint matches no real track, yet tile 2 must still show: a tile asks only
            // for a readable run of its level, as watching needs no fair comparison.
            byte[] RunOf(int level)
            {
                var run = new BestRun { Level = level, Fingerprint = "f", RunTime = 20, Stars = 1, CheckpointTimes = [], Parts = ["Body"] };
                run.AddSample([(Vector3.Zero, Quaternion.Identity)]);
                return run.Encode();
            }
            Directory.CreateDirectory(Path.Combine(dir, BestRuns.Folder));
            var damaged = RunOf(4);
            // Flipping a bit in the last byte leaves the length right but makes the checksum fail.
            damaged[^1] ^= 0x10;
            // Tile 2 keeps its own run; 3 another level's, 4 a damaged one, 5 a cut one, 6 text, 7 a folder.
            File.WriteAllBytes(BestRuns.PathOf(dir, 2), RunOf(2));
            // This file is whole and readable; only the level recorded in it, 5, disagrees with
            // its name.
            File.WriteAllBytes(BestRuns.PathOf(dir, 3), RunOf(5));
            File.WriteAllBytes(BestRuns.PathOf(dir, 4), damaged);
            File.WriteAllBytes(BestRuns.PathOf(dir, 5), RunOf(5)[..20]);
            File.WriteAllText(BestRuns.PathOf(dir, 6), "0.1 press accelerate\n");
            Directory.CreateDirectory(BestRuns.PathOf(dir, 7));

            var host = LevelHost(dir, 0);
            host.RunHeadless(2);
            var tiles = host.Scenes.Active!.FindObjectsOfType<WatchBestTile>(includeInactive: true);
            Assert.Equal(20, tiles.Count);
            Assert.Equal([2], tiles.Where(t => t.SceneObject.ActiveSelf).Select(t => t.level));
            // The menu only looks: the files are where they were.
            Assert.True(File.Exists(BestRuns.PathOf(dir, 4)));
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    [Theory]
    [InlineData("missing", "not found")]
    [InlineData("damaged run", "could not be read: its checksum does not match")]
    [InlineData("not a script", "is neither a recorded run nor a control script: line 1")]
    public void A_ghost_file_that_cannot_be_raced_ends_the_command_line_with_one_line(string kind, string message)
    {
        // The random name makes sure that the missing case really finds no file.
        var path = Path.Combine(Path.GetTempPath(), "tt-ghost-file-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = new BestRun { Level = 1, Fingerprint = "f", RunTime = 1, Stars = 1, CheckpointTimes = [], Parts = ["Body"] };
            run.AddSample([(Vector3.Zero, Quaternion.Identity)]);
            var bytes = run.Encode();
            bytes[^1] ^= 0x10;
            if (kind == "damaged run") File.WriteAllBytes(path, bytes);
            if (kind == "not a script") File.WriteAllText(path, "zoom along\n");
            var e = Assert.Throws<UsageException>(() => GhostFiles.Read(path));
            Assert.Contains(message, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            // File.Delete does nothing when the file doesn't exist, so the missing case needs no
            // check.
            File.Delete(path);
        }
    }
}
