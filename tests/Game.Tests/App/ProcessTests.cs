/*
 * Runs TorqueTrails.dll through dotnet as a child process and judges it by its exit code, its
 * error output and the files it leaves. Info builds the start settings, Start leaves the game
 * running beside the test, and Game waits for its end and collects the output. The data rows can
 * hold only constants, so words starting with "@" stand for paths or display settings that are put
 * in place just before the start. Both tests return at once on systems other than Linux.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.App;

/// <summary>
/// The game as a real process: what it is given on its command line and in its surroundings (a display or none,
/// a second game on its data folder) decides whether it runs, and anything it cannot use ends it with exit 2 and
/// one line, never a crash.
/// </summary>
public sealed class ProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tt-process-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed does not fail a test that has already given its verdict.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Only a path: nothing here creates the folder, so that is left to the game.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");
    /// <summary>
    /// An ordinary file that stands where a folder is wanted.
    /// </summary>
    private string Blocker => Path.Combine(_dir, "a-file");

    /// <summary>Places the inputs a case names: "@fifo", "@file", "@nan", "@long" and "@dir" stand for paths made here.</summary>
    private string Resolve(string arg)
    {
        switch (arg)
        {
            case "@data": return Data;
            case "@dir": return _dir;
            case "@file":
                File.WriteAllText(Blocker, "");
                return Blocker;
            case "@under-file":
                File.WriteAllText(Blocker, "");
                // The path runs through an ordinary file as if it were a folder, so the report
                // cannot be created there.
                return Path.Combine(Blocker, "report.json");
            case "@fifo":
            {
                var fifo = Path.Combine(_dir, "script.fifo");
                // Opening a pipe for reading blocks while nobody writes to it. The game has to
                // look at the kind of file first, or it hangs until the time limit in Game fails
                // the test.
                using (var p = Process.Start("mkfifo", [fifo])) p.WaitForExit();
                return fifo;
            }
            // .NET parses "NaN" as a valid double, so the script reader needs a check beyond
            // whether the number parses.
            case "@nan": return Script("nan.txt", "0.1 frame NaN\n");
            case "@long": return Script("long.txt", "0.1 press " + new string('x', 5000) + "\n");
            default: return arg;
        }
    }

    private string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(new[] { "--headless", "--data-dir", "" }, "option --data-dir needs a path, not an empty text")]
    [InlineData(new[] { "--headless", "--data-dir", "@file" }, "is a file, not a folder")]
    [InlineData(new[] { "--headless", "--report", "" }, "option --report needs a path, not an empty text")]
    [InlineData(new[] { "--headless", "--report", "@dir" }, "is a folder, not a file")]
    [InlineData(new[] { "--headless", "--report", "@under-file" }, "cannot be written:")]
    [InlineData(new[] { "--headless", "--seconds", "0.1", "--report", "/dev/full" }, "report /dev/full could not be written:")]
    [InlineData(new[] { "--headless", "--scene", "2", "--seconds", "0.1", "--audio-out", "/dev/full" }, "sound mix /dev/full could not be written:")]
    [InlineData(new[] { "--headless", "--input", "@nan" }, "line 1: 'NaN' is not a frame length in seconds")]
    [InlineData(new[] { "--headless", "--input", "/dev/zero" }, "control script /dev/zero is not a regular file")]
    [InlineData(new[] { "--headless", "--input", "@fifo" }, "is not a regular file")]
    [InlineData(new[] { "--headless", "--input", "@long" }, "line 1: unknown control 'xxxxxxxx")]
    [InlineData(new[] { "--seconds", "1", "@no-display" }, "no display: set DISPLAY or use --headless")]
    [InlineData(new[] { "--seconds", "1", "@display=:987" }, "no display: cannot open display ':987'")]
    public void Input_it_cannot_use_ends_the_game_with_exit_2_and_one_line(string[] args, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?>();
        var list = new List<string>();
        foreach (var a in args)
        {
            if (a == "@no-display") env["DISPLAY"] = null;
            else if (a.StartsWith("@display=", StringComparison.Ordinal)) env["DISPLAY"] = a["@display=".Length..];
            else list.Add(Resolve(a));
        }
        // Cases that do not test the data folder still get one under the temporary folder, which
        // keeps them off the game's default one.
        if (!list.Contains("--data-dir")) list.AddRange(["--data-dir", Data]);
        var (code, _, err) = Game(list, env);
        Assert.Equal(2, code);
        // Exactly one non-empty line is allowed, so a stack trace or a second message fails the
        // case.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("torque-trails: ", line);
        Assert.Contains(message, line);
        // A script line is quoted only in part, however long it is.
        Assert.DoesNotContain(new string('x', ControlScript.QuoteLimit + 1), line);
    }

    [Fact]
    public void A_second_game_on_the_data_folder_says_so_runs_and_saves_nothing_over_the_first()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The long run time keeps this game alive, and holding the folder, until the signal below
        // ends it.
        using var first = Start(["--headless", "--data-dir", Data, "--scene", "1", "--pref", "first=1", "--seconds", "100000"]);
        var lockFile = Path.Combine(Data, DataFolderLock.FileName);
        var prefsFile = Path.Combine(Data, PrefsStore.FileName);
        // The first game holds the folder once its own start-up save is on disk.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(prefsFile) && File.ReadAllText(prefsFile).Contains("\"first\""), TimeSpan.FromSeconds(30)), "the first game did not start");
        Assert.True(File.Exists(lockFile));

        var report = Path.Combine(_dir, "second.json");
        // Running without saving is no error: the second game still ends with 0 and reports the
        // trouble in its error output, its log and its on-screen message.
        var (code, _, err) = Game(["--headless", "--data-dir", Data, "--scene", "1", "--pref", "second=2", "--seconds", "1", "--report", report], NoEnv);
        Assert.Equal(0, code);
        Assert.Contains("progress could not be saved: the data folder " + Data + " is in use by another game", err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var log = doc.RootElement.GetProperty("log").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains($"Data folder {Data} is in use by another game; this game runs without saving", log);
        Assert.Equal(SaveFailureToast.Prefix + $"the data folder {Data} is in use by another game",
            doc.RootElement.GetProperty("texts").GetProperty("SaveFailureToast/Strip/Message").GetString());

        // The first game ends in order and its progress is whole; the second game's is nowhere.
        Assert.Equal(0, Kill(first.Id, 15));
        first.WaitForExit();
        Assert.Equal(0, first.ExitCode);
        // The store is read after the first game has gone, so this sees what reached the disk and
        // not what a game held in memory.
        var store = new PrefsStore(Data);
        Assert.Equal((1, false), (store.GetInt("first"), store.HasKey("second")));

        // A game killed without warning leaves no lock behind: the next one saves.
        using var killed = Start(["--headless", "--data-dir", Data, "--scene", "1", "--seconds", "100000"]);
        // The preferences file is already there from the first game, so its presence cannot show
        // that this one has started; a fixed wait is used instead.
        Thread.Sleep(1500);
        // On Linux this sends SIGKILL, which a process cannot catch, so none of the game's own
        // clean-up runs.
        killed.Kill();
        killed.WaitForExit();
        Assert.Equal(0, Game(["--headless", "--data-dir", Data, "--scene", "1", "--pref", "third=3", "--seconds", "0.5"], NoEnv).Code);
        Assert.Equal(3, new PrefsStore(Data).GetInt("third"));
    }

    /// <summary>
    /// Process.Kill offers no choice of signal, so an orderly stop has to go through libc. It
    /// returns 0 on success.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static ProcessStartInfo Info(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env)
    {
        // Redirected output and a changed environment both need UseShellExecute to be off.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TorqueTrails.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child starts from the test's own environment: a null entry takes a variable out, and
        // other entries add or replace one.
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return psi;
    }

    private static readonly Dictionary<string, string?> NoEnv = new();

    private static Process Start(IEnumerable<string> args) => Process.Start(Info(args, NoEnv))!;

    private static (int Code, string Out, string Err) Game(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env)
    {
        using var p = Process.Start(Info(args, env))!;
        // Both streams are drained while the game runs. If they were read only after the wait, a
        // full pipe would block the game and it would never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail("the game did not end");
        }
        // The results wait for the streams to close, so the text is complete even if the process
        // ended first.
        return (p.ExitCode, output.Result, err.Result);
    }
}
