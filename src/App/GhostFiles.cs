using TorqueTrails.Content;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.App;

/// <summary>
/// What --ghost races: a recorded run as the data folder keeps them, or a control script. A script is ridden once,
/// alone and to its finish, in a host of its own before the level needs it; its recording is then raced like any
/// kept run, so the player's ride never has a second simulation beside it.
/// </summary>
public static class GhostFiles
{
    /// <summary>Seconds of frames a script ghost is ridden for at most.</summary>
    public const double MaxRideSeconds = 600;

    public static GhostSource Read(string path)
    {
        var read = SafeFile.Read(path, BestRuns.MaxFileBytes);
        var shown = ControlScript.Quote(path);
        if (read.Missing) throw new UsageException($"--ghost {shown} not found");
        if (!read.Ok) throw new UsageException($"--ghost {shown} {read.Problem}");
        var bytes = read.Bytes!;
        var name = Path.GetFileName(path);
        if (BestRun.LooksLikeRun(bytes))
        {
            var run = BestRun.Decode(bytes, out var problem) ?? throw new UsageException($"--ghost {shown} could not be read: {problem}");
            return new GhostSource(name, _ => run);
        }
        ControlScript script;
        try
        {
            script = ControlScript.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (ControlScriptException e)
        {
            throw new UsageException($"--ghost {shown} is neither a recorded run nor a control script: {e.Message}");
        }
        var rides = new Dictionary<int, BestRun?>();
        return new GhostSource(name, level =>
        {
            if (!rides.TryGetValue(level, out var run)) rides[level] = run = Ride(script, level);
            return run;
        });
    }

    /// <summary>Rides a control script in a level from a fresh store, as headless would; its recording if it finishes.</summary>
    public static BestRun? Ride(ControlScript script, int level)
    {
        var host = new GameHost(new PrefsStore());
        GameScenes.RegisterAll(host);
        host.Start(level + 1);
        using var run = new ScriptedRun(host, script, MaxRideSeconds);
        GhostRider? rider = null;
        while (!run.Done)
        {
            run.RunFrame();
            rider ??= host.Scenes.Active?.FindObjectOfType<GhostRider>();
            if (rider is { Finished: true }) return rider.Recording;
            // The script may leave the level (a menu click): then it is no ride of this level.
            if (host.Scenes.ActiveBuildIndex != level + 1) break;
        }
        return null;
    }
}
