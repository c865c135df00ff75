using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The bike's part of the run report's "level" section: the body's pose and speed, crash, flips and air time.</summary>
public static class BikeReport
{
    /// <summary>Adds "bike", "crashed", "flips" and "airTime" to <paramref name="level"/> from the scene's controller and crash sensor.</summary>
    public static void Fill(Scene scene, IDictionary<string, object?> level)
    {
        var controller = scene.FindObjectOfType<AccordController>(includeInactive: true);
        var fall = scene.FindObjectOfType<Fall>(includeInactive: true);
        level["crashed"] = fall.IsAlive() && fall!.crashed;
        level["flips"] = controller?.backfC ?? 0;
        level["airTime"] = Math.Round(controller?.maxAirTIme ?? 0f, 4);
        var body = controller?.body;
        if (body.IsAlive())
        {
            var p = body!.Transform.Position;
            var v = body.Velocity;
            level["bike"] = new Dictionary<string, object?>
            {
                ["x"] = Math.Round(p.X, 4),
                ["y"] = Math.Round(p.Y, 4),
                ["vx"] = Math.Round(v.X, 4),
                ["vy"] = Math.Round(v.Y, 4),
                ["angleZ"] = Math.Round(MathUtil.Wrap360(body.Transform.EulerAngles.Z), 3),
            };
        }
        else
        {
            level["bike"] = null;
        }
    }
}
