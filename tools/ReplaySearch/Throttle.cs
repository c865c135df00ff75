using TorqueTrails.App;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.ReplaySearch;

/// <summary>
/// How forgiving the bike is under a held throttle alone: rides a level from Go with nothing but the throttle,
/// pressed at a range of moments, and prints how far each ride got before its first crash.
/// </summary>
public static class Throttle
{
    public static int Run(int level, int rides)
    {
        var clean = 0;
        var furthest = new List<float>();
        for (var i = 0; i < rides; i++)
        {
            var pressAt = Rider.GoFrame + 4 + 4 * i;
            var (x, checkpoint, crashed, finished) = Ride(level, pressAt);
            if (!crashed) clean++;
            furthest.Add(x);
            Console.WriteLine($"throttle from {pressAt / 60f:0.00} s: {(crashed ? "crashed" : finished ? "finished" : "rode on")} at x = {x:0.0}, checkpoint {checkpoint + 1}");
        }
        furthest.Sort();
        Console.WriteLine($"level {level}: {clean} of {rides} rides without a crash; median distance {furthest[rides / 2]:0} m");
        return 0;
    }

    private static (float X, int Checkpoint, bool Crashed, bool Finished) Ride(int level, int pressAt)
    {
        var dir = Directory.CreateTempSubdirectory("tt-throttle-").FullName;
        try
        {
            var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
            host.Start(level + 1);
            var x = 0f;
            for (var f = 0; f < 60 * 120; f++)
            {
                if (f == Rider.GoFrame) host.Input.ClickByName("GoButton");
                if (f == pressAt) host.Input.PressControl("accelerate");
                host.RunFrame(GameHost.HeadlessFrame);
                var scene = host.Scenes.Active!;
                var body = scene.FindObjectOfType<AccordController>()?.body;
                if (body != null) x = MathF.Max(x, body.Transform.Position.X);
                var checkpoint = scene.FindObjectOfType<LevelTwoManager>()?.currentCheckpointindex ?? -1;
                var finished = scene.FindObjectOfType<FinishScript>()?.finished ?? false;
                var crashed = scene.FindObjectOfType<Fall>()?.crashed ?? false;
                if (crashed || finished) return (x, checkpoint, crashed, finished);
            }
            return (x, host.Scenes.Active!.FindObjectOfType<LevelTwoManager>()?.currentCheckpointindex ?? -1, false, false);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
