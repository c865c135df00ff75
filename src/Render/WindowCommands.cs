using TorqueTrails.Engine;

namespace TorqueTrails.Render;

/// <summary>
/// What Escape, the pad's Start button and the window's close box do: each presses a button the player could
/// press at that moment, so a key never acts on something hidden under a dialog or the splash card.
/// </summary>
public static class WindowCommands
{
    /// <summary>
    /// Escape and Start press the first of these that can be pressed: an open overlay's or dialog's way out first, then
    /// pause in a level, back on the selection screen, and the exit dialog on the home screen.
    /// </summary>
    public static readonly string[] BackButtons =
        ["AchievementsCloseButton", "LowCurrencyCloseButton", "ExitNoButton", "InfoBackButton", "WatchLeaveButton", "PauseButton", "ResumeButton", "SelectionBackButton", "ExitButton"];

    /// <summary>Opens the exit dialog from the home screen.</summary>
    public const string ExitDialogOpener = "ExitButton";

    /// <summary>The exit dialog's quit button: while it shows, closing the window again quits.</summary>
    public const string ExitDialogQuit = "ExitYesButton";

    /// <summary>The button Escape presses now, or null when none can be pressed (a prompt that wants an answer).</summary>
    public static string? BackTarget(GameHost host)
    {
        foreach (var name in BackButtons)
        {
            if (Pressable(host, name)) return name;
        }
        return null;
    }

    /// <summary>
    /// The button a close request presses instead of quitting, or null to quit: on the home screen it asks
    /// first; with the exit dialog open, in a level or anywhere else it is an orderly quit.
    /// </summary>
    public static string? CloseTarget(GameHost host)
    {
        var scene = host.Scenes.Active;
        if (scene == null) return null;
        foreach (var b in scene.FindObjectsOfType<Button>())
        {
            if (b.Name == ExitDialogQuit && b.Reachable) return null;
        }
        return Pressable(host, ExitDialogOpener) ? ExitDialogOpener : null;
    }

    /// <summary>Handles one close request: presses its button, or asks the game to quit.</summary>
    public static void RequestClose(GameHost host)
    {
        if (CloseTarget(host) is { } name && host.Input.ClickByName(name)) return;
        host.Services.Application.Quit();
    }

    /// <summary>
    /// Reachable, its centre on the screen (not still sliding in) and the top-most button there, so no panel
    /// or dialog covers it.
    /// </summary>
    private static bool Pressable(GameHost host, string name)
    {
        var scene = host.Scenes.Active;
        if (scene == null) return false;
        foreach (var b in scene.FindObjectsOfType<Button>())
        {
            if (b.Name != name || !b.Reachable || b.SceneObject.RectTransform is not { } rt) continue;
            var size = host.Input.CanvasSize;
            var c = rt.GetCanvasRect(size).Center;
            if (c.X < 0 || c.Y < 0 || c.X > size.X || c.Y > size.Y) continue;
            if (host.Input.HitTest(c) == b) return true;
        }
        return false;
    }
}
