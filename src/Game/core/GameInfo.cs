namespace TorqueTrails.Game;

/// <summary>Facts about the game that every layer above the engine shares.</summary>
public static class GameInfo
{
    public const string Title = "Torque Trails";
    public const string Version = "1.0";
    /// <summary>Build indices: 0 boot, 1 menu, level n at n + 1.</summary>
    public const int BootScene = 0;
    public const int MenuScene = 1;
    public const int LevelCount = 20;
    public const int LastBuildIndex = LevelCount + 1;
}
