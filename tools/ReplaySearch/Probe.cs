/*
 * Runs a level headless and prints its state to the console, for studying how it behaves. Probe
 * works the controls itself, while PropWatch feeds a written control script to the host. Both
 * start the scene at level + 1 with a new temporary data directory, then step the host one frame
 * at a time.
 */
using TorqueTrails.App;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.ReplaySearch;

/// <summary>Prints the bike's state while holding throttle and lean forward, to see how a level's ground rides.</summary>
public static class Probe
{
    /// <summary>
    /// Runs 600 frames and prints every tenth; accelerate is the only control pressed, and it is
    /// never released.
    /// </summary>
    public static int Run(int level)
    {
        var dir = Directory.CreateTempSubdirectory("tt-probe-").FullName;
        var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
        host.Start(level + 1);
        for (var f = 0; f < 600; f++)
        {
            // Go is clicked at the same frame as Rider.GoFrame, and the throttle follows four
            // frames later.
            if (f == 6) host.Input.ClickByName("GoButton");
            if (f == 10) host.Input.PressControl("accelerate");
            host.RunFrame(GameHost.HeadlessFrame);
            var scene = host.Scenes.Active!;
            var c = scene.FindObjectOfType<AccordController>()!;
            if (f % 10 == 0 && c.body != null)
                Console.WriteLine($"f={f} x={c.body.Transform.Position.X:0.00} vx={c.body.Velocity.X:0.00} rear={c._colDetobjone?.Groundedvar} front={c._colDetobjtwo?.Groundedvar} on={c.onGround} rw={c.rearWheel?.AngularVelocity.Z:0.0}");
        }
        return 0;
    }
}

/// <summary>Replays a script headless and prints where the level's reset-list props are every half second, to see them act.</summary>
public static class PropWatch
{
    /// <summary>
    /// Covers at most 7200 frames, which is 120 seconds at 60 frames a second, and goes on to the
    /// end even if the level finishes sooner.
    /// </summary>
    public static int Run(int level, string script)
    {
        var dir = Directory.CreateTempSubdirectory("tt-props-").FullName;
        try
        {
            var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
            host.Start(level + 1);
            var player = new ScriptPlayer(ControlScript.Parse(File.ReadAllText(script)));
            long frames = 0;
            // The handler reads the shared frame counter as each frame starts, so the script's
            // time is 0 on the first frame and 0.5 on frame 30.
            host.FrameStarting += () => player.Apply(host, frames / 60.0);
            for (; frames < 60 * 120; frames++)
            {
                host.RunFrame(GameHost.HeadlessFrame);
                if (frames % 30 != 0) continue;
                var scene = host.Scenes.Active!;
                var bike = scene.FindObjectOfType<AccordController>()?.body?.Transform.Position ?? default;
                var tp = scene.FindWithTag(TriggerProperties.TagName)?.GetComponent<TriggerProperties>();
                // Empty slots print as blanks, so the number before each prop remains its index in
                // triggerObjects.
                var props = tp == null ? "" : string.Join(" ", tp.triggerObjects.Select((o, i) => o == null ? "" : $"{i}:({o.Transform.Position.X:0.0},{o.Transform.Position.Y:0.0},{o.Transform.Position.Z:0.0} r{o.Transform.EulerAngles.X:0})"));
                Console.WriteLine($"t={frames / 60.0:0.0} bike=({bike.X:0.0},{bike.Y:0.0}) lives={scene.FindObjectOfType<LifeScript>(includeInactive: true)?.lives} {props}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
