using TorqueTrails.Engine;

namespace TorqueTrails.Render;

/// <summary>
/// What Escape, the pad's back button and the window's close box do. The game marks the buttons that answer them
/// (<see cref="BackAnswer"/>); each press lands on a button the player could press at that moment, so a key never
/// acts on something hidden under a dialog or the splash card.
/// </summary>
public static class WindowCommands
{
    /// <summary>The name of the button Escape presses now, or null when none can be pressed (a prompt that wants an answer).</summary>
    public static string? BackTarget(GameHost host) => host.Input.BackTarget()?.Name;

    /// <summary>The name of the button a close request presses instead of quitting, or null to quit.</summary>
    public static string? CloseTarget(GameHost host) => host.Input.CloseTarget()?.Name;

    /// <summary>Handles one close request: presses its button, or asks the game to quit.</summary>
    public static void RequestClose(GameHost host) => host.Input.RequestClose();
}
