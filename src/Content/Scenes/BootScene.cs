using TorqueTrails.Engine;

namespace TorqueTrails.Content;

/// <summary>The boot scene: a loading spinner while the menu loads in the background.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
    }
}
