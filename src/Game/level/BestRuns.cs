using System.Globalization;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The best run of each level, one file a level in the data folder's "best-runs" folder. A file that cannot be
/// read is set aside with a log line; one recorded on another bike, physics or track is kept but not raced.
/// </summary>
public static class BestRuns
{
    public const string Folder = "best-runs";
    /// <summary>Far above any run a level allows (an hour of steps).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public static string PathOf(string dataDir, int level) =>
        Path.Combine(dataDir, Folder, "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".run");

    /// <summary>What the data folder holds for a level: its run when it can be raced, and the run even when it cannot.</summary>
    public readonly record struct Kept(BestRun? Run, bool Raceable);

    public static Kept Load(string? dataDir, int level, string fingerprint, DebugLog log)
    {
        if (dataDir == null) return default;
        var path = PathOf(dataDir, level);
        // Regular files only, never more than the cap: a run file is ours, but the folder is the player's.
        var read = SafeFile.Read(path, MaxFileBytes);
        if (read.Missing) return default;
        if (!read.Ok)
        {
            SetAside(path, read.Problem!, log);
            return default;
        }
        var bytes = read.Bytes!;
        var run = BestRun.Decode(bytes, out var problem);
        if (run == null || run.Level != level)
        {
            SetAside(path, problem ?? $"it is a run of level {run!.Level}", log);
            return default;
        }
        if (run.Fingerprint != fingerprint)
        {
            log.Log($"Best run {path} was ridden on another bike, physics or track; kept but not raced");
            return new Kept(run, false);
        }
        return new Kept(run, true);
    }

    private static void SetAside(string path, string why, DebugLog log)
    {
        var aside = SafeFile.MoveAside(path);
        log.Log(aside != null
            ? $"Best run {path} could not be read ({why}); moved it aside to {aside}"
            : $"Best run {path} could not be read ({why}) nor moved aside");
    }

    /// <summary>
    /// Writes a level's best run atomically; a failure is logged and the game goes on. A kept run of another
    /// fingerprint (<paramref name="stale"/>) is not overwritten but keeps its place under its fingerprint's name.
    /// </summary>
    public static bool Save(string? dataDir, BestRun run, DebugLog log, BestRun? stale = null)
    {
        if (dataDir == null) return false;
        var path = PathOf(dataDir, run.Level);
        try
        {
            if (stale != null && File.Exists(path))
            {
                // The name comes from the file's own bytes: only a fingerprint as we write them may become part of a path.
                var tag = stale.Fingerprint.Length is > 0 and <= 64 && stale.Fingerprint.All(char.IsAsciiHexDigitLower) ? stale.Fingerprint : "stale";
                var keep = path + "." + tag;
                File.Move(path, keep, overwrite: true);
                log.Log($"Best run {path} of another bike, physics or track kept as {keep}");
            }
            AtomicFile.Write(path, run.Encode());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Best run {path} could not be saved: {e.Message}");
            return false;
        }
    }
}

/// <summary>A run to race instead of the kept best (the command line's --ghost): asked for by level.</summary>
public sealed class GhostSource(string name, Func<int, BestRun?> runFor)
{
    public string Name { get; } = name;
    public BestRun? RunFor(int level) => runFor(level);
}
