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

    public static bool HasRun(GameHost host, int level) =>
        host.Services.DataDir is { } dir && File.Exists(BestRuns.PathOf(dir, level));

    public void Watch()
    {
        Services.Set(new WatchRequest(level));
        Time.Scale = 1;
        Scenes.Load(level + 1);
    }
}
