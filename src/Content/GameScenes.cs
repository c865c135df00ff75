using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content;

/// <summary>The build list: every scene the game can load, by build index.</summary>
public static class GameScenes
{
    public static void RegisterAll(GameHost host)
    {
        RideControls.Register();
        host.Scenes.Register(GameInfo.BootScene, "Boot", BootScene.Build);
        host.Scenes.Register(GameInfo.MenuScene, "Menu", MenuScene.Build);
        for (var n = 1; n <= GameInfo.LevelCount; n++)
        {
            var level = n;
            host.Scenes.Register(n + 1, $"Level{n:00}", scene => LevelScene.Build(scene, level));
        }
    }
}
