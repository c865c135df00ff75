using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A level tile's "Watch best run" button: shown when the data folder keeps a best run of the level, it opens the
/// level playing that run back.
/// </summary>
public sealed class WatchBestTile : Behaviour
{
    public int level;

    protected override void OnStart()
    {
        if (GetComponent<Button>() is { } button) button.OnClick += Watch;
        SceneObject.SetActive(HasRun(Host, level));
    }

    /// <summary>
    /// Whether the data folder keeps a readable run of this very level: a damaged file, or another level's run put
    /// in its place, shows no button (the level itself sets such a file aside when it loads).
    /// </summary>
    public static bool HasRun(GameHost host, int level)
    {
        if (host.Services.DataDir is not { } dir) return false;
        var read = SafeFile.Read(BestRuns.PathOf(dir, level), BestRuns.MaxFileBytes);
        return read.Ok && BestRun.LevelOf(read.Bytes!) == level;
    }

    public void Watch()
    {
        Services.Set(new WatchRequest(level));
        Time.Scale = 1;
        Scenes.Load(level + 1);
    }
}
