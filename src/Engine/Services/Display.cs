namespace TorqueTrails.Engine;

/// <summary>The window's display mode as the game asks for it: the options screen and the window's own keys go through it.</summary>
public interface IDisplayService
{
    /// <summary>Whether the window fills the screen, or will from the next frame it draws.</summary>
    bool Fullscreen { get; }

    void SetFullscreen(bool fullscreen);
}

/// <summary>No window, no display mode: a headless run (and any host the window never took) asks and nothing happens.</summary>
public sealed class HeadlessDisplay : IDisplayService
{
    public bool Fullscreen => false;

    public void SetFullscreen(bool fullscreen) { }
}
