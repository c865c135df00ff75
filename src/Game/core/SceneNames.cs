namespace TorqueTrails.Game;

/// <summary>
/// Tags, layers and object names that one file gives out and another looks up: one spelling, so a rename
/// cannot leave a lookup quietly finding nothing.
/// </summary>
public static class SceneNames
{
    /// <summary>The bike's root: its tag, its object name and its physics layer.</summary>
    public const string Motorcycle = "Motorcycle";
    /// <summary>The level-complete panel's tag.</summary>
    public const string LevelCompletePanel = "LVC";
    /// <summary>The level's UI root: its tag and its object name.</summary>
    public const string Canvas = "Canvas";
    /// <summary>The object holding the on-screen controls: its tag and its name.</summary>
    public const string InputManager = "InputManager";
}
