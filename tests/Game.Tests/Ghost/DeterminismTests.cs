using System.Diagnostics;
using System.Text.Json;
using TorqueTrails.App;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Levels;

namespace TorqueTrails.Game.Tests.Ghost;

/// <summary>
/// A ride is a function of its script: the same script ridden twice in one process, and in two processes, gives the
/// same run to the bit. Ghosts, best-run comparisons and the window's playback all stand on this.
/// </summary>
public class DeterminismTests
{
    [Fact]
    public void The_same_script_ridden_twice_in_one_process_gives_the_same_bodies_every_frame()
    {
        var first = Ride("level09.txt", 10);
        var second = Ride("level09.txt", 10);
        Assert.True(first.Count > 60 * 20, $"the ride lasted only {first.Count} frames");
        for (var i = 0; i < first.Count; i++)
        {
            if (first[i] != second[i]) Assert.Fail($"the rides part at frame {i}");
        }
        Assert.Equal(first.Count, second.Count);
    }

    [Fact]
    public void The_same_script_ridden_in_two_processes_ends_in_the_same_state_to_the_bit()
    {
        var a = RideInProcess("level17.txt", 18);
        var b = RideInProcess("level17.txt", 18);
        Assert.True(a.GetProperty("finished").GetBoolean(), "the ride did not finish");
        // Round-trip numbers: any difference in any step of the ride shows in the bike's last pose.
        Assert.Equal(a.GetRawText(), b.GetRawText());
    }

    /// <summary>One digest of every rigid body's pose and motion per frame, until the level is finished.</summary>
    internal static List<ulong> Ride(string file, int scene)
    {
        var dir = Directory.CreateTempSubdirectory("tt-det-").FullName;
        try
        {
            var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = scene }, windowed: false);
            host.Start(scene);
            var digests = new List<ulong>();
            using var run = new ScriptedRun(host, ControlScript.Parse(File.ReadAllText(Path.Combine(ReplayTests.RepoRoot(), "replays", file))), 200);
            while (!run.Done)
            {
                run.RunFrame();
                digests.Add(Digest(host.Scenes.Active!));
                if (host.Scenes.Active!.FindObjectOfType<LevelTwoManager>()?.IsRunOver == true
                    || host.Scenes.Active.FindObjectOfType<FinishTrigMine>() is { finished: true }) break;
            }
            return digests;
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    internal static ulong Digest(Scene scene)
    {
        var h = 14695981039346656037UL;
        void Mix(float f)
        {
            h ^= (uint)BitConverter.SingleToInt32Bits(f);
            h *= 1099511628211UL;
        }
        foreach (var rb in scene.FindObjectsOfType<Rigidbody>())
        {
            var p = rb.Position;
            var q = rb.Rotation;
            var v = rb.Velocity;
            var w = rb.AngularVelocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            Mix(v.X); Mix(v.Y); Mix(v.Z); Mix(w.X); Mix(w.Y); Mix(w.Z);
        }
        return h;
    }

    private static JsonElement RideInProcess(string file, int scene)
    {
        var dir = Directory.CreateTempSubdirectory("tt-det-proc-").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            RunApp("--headless", "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"),
                "--input", Path.Combine(ReplayTests.RepoRoot(), "replays", file), "--seconds", "120", "--report", report);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.GetProperty("level").Clone();
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }

    /// <summary>Runs the game's executable as the command line does, in a process of its own.</summary>
    internal static void RunApp(params string[] args)
    {
        // The executable is built beside the tests in the same configuration.
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var dll = Path.Combine(ReplayTests.RepoRoot(), "src", "App", "bin", config, "net10.0", "TorqueTrails.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"the game exited {p.ExitCode}: {err.Result}");
    }
}
