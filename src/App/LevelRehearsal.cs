using TorqueTrails.Content;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.App;

/// <summary>
/// The first level built and run for a few frames once per process, on a worker, in a host of its own, while the
/// player is still in the menu. The first time a process builds a level and runs its first frames, most of the time
/// goes on things done once per process (compiling the code, the physics library's and the hash's first use, the
/// sounds synthesised): a level entered cold was one frame of 60–110 ms. Rehearsed, entering it costs what a Retry
/// costs. The rehearsal's host shares nothing with the game's (its own store in memory, no data folder, no window),
/// so the game's scenes, store and files never see it.
/// </summary>
public static class LevelRehearsal
{
    /// <summary>Frames the rehearsal runs: the creation and first-frame hooks, the first physics steps.</summary>
    public const int Frames = 3;

    /// <summary>The first frame's length: two fixed steps.</summary>
    private const float FirstFrame = 2.5f * Time.FixedStep;

    /// <summary>How long after the menu is up the rehearsal starts, so it does not share the menu's first frames.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);

    private static int s_started;

    /// <summary>The rehearsal started in this process, if one was.</summary>
    public static Task? Current { get; private set; }

    /// <summary>Why the rehearsal failed, if it did (benchmarks print it).</summary>
    public static Exception? Failure { get; private set; }

    /// <summary>Rehearses the first level on a worker, the first time the menu is loaded in this process.</summary>
    public static void WhenMenuLoads(GameHost host)
    {
        void OnLoaded(Scene scene, LoadMode _)
        {
            if (scene.BuildIndex != GameInfo.MenuScene) return;
            host.Scenes.Loaded -= OnLoaded;
            Start(GameInfo.MenuScene + 1);
        }
        host.Scenes.Loaded += OnLoaded;
    }

    /// <summary>Starts the rehearsal of a build index once per process; later calls return the first one's task.</summary>
    public static Task Start(int buildIndex)
    {
        if (Interlocked.Exchange(ref s_started, 1) == 1) return Current ?? Task.CompletedTask;
        return Current = Task.Run(async () =>
        {
            await Task.Delay(Delay).ConfigureAwait(false);
            try
            {
                Run(buildIndex);
            }
            catch (Exception e)
            {
                // A rehearsal only saves time; one that fails leaves the real load to do the work, as without it.
                Failure = e;
            }
        });
    }

    /// <summary>Builds the scene in a host of its own and runs its first frames; the host is dropped after.</summary>
    public static void Run(int buildIndex)
    {
        var host = new GameHost();
        host.Debug.Echo = false;
        GameScenes.RegisterAll(host);
        host.Start(buildIndex);
        // The first frame as long as the switch makes it in a window: the world steps before the level pauses for
        // its goals panel, so the physics library's first steps are rehearsed too.
        host.RunFrame(FirstFrame);
        for (var i = 1; i < Frames; i++) host.RunFrame(GameHost.HeadlessFrame);
    }
}
