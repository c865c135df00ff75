using TorqueTrails.Engine;

namespace TorqueTrails.Content;

/// <summary>The twenty level scenes, each built on the shared level skeleton.</summary>
public static class Levels
{
    public static void Build(Scene scene, int level)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
    }
}
