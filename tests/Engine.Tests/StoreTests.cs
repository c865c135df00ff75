/*
 * Checks the preferences store against real files: what survives a save and a reopen, how damage
 * is recovered and what another process sees. A store keeps its values in memory, so the tests
 * open a second PrefsStore on the same folder to learn what is on disk, and pass a DebugLog where
 * the messages matter. The tests about sharing, killing and stopping start a worker program
 * through StartWorker and follow it by the lines it prints. xUnit builds a new instance for each
 * test case, so the folder is asked for anew and removed afterwards.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Fixtures.TempDir();

    public void Dispose()
    {
        // An IOException, such as a file still held open, is swallowed so that failed cleanup does
        // not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, PrefsStore.FileName);

    [Fact]
    public void Keys_are_case_sensitive_and_a_written_zero_differs_from_absent()
    {
        var store = new PrefsStore(_dir);
        // A missing key reads as 0, the same as a stored 0, so only HasKey can tell the two apart.
        Assert.Equal(0, store.GetInt("ca"));
        Assert.False(store.HasKey("ca"));
        store.SetInt("ca", 0);
        store.SetInt("CA", 7);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        Assert.True(store.HasKey("ca"));
        Assert.Equal(0, store.GetInt("ca"));
        Assert.Equal(7, store.GetInt("CA"));
        Assert.False(store.HasKey("Ca"));
        store.Save();
        var again = new PrefsStore(_dir);
        Assert.True(again.HasKey("ca"));
        Assert.Equal((0, 7, int.MinValue, int.MaxValue), (again.GetInt("ca"), again.GetInt("CA"), again.GetInt("min"), again.GetInt("max")));
        again.DeleteAll();
        Assert.False(again.HasKey("CA"));
        // DeleteAll, like SetInt, needs a save before a newly opened store sees its effect.
        again.Save();
        Assert.Empty(new PrefsStore(_dir).All);
    }

    [Fact]
    public void Writes_without_a_save_stay_in_memory_until_the_next_save()
    {
        var store = new PrefsStore(_dir);
        store.SetInt("saved", 1);
        store.Save();
        store.SetInt("unsaved", 2);
        Assert.False(new PrefsStore(_dir).HasKey("unsaved"));
        // Only "saved" is set again here, yet the save must also carry "unsaved", which has been
        // waiting in memory since before.
        store.SetInt("saved", 3);
        store.Save();
        var reread = new PrefsStore(_dir);
        Assert.Equal((3, 2), (reread.GetInt("saved"), reread.GetInt("unsaved")));
    }

    [Fact]
    public void A_save_with_nothing_changed_since_a_whole_save_writes_nothing_and_one_whose_copy_failed_writes_again()
    {
        var store = new PrefsStore(_dir);
        store.SetInt("a", 1);
        store.Save();
        // Whatever is on disk now (here: another game's save) is not written over by an unchanged store.
        File.WriteAllText(StorePath, "{\"ints\":{\"a\":9}}");
        store.Save();
        Assert.Equal(9, new PrefsStore(_dir).GetInt("a"));
        // Any write counts as a change, the same value too.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new PrefsStore(_dir).GetInt("a"));

        // The spare copy could not be written: the next save, with nothing changed, writes it.
        var copy = store.BackupPath!;
        // A folder with a file in it now holds the copy's name, so the copy cannot be written
        // there, while the store file itself still can.
        File.Delete(copy);
        Directory.CreateDirectory(copy);
        File.WriteAllText(Path.Combine(copy, "in-the-way"), "");
        store.SetInt("a", 2);
        store.Save();
        // With the way clear, the next save follows no SetInt. It writes the copy only if the
        // store remembered that the last save was incomplete.
        Directory.Delete(copy, recursive: true);
        store.Save();
        Assert.Contains("\"a\":2", File.ReadAllText(copy));
    }

    [Fact]
    public void A_second_process_reads_what_this_one_saved_and_the_other_way_round()
    {
        var store = new PrefsStore(_dir);
        store.SetInt("16", 1);
        store.SetInt("ca", 450);
        store.Save();
        var read = Worker("read", _dir, "16", "ca", "missing");
        // The worker also prints its log, prefixed "log: ", so this exact match shows that its
        // store opened without a complaint.
        Assert.Equal(["16=1", "ca=450", "missing absent"], read.Lines);
        // The worker loads the file before changing it, so "16" must survive a save that names
        // only "ca" and "wtwo".
        Worker("save", _dir, "ca=900", "wtwo=1");
        var back = new PrefsStore(_dir);
        Assert.Equal((900, 1, 1), (back.GetInt("ca"), back.GetInt("wtwo"), back.GetInt("16")));
    }

    /// <summary>
    /// Ways a store file can be found broken. Every case had "a" = 2 saved last (after "a" = 1), and the
    /// game must start with it, move the broken file aside and say so in the log.
    /// </summary>
    [Theory]
    [InlineData("torn half-way")]
    [InlineData("empty")]
    [InlineData("garbage bytes")]
    [InlineData("valid JSON of another shape")]
    [InlineData("a value that is not an int")]
    public void A_broken_store_is_moved_aside_and_the_last_good_copy_used(string damage)
    {
        var store = new PrefsStore(_dir);
        store.SetInt("a", 1);
        store.Save();
        // The second save changes "a" and adds "streak", so recovering (2, 5) proves the copy
        // dates from the last save; one kept from the save before would give (1, 0).
        store.SetInt("a", 2);
        store.SetInt("streak", 5);
        store.Save();
        var good = File.ReadAllBytes(StorePath);
        var broken = damage switch
        {
            "torn half-way" => good[..(good.Length / 2)],
            "empty" => [],
            "garbage bytes" => [0xff, 0xfe, 0x00, 0x13, 0x37, (byte)'{'],
            "valid JSON of another shape" => Encoding.UTF8.GetBytes("[1,2,3]"),
            "a value that is not an int" => Encoding.UTF8.GetBytes("{\"ints\":{\"a\":\"two\"}}"),
            _ => throw new ArgumentException(damage),
        };
        // Only the store file is damaged; the .bak copy beside it stays whole.
        File.WriteAllBytes(StorePath, broken);

        var log = new DebugLog();
        var recovered = new PrefsStore(_dir, log);
        Assert.Equal((2, 5), (recovered.GetInt("a"), recovered.GetInt("streak")));
        var aside = Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".corrupt-*"));
        // The broken bytes must be kept unchanged under the new name, so nothing is lost by the
        // recovery.
        Assert.Equal(broken, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines).Text;
        Assert.Equal($"Preferences store {StorePath} could not be read (is not a store); moved it aside to {aside} and started from the last good copy {StorePath}.bak", line);
        // The good store is back in place for the next start.
        Assert.Equal(2, new PrefsStore(_dir).GetInt("a"));
    }

    [Fact]
    public void A_garbage_store_without_a_good_copy_starts_empty_and_a_stale_temporary_file_is_ignored()
    {
        File.WriteAllText(StorePath, "not a store at all");
        // A half-written temporary file must not be taken for a good copy, and the save further
        // down must leave none behind.
        File.WriteAllText(StorePath + ".tmp", "{\"ints\":{\"half");
        var log = new DebugLog();
        var store = new PrefsStore(_dir, log);
        Assert.Empty(store.All);
        Assert.Contains("could not be read (is not a store); moved it aside to", log.Lines.Single().Text);
        Assert.EndsWith("and started from an empty store", log.Lines.Single().Text);
        store.SetInt("ca", 200);
        store.Save();
        Assert.Equal(200, new PrefsStore(_dir).GetInt("ca"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void A_missing_store_with_a_good_copy_beside_it_comes_back_from_the_copy()
    {
        var store = new PrefsStore(_dir);
        store.SetInt("ca", 42);
        store.Save();
        File.Delete(StorePath);
        var log = new DebugLog();
        Assert.Equal(42, new PrefsStore(_dir, log).GetInt("ca"));
        Assert.Contains("was missing; started from the last good copy", log.Lines.Single().Text);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_still_starts_and_failed_saves_keep_the_values()
    {
        // A plain file stands where a parent folder is needed, so making the data folder fails
        // whatever rights the test runs with.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new DebugLog();
        var store = new PrefsStore(Path.Combine(blocker, "data"), log);
        store.SetInt("ca", 5);
        store.Save();
        Assert.Equal(5, store.GetInt("ca"));
        // Staying dirty after the failure lets a later save try again. The two log lines come in
        // order from the constructor and from Save.
        Assert.True(store.IsDirty);
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("Data folder", log.Lines[0].Text);
        Assert.Contains("could not be saved", log.Lines[1].Text);
    }

    [Fact]
    public void A_process_killed_at_any_moment_of_saving_leaves_a_whole_store_with_every_finished_save()
    {
        // The rounds share one folder, so each carries on from the count the last one left. The
        // wanted saves grow from 3 to 80, which moves the moment of the kill.
        for (var round = 0; round < 12; round++)
        {
            var before = new PrefsStore(_dir).GetInt("a");
            var lastReported = before;
            using var p = StartWorker("hammer", _dir);
            // Let it save a varying number of times, then kill it without warning, mid-save or not.
            var wanted = 3 + round * 7;
            while (lastReported < before + wanted)
            {
                // The worker prints a number only after Save has returned, so a line read here
                // stands for a finished save. Null means its output closed early, and its error
                // text then explains the failure.
                var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("worker ended: " + p.StandardError.ReadToEnd());
                lastReported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
            p.Kill();
            // The worker must be gone before the store is opened, or it could still be writing.
            p.WaitForExit();
            var log = new DebugLog();
            var after = new PrefsStore(_dir, log);
            // An empty log means the store file itself was whole, not rescued from the copy.
            Assert.Empty(log.Lines);
            // The worker sets "a" and "b" to the same number before it saves, so a difference
            // would mean half a save was visible.
            Assert.Equal(after.GetInt("a"), after.GetInt("b"));
            // Every save the worker finished (and reported) is there; at most the ones after it too.
            Assert.True(after.GetInt("a") >= lastReported, $"round {round}: store has {after.GetInt("a")}, worker had saved {lastReported}");
        }
    }

    [Theory]
    [InlineData("the run ends by itself")]
    [InlineData("asked to stop by SIGTERM")]
    [InlineData("asked to stop by SIGINT")]
    public void Writes_made_without_a_save_reach_the_file_at_an_orderly_exit(string ending)
    {
        // The signal cases need libc's kill, so on other systems they return here without checking
        // anything.
        if (ending != "the run ends by itself" && !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        using var p = StartWorker("run", _dir, ending == "the run ends by itself" ? "0.5" : "100000");
        // "running" is printed as frame 2 starts, after the signal handlers are in place, so a
        // signal sent from here on is handled. It also gives the lower bound of 2 frames below.
        Assert.Equal("running", p.StandardOutput.ReadLine());
        if (ending != "the run ends by itself") Assert.Equal(0, Kill(p.Id, ending.EndsWith("SIGTERM", StringComparison.Ordinal) ? 15 : 2));
        // The worker prints this only after Shutdown, and exit code 0 shows that the signal did
        // not simply end the process.
        Assert.Equal("stopped", p.StandardOutput.ReadLine());
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        var frames = new PrefsStore(_dir).GetInt("frames");
        // Half a second gives exactly 30 frames, a fixed 60 a second, however fast the machine is.
        if (ending == "the run ends by itself") Assert.Equal(30, frames);
        else Assert.True(frames >= 2, $"frames = {frames}");
    }

    /// <summary>
    /// Returns 0 when the signal was sent. The callers pass 15 for SIGTERM and 2 for SIGINT.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Starts the worker from the test's own output folder and returns at once; the caller must
    /// dispose the process. Redirecting its output requires UseShellExecute to be off, and
    /// ArgumentList keeps paths with spaces whole.
    /// </summary>
    private static Process StartWorker(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "TorqueTrails.StoreWorker.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (int Code, string[] Lines) Worker(params string[] args)
    {
        using var p = StartWorker(args);
        // Output is read to its end before the wait; the other way round, a worker blocked on a
        // full pipe would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return (p.ExitCode, output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
