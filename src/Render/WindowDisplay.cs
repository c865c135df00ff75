using TorqueTrails.Engine;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>
/// The window's display mode. A request in the middle of a frame (a click on the options screen) waits for the
/// window host's next turn at the window, between frames, where the screen size is read again.
/// </summary>
internal sealed class WindowDisplay : IDisplayService
{
    private bool _shown;

    public bool Fullscreen { get; private set; }

    public void SetFullscreen(bool fullscreen) => Fullscreen = fullscreen;

    /// <summary>F11 and Alt+Enter: the same switch as the options screen's, kept in the options file too.</summary>
    public void Toggle(GameHost host)
    {
        host.Options.Fullscreen = !host.Options.Fullscreen;
        SetFullscreen(host.Options.Fullscreen);
        host.Options.Save();
    }

    /// <summary>Brings the window in line with the last request; between frames only.</summary>
    public void Apply()
    {
        if (Fullscreen == _shown) return;
        _shown = Fullscreen;
        ToggleBorderlessWindowed();
    }
}
