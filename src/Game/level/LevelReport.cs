using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Adds the run's state to the end-of-run report as its "level" section.</summary>
public class LevelReport : Component, IReportContributor
{
    public void Contribute(Scene scene, IDictionary<string, object?> report)
    {
        var manager = scene.FindObjectOfType<LevelTwoManager>(includeInactive: true);
        var marker = LevelMarker.Find(scene);
        var finish = scene.FindObjectOfType<FinishBase>(includeInactive: true);
        var lives = scene.FindObjectOfType<LifeScript>(includeInactive: true);
        var clock = scene.FindObjectOfType<TimerScript>(includeInactive: true);
        var controller = manager?.Controller ?? scene.FindObjectOfType<AccordController>(includeInactive: true);
        var bike = manager != null && manager.currentObjectInstance.IsAlive() ? manager.currentObjectInstance : scene.FindWithTag(LevelTwoManager.MotorcycleTag);
        var fall = bike.IsAlive() ? bike!.GetComponentInChildren<Fall>(includeInactive: true) : null;
        var body = LevelTwoManager.BodyOf(bike)?.SceneObject.GetComponent<Rigidbody>();
        var level = new Dictionary<string, object?>
        {
            ["number"] = (int)(manager is { currentlevel: > 0 } ? manager.currentlevel : marker?.LevelNumber ?? 0),
            ["lives"] = lives?.lives,
            ["checkpoint"] = manager?.currentCheckpointindex,
            ["finished"] = (finish?.finished ?? false) || (manager?.IsRunOver ?? false),
            ["stars"] = finish?.starsEarned ?? 0,
            ["runTime"] = clock?.internalTimer,
            ["crashed"] = fall?.crashed ?? false,
            ["flips"] = controller?.backfC ?? 0,
            ["airTime"] = controller?.maxAirTIme ?? 0f,
            ["bike"] = body == null ? null : new Dictionary<string, object?>
            {
                ["x"] = body.Position.X,
                ["y"] = body.Position.Y,
                ["vx"] = body.Velocity.X,
                ["vy"] = body.Velocity.Y,
                ["angleZ"] = body.Transform.EulerAngles.Z,
            },
        };
        report["level"] = level;
    }
}
