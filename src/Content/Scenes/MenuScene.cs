using TorqueTrails.Engine;

namespace TorqueTrails.Content;

/// <summary>The menu scene: home, info, mode and level selection, dialogs.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
    }
}
