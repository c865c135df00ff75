/*
 * Checks the recorded best run from its bytes up to its use by a level. Runs are built sample by
 * sample, encoded, and either decoded directly or written to a temporary data folder and read
 * through BestRuns, which decides whether to race a file, keep it or move it aside. Other tests
 * compare poses and bytes after a round trip, including long recordings and extreme values. The
 * last one checks that the fingerprint, which ties a run to its track and bike, reacts to small
 * changes in either.
 */
using System.Numerics;
using TorqueTrails.Content;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Ghost;

/// <summary>What the data folder's best-run file can be, and what a level makes of it.</summary>
public class BestRunFileTests
{
    /// <summary>
    /// Builds the same 50 samples on each call, so two runs made with equal arguments encode to
    /// equal bytes and can be compared that way. The body moves 0.2 m per step; the second part is
    /// hidden on steps 0, 10, 20, 30 and 40.
    /// </summary>
    private static BestRun Run(int level = 1, string fingerprint = "abc", float time = 30f)
    {
        var run = new BestRun { Level = level, Fingerprint = fingerprint, RunTime = time, Stars = 2, CheckpointTimes = [10f, 20f], Parts = ["Body", "Body/Frame"] };
        for (var i = 0; i < 50; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.05f);
            run.AddSample([(new Vector3(i * 0.2f, 1f, 0f), q), i % 10 == 0 ? null : (new Vector3(i * 0.2f, 1.5f, 0f), q)]);
        }
        return run;
    }

    /// <summary>
    /// Raced and kept are separate columns because a run with another fingerprint stays in place
    /// without being raced. A null log text means that nothing at all may be logged.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> Files => new()
    {
        // case, raced, file still in place, log line (start)
        { "missing", false, false, null },
        { "good", true, true, null },
        { "garbage", false, false, "could not be read (it is not a recorded run); moved it aside" },
        { "cut short", false, false, "could not be read (it is cut short or has bytes after its end); moved it aside" },
        { "flipped byte", false, false, "could not be read (its checksum does not match); moved it aside" },
        { "newer format", false, false, "could not be read (its format version 2 is not 1); moved it aside" },
        { "another level", false, false, "could not be read (it is a run of level 3); moved it aside" },
        { "other fingerprint", false, true, "was ridden on another bike, physics or track; kept but not raced" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_kept_run_is_raced_only_when_whole_and_ridden_on_the_same_level(string kind, bool raced, bool kept, string? log)
    {
        var dir = Directory.CreateTempSubdirectory("tt-bestrun-").FullName;
        try
        {
            var path = BestRuns.PathOf(dir, 1);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var good = Run().Encode();
            // Each damage is aimed at one check. Changing byte 4 to 2 alters the content without
            // renewing the checksum, yet the version message is expected, so the version has to be
            // judged before the checksum. The flipped bit near the end leaves the length and
            // version intact, so only the checksum can catch it.
            byte[]? bytes = kind switch
            {
                "missing" => null,
                "good" => good,
                "garbage" => "not a run at all"u8.ToArray(),
                "cut short" => good[..(good.Length / 2)],
                "flipped byte" => good.Select((b, i) => i == good.Length - 3 ? (byte)(b ^ 0x40) : b).ToArray(),
                "newer format" => good.Select((b, i) => i == 4 ? (byte)2 : b).ToArray(),
                "another level" => Run(level: 3).Encode(),
                _ => Run(fingerprint: "other").Encode(),
            };
            if (bytes != null) File.WriteAllBytes(path, bytes);
            var debug = new DebugLog();

            var k = BestRuns.Load(dir, 1, "abc", debug);

            // Raceable alone doesn't say that a run was loaded, nor does a loaded run have to be
            // raceable, so both are asked.
            Assert.Equal(raced, k.Raceable && k.Run != null);
            Assert.Equal(kept, File.Exists(path));
            if (log == null) Assert.Empty(debug.Lines);
            else Assert.Contains(debug.Lines, l => l.Text.StartsWith("Best run " + path + " ") && l.Text.Contains(log));
            // What is set aside is kept for a look, under a name of its own.
            var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, "level01.run.corrupt-*");
            // The missing case also has kept false, but there was nothing to move, hence the test
            // on bytes.
            Assert.Equal(bytes != null && !kept ? 1 : 0, aside.Length);
            if (raced) Assert.Equal(Run().Encode(), k.Run!.Encode());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Load still hands back a run it won't race, so that Save can be given it as the run being
    /// replaced. The old run is the faster one, 20 s against 40 s, yet the slower run takes the
    /// level's place because times on different fingerprints don't compete.
    /// </summary>
    [Fact]
    public void A_new_best_over_a_run_of_another_fingerprint_keeps_that_run_under_its_fingerprint()
    {
        var dir = Directory.CreateTempSubdirectory("tt-bestrun-stale-").FullName;
        try
        {
            var path = BestRuns.PathOf(dir, 1);
            var stale = Run(fingerprint: "0dd", time: 20f);
            Assert.True(BestRuns.Save(dir, stale, new DebugLog()));
            var k = BestRuns.Load(dir, 1, "abc", new DebugLog());
            Assert.False(k.Raceable);

            Assert.True(BestRuns.Save(dir, Run(time: 40f), new DebugLog(), k.Run));
            Assert.True(BestRuns.Load(dir, 1, "abc", new DebugLog()).Raceable);
            Assert.Equal(stale.Encode(), File.ReadAllBytes(path + ".0dd"));
            // A fingerprint read from a file never steers where a file goes.
            var crafted = Run(fingerprint: "../../escape", time: 20f);
            // The first save puts the crafted run in the level's place; the second replaces it.
            // Its fingerprint contains path separators, so the displaced file gets the fixed
            // suffix .stale instead of the fingerprint.
            Assert.True(BestRuns.Save(dir, crafted, new DebugLog()));
            Assert.True(BestRuns.Save(dir, Run(time: 40f), new DebugLog(), crafted));
            Assert.True(File.Exists(path + ".stale"));
            Assert.False(File.Exists(Path.Combine(dir, "escape")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Poses_come_back_within_a_millimetre_and_hidden_parts_stay_hidden()
    {
        var run = BestRun.Decode(Run().Encode(), out _)!;
        var poses = new (Vector3 Position, Quaternion Rotation)?[2];
        // Step 21 was recorded at x 21 * 0.2 = 4.2 and turned by 21 * 0.05 = 1.05 radians. The
        // rotation is compared by the absolute dot product because a quaternion and its negative
        // are the same rotation.
        run.PoseAt(21, poses);
        Assert.InRange(Vector3.Distance(new Vector3(4.2f, 1.5f, 0), poses[1]!.Value.Position), 0, 0.001f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.05f), poses[1]!.Value.Rotation)) > 0.99999f);
        run.PoseAt(20, poses);
        Assert.Null(poses[1]);
        // Past the end the last pose holds.
        run.PoseAt(500, poses);
        // The last of the 50 samples is step 49, at x 49 * 0.2 = 9.8.
        Assert.InRange(poses[0]!.Value.Position.X, 9.79f, 9.81f);
    }

    [Fact]
    public void A_long_run_handed_over_at_the_finish_reads_back_to_the_same_steps_and_bytes()
    {
        // Several minutes of steps, so the recording spans many of its storage blocks and ends part-way into one.
        var recording = new BestRun { Level = 1, Fingerprint = "abc", RunTime = 0, Stars = 0, CheckpointTimes = [], Parts = ["Body", "Body/Frame", "Body/Wheel"] };
        const int steps = 9_001;
        for (var i = 0; i < steps; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.01f);
            recording.AddSample([(new Vector3(i * 0.01f, MathF.Sin(i * 0.1f), 0f), q), (new Vector3(i * 0.01f, 1f, 0f), q), i % 7 == 0 ? null : (new Vector3(i * 0.01f + 0.3f, 0.2f, 0f), q)]);
        }
        // The finish knows the time, stars and checkpoints only once the ride is over, so a second
        // run is made with them and takes over the samples. It reuses the part list because poses
        // are matched to parts by index.
        var run = new BestRun { Level = 1, Fingerprint = "abc", RunTime = 180f, Stars = 3, CheckpointTimes = [60f], Parts = recording.Parts };
        run.TakeSamples(recording);
        // The samples are moved, not shared: the recording is left with none.
        Assert.Equal((steps, 0), (run.SampleCount, recording.SampleCount));

        var bytes = run.Encode();
        var back = BestRun.Decode(bytes, out var problem)!;
        Assert.Null(problem);
        Assert.Equal(bytes, back.Encode());
        var a = new (Vector3 Position, Quaternion Rotation)?[3];
        var b = new (Vector3 Position, Quaternion Rotation)?[3];
        // The steps cover both ends, the neighbours of 256, and places deep inside the recording.
        // Steps 0 and 7000 are multiples of 7, so they also cover the hidden wheel.
        foreach (var step in new[] { 0, 255, 256, 257, 4_999, 7_000, steps - 1 })
        {
            run.PoseAt(step, a);
            back.PoseAt(step, b);
            Assert.Equal(a, b);
            Assert.InRange(a[0]!.Value.Position.X, step * 0.01f - 0.001f, step * 0.01f + 0.001f);
            Assert.Equal(step % 7 == 0, a[2] == null);
        }
    }

    [Fact]
    public void Long_and_non_ascii_names_and_extreme_values_read_back_exactly()
    {
        // A name of more than 127 UTF-8 bytes takes a two-byte length; a hidden part's marker after a far pose
        // is the largest delta there is.
        var name = "Body/" + string.Concat(Enumerable.Repeat("Rädchen-", 20));
        // The part name is 5 bytes plus 20 times 9, since the umlaut takes two bytes in UTF-8: 185
        // bytes, beyond the 127 that fit a one-byte length.
        var run = new BestRun { Level = 7, Fingerprint = "f\u00e9", RunTime = 12.5f, Stars = 1, CheckpointTimes = [1.25f], Parts = ["Body", name] };
        var far = new Vector3(1e6f, -1e6f, 3e5f);
        // The second part goes from one far corner to hidden and then to the opposite corner, so
        // the large jumps run both into and out of the hidden marker.
        run.AddSample([(far, Quaternion.Identity), (-far, Quaternion.Identity)]);
        run.AddSample([(Vector3.Zero, Quaternion.Identity), null]);
        run.AddSample([(far, Quaternion.Identity), (far, Quaternion.Identity)]);

        var bytes = run.Encode();
        var back = BestRun.Decode(bytes, out var problem)!;

        Assert.Null(problem);
        Assert.Equal((name, "f\u00e9", 1.25f), (back.Parts[1], back.Fingerprint, back.CheckpointTimes[0]));
        Assert.Equal(bytes, back.Encode());
        var a = new (Vector3 Position, Quaternion Rotation)?[2];
        var b = new (Vector3 Position, Quaternion Rotation)?[2];
        for (var i = 0; i < 3; i++)
        {
            run.PoseAt(i, a);
            back.PoseAt(i, b);
            Assert.Equal(a, b);
            Assert.Equal(i == 1, b[1] == null);
        }
        // Even at a million metres the position has to come back exactly, with no tolerance.
        Assert.Equal(far, b[1]!.Value.Position);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("track")]
    [InlineData("bike")]
    [InlineData("suspension")]
    public void The_fingerprint_changes_with_the_track_and_the_bike(string change)
    {
        // Each call builds a new host and scene and edits it before taking the fingerprint. The
        // unchanged case therefore also proves that two separately built scenes agree.
        string Of(Action<Scene> edit)
        {
            var host = new GameHost();
            GameScenes.RegisterAll(host);
            host.Start(2);
            var scene = host.Scenes.Active!;
            edit(scene);
            return RunFingerprint.Of(scene);
        }
        var plain = Of(_ => { });
        var changed = Of(scene =>
        {
            switch (change)
            {
                case "track":
                    // A mesh collider without a rigid body belongs to the fixed track; one with a
                    // body could be part of something that moves.
                    var ground = scene.FindObjectsOfType<MeshCollider>().First(c => c.AttachedRigidbody == null);
                    ground.Transform.Position += new Vector3(0, 0.01f, 0);
                    break;
                case "bike":
                    scene.FindWithTag(LevelTwoManager.MotorcycleTag)!.GetComponentInChildren<Rigidbody>()!.Mass += 0.1f;
                    break;
                case "suspension":
                    // A one percent change is enough to count, because a run ridden on other
                    // springs would not be comparable.
                    scene.FindObjectOfType<SliderJoint>()!.Spring *= 1.01f;
                    break;
            }
        });
        Assert.Equal(change == "nothing", plain == changed);
    }
}
