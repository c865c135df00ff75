using TorqueTrails.Engine;

namespace TorqueTrails.Render;

/// <summary>Options the window host takes from the command line.</summary>
public sealed record WindowOptions(string Title, int Width, int Height, double? Seconds, string? ScreenshotPath, string? RecordPath);

/// <summary>The desktop window: draws what the engine holds and feeds real input into it.</summary>
public static class WindowHost
{
    /// <summary>Runs frames in a window until it closes, the game quits or the seconds run out; returns the frames run.</summary>
    public static (long Frames, double Seconds) Run(GameHost host, WindowOptions options)
    {
        throw new NotSupportedException("the window host is not built yet; use --headless");
    }
}
