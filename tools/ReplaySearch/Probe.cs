using TorqueTrails.App;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.ReplaySearch;

/// <summary>Prints the bike's state while holding throttle and lean forward, to see how a level's ground rides.</summary>
public static class Probe
{
    public static int Run(int level)
    {
        var dir = Directory.CreateTempSubdirectory("tt-probe-").FullName;
        var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
        host.Start(level + 1);
        for (var f = 0; f < 600; f++)
        {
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
