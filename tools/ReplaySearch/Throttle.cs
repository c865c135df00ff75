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
    public static int Run(int level, int rides, int step = 4, int first = 4)
    {
        var clean = 0;
        var furthest = new List<float>();
        for (var i = 0; i < rides; i++)
        {
            var pressAt = Rider.GoFrame + first + step * i;
            var (x, checkpoint, crashed, finished) = Ride(level, pressAt);
            if (!crashed) clean++;
            furthest.Add(x);
            Console.WriteLine($"throttle from {pressAt / 60f:0.00} s: {(crashed ? "crashed" : finished ? "finished" : "rode on")} at x = {x:0.0}, checkpoint {checkpoint + 1}");
        }
        furthest.Sort();
        Console.WriteLine($"level {level}: {clean} of {rides} rides without a crash; median distance {furthest[rides / 2]:0} m");
        return 0;
    }

    /// <summary>Tap Go, then hold the throttle from frame <paramref name="pressAt"/> on.</summary>
    public static ControlScript NewPlayer(int pressAt) =>
        ControlScript.Parse(FormattableString.Invariant($"{Rider.GoFrame / 60.0:0.000} click GoButton\n{pressAt / 60.0:0.000} press accelerate\n"));

    private static (float X, int Checkpoint, bool Crashed, bool Finished) Ride(int level, int pressAt)
    {
        var dir = Directory.CreateTempSubdirectory("tt-throttle-").FullName;
        try
        {
            var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
            host.Start(level + 1);
            var x = 0f;
            // Played as a control script, so a ride here is the ride the command line gives the same two lines.
            using var run = new ScriptedRun(host, NewPlayer(pressAt), 120);
            while (!run.Done)
            {
                run.RunFrame();
                var scene = host.Scenes.Active!;
                var body = scene.FindObjectOfType<AccordController>()?.body;
                if (body != null) x = MathF.Max(x, body.Transform.Position.X);
                var checkpoint = scene.FindObjectOfType<LevelTwoManager>()?.currentCheckpointindex ?? -1;
                var finished = scene.FindObjectOfType<FinishScript>()?.finished ?? false;
                // The run manager clears the flag in the frame it is raised; the rider left on the ground, or a
                // life gone, tells of a crash however briefly the sensor touched.
                var fall = scene.FindObjectOfType<Fall>();
                var crashed = fall is { crashed: true } or { isCon: false } || (scene.FindObjectOfType<LifeScript>(includeInactive: true)?.lives ?? 3) < 3;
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

/// <summary>
/// One held-throttle ride, frame by frame: the body's pitch and pitch rate, which wheels touch, the rear wheel's
/// spin and the suspension's squeeze, to see what a crash under throttle alone is made of.
/// </summary>
public static class ThrottleTrace
{
    public static int Run(int level, int pressAt, float fromX, float toX)
    {
        var dir = Directory.CreateTempSubdirectory("tt-trace-").FullName;
        try
        {
            var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
            host.Start(level + 1);
            using var run = new ScriptedRun(host, Throttle.NewPlayer(pressAt), 60);
            for (var f = 0; !run.Done; f++)
            {
                run.RunFrame();
                var scene = host.Scenes.Active!;
                var c = scene.FindObjectOfType<AccordController>();
                var body = c?.body;
                if (body == null) continue;
                var p = body.Transform.Position;
                var fall = scene.FindObjectOfType<Fall>();
                if ((p.X >= fromX && p.X <= toX) || f <= 30)
                {
                    var pitch = MathUtil.Wrap360(body.Transform.EulerAngles.Z);
                    if (pitch > 180) pitch -= 360;
                    var rf = c!.rearFork!.Transform.Position - body.Transform.Position;
                    var ff = c.frontFork!.Transform.Position - body.Transform.Position;
                    Console.WriteLine($"f={f} x={p.X:0.00} y={p.Y:0.00} vx={body.Velocity.X:0.00} vy={body.Velocity.Y:0.00} pitch={pitch:0.0} rate={body.AngularVelocity.Z * 57.3f:0} " +
                        $"R={(c._colDetobjone!.Groundedvar ? 1 : 0)} F={(c._colDetobjtwo!.Groundedvar ? 1 : 0)} rw={c.rearWheel!.AngularVelocity.Z:0.0} fw={c.frontWheel!.AngularVelocity.Z:0.0} " +
                        $"rfy={rf.Length():0.000} ffy={ff.Length():0.000} acc={c.accelerate} crashed={fall?.crashed}");
                }
                if (fall?.crashed == true) { Console.WriteLine($"crash at f={f}"); return 0; }
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
