/*
 * Plants one damaged item where a preferences store, achievement reports, a device identifier or a
 * settings file is expected, then builds the reader and checks its values and its single log line.
 * Damage turns a short string into the item, and RunBounded limits the read to ten seconds. The
 * settings file differs from the others in that it must stay in place. The FIFO, device and folder
 * cases return early on systems other than Linux and so count as passed there.
 */
using System.Diagnostics;
using System.Text;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

/// <summary>
/// Every file read at start, found damaged or replaced by something that is not a file: the start goes on, the
/// log names the path, a file of ours is moved aside, and the last good copy or the defaults take its place.
/// </summary>
public sealed class StartFilesTests : IDisposable
{
    private readonly string _dir = Fixtures.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static bool CanMakeSpecialFiles => OperatingSystem.IsLinux();

    /// <summary>Puts the damage at <paramref name="path"/>: bytes, a FIFO, a link to an endless device or a folder.</summary>
    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "fifo":
                // Waiting for mkfifo to end makes sure that the FIFO exists before a reader opens
                // the path.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
            case "endless device":
                // The link opens like a file but never reaches an end, so a reader that reads
                // until the end would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // The "bytes:" prefix allows content that encoding a string as UTF-8 could not
                // produce: "bytes:FF" writes the single byte 0xFF. Other text is written as it
                // stands.
                File.WriteAllBytes(path, damage.StartsWith("bytes:", StringComparison.Ordinal) ? Convert.FromHexString(damage[6..]) : Encoding.UTF8.GetBytes(damage));
                break;
        }
    }

    /// <summary>
    /// The byte 0xFF never occurs in valid UTF-8, so the damage lies inside a key while the JSON
    /// around it is well formed.
    /// </summary>
    private const string InvalidUtf8Key = "bytes:7B22696E7473223A7B2261FF223A317D7D"; // {"ints":{"a\xff":1}}

    [Theory]
    [InlineData(InvalidUtf8Key)]
    [InlineData("{\"ints\":{\"\\ud800\":1}}")]
    [InlineData("fifo")]
    [InlineData("endless device")]
    [InlineData("folder")]
    public void A_store_that_cannot_be_read_gives_way_to_its_last_good_copy(string damage)
    {
        // Cases that start with a brace or "bytes:" need only an ordinary file and run on every
        // system.
        if (!CanMakeSpecialFiles && !damage.StartsWith('{') && !damage.StartsWith("bytes:", StringComparison.Ordinal)) return;
        var good = new PrefsStore(_dir);
        good.SetInt("ca", 450);
        // A single save must leave both the store and its copy, since the store is deleted next
        // and 450 can then come only from the copy.
        good.Save();
        var path = Path.Combine(_dir, PrefsStore.FileName);
        // The path has to be free, because mkfifo, the link and the folder cannot be made over an
        // existing file.
        File.Delete(path);
        Damage(path, damage);

        var log = new DebugLog();
        var store = RunBounded(() => new PrefsStore(_dir, log));
        Assert.Equal(450, store.GetInt("ca"));
        // One line carries the reason, the new place and the source of the values. The reason
        // differs with the damage and is left unmatched.
        var line = Assert.Single(log.Texts);
        Assert.StartsWith($"Preferences store {path} could not be read (", line);
        Assert.Contains("moved it aside to " + path + ".corrupt-", line);
        Assert.EndsWith("started from the last good copy " + path + ".bak", line);
        // The good store is back in place as a plain file.
        Assert.Equal(450, new PrefsStore(_dir).GetInt("ca"));
    }

    /// <summary>
    /// There are two outcomes. A null entry is left out alone, so the second case still keeps "a1"
    /// and gives a count of 1; a wrong shape, a broken id or an unreadable item costs the whole
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{\"Achievements\":[null]}", 0, "left out 1 entries")]
    [InlineData("{\"Achievements\":[null,{\"Id\":\"a1\",\"Progress\":100,\"Unlocked\":true}]}", 1, "left out 1 entries")]
    [InlineData("{\"Achievements\":[{\"Id\":\"\\udc00\"}]}", 0, "moved it aside")]
    [InlineData("{\"Achievements\":7}", 0, "moved it aside")]
    [InlineData("fifo", 0, "moved it aside")]
    [InlineData("endless device", 0, "moved it aside")]
    public void Achievement_reports_that_cannot_be_read_are_logged_and_the_service_starts(string damage, int kept, string said)
    {
        if (!CanMakeSpecialFiles && !damage.StartsWith('{')) return;
        var path = Path.Combine(_dir, LocalAchievementService.FileName);
        Damage(path, damage);
        var host = new GameHost();
        var service = RunBounded(() => new LocalAchievementService(host, _dir));
        Assert.Equal(kept, service.Achievements.Count);
        var line = Assert.Single(host.Debug.Texts);
        Assert.StartsWith($"Achievement reports {path}", line);
        Assert.Contains(said, line);
        // Holds in both directions: the path is vacant after a move, and still occupied when only
        // an entry was left out.
        Assert.Equal(said == "moved it aside", !File.Exists(path) && !Directory.Exists(path));
    }

    [Theory]
    [InlineData("not an identifier")]
    [InlineData("fifo")]
    [InlineData("endless device")]
    [InlineData("folder")]
    public void A_device_identifier_that_cannot_be_read_is_moved_aside_and_made_again(string damage)
    {
        if (!CanMakeSpecialFiles && damage != "not an identifier") return;
        var path = Path.Combine(_dir, LocalDeviceInfo.IdFileName);
        Damage(path, damage);
        var log = new DebugLog();
        var device = RunBounded(() => new LocalDeviceInfo(_dir, log));
        Assert.Matches("^[0-9a-f]{32}$", device.UniqueId);
        Assert.StartsWith($"Device identifier {path} could not be read (", Assert.Single(log.Texts));
        // The new identifier must be written to the old path, exactly and without a line ending,
        // so that a later start can read the same one.
        Assert.Equal(device.UniqueId, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("{\"campaign\":{\"apiKey\":\"\\ud800\"}}")]
    [InlineData("fifo")]
    [InlineData("endless device")]
    [InlineData("folder")]
    public void A_settings_file_that_cannot_be_read_leaves_the_defaults_and_stays_where_it_is(string damage)
    {
        if (!CanMakeSpecialFiles && !damage.StartsWith('{')) return;
        var path = Path.Combine(_dir, "settings.json");
        Damage(path, damage);
        var log = new DebugLog();
        var settings = RunBounded(() => Settings.Load(path, log));
        Assert.Equal("", settings.Get("campaign.apiKey"));
        Assert.StartsWith($"Settings file {path} could not be read (", Assert.Single(log.Texts));
        // Both checks are needed because File.Exists returns false for a folder.
        Assert.True(File.Exists(path) || Directory.Exists(path));
    }

    /// <summary>A reader that blocks on a FIFO or reads a device for ever fails here instead of hanging the run.</summary>
    private static T RunBounded<T>(Func<T> read)
    {
        // The read runs on a pool thread so that the wait can give up. A timed-out read is not
        // cancelled, but pool threads are background threads and do not keep the process alive. An
        // exception from the read surfaces from Wait inside an AggregateException.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read did not end");
        return task.Result;
    }
}
