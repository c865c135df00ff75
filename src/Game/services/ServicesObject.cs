using Qel.Torvana;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The object that carries the game-services start-up and the reporting hooks for the whole run. The boot scene
/// asks for it; when it already came along from an earlier scene, no second one is made.
/// </summary>
public static class ServicesObject
{
    public const string Name = "GameServices";

    public static SceneObject Ensure(Scene scene)
    {
        var existing = scene.FindObjectOfType<CrashReportHooks>();
        if (existing.IsAlive()) return existing!.SceneObject;
        var obj = scene.CreateObject(Name);
        obj.AddComponent<GameServicesInit>();
        obj.AddComponent<CrashReportHooks>();
        scene.Host.Scenes.KeepAcrossLoads(obj);
        return obj;
    }
}
