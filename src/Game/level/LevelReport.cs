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
        // The last life going raises the finish's flag as well, to stop the level; only a started result sequence
        // says the line was crossed.
        var crossed = finish?.Result != null;
        var runOver = crossed || (manager?.IsRunOver ?? false);
        var level = new Dictionary<string, object?>
        {
            ["number"] = (int)(manager is { currentlevel: > 0 } ? manager.currentlevel : marker?.LevelNumber ?? 0),
            // A lost run keeps one life in hand for a continue; the counter, and the report, say none are left.
            ["lives"] = runOver && !crossed ? 0f : lives?.lives,
            ["checkpoint"] = manager?.currentCheckpointindex,
            ["finished"] = crossed,
            ["runOver"] = runOver,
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
