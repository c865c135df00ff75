using System.Runtime.InteropServices;

namespace TorqueTrails.Render;

/// <summary>
/// Whether a window can open at all. The window library crashes the process when there is no display to open
/// it on, before any check of ours could speak, so the game asks the display server itself first.
/// </summary>
public static class Display
{
    public const string NoDisplay = "no display: set DISPLAY or use --headless";

    /// <summary>Null when a window can open; otherwise the one line that says why not.</summary>
    public static string? Problem()
    {
        // Windows and macOS always have their desktop; only X11 systems can be without one.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return NoDisplay;
        return CanConnect() ? null : $"no display: cannot open display '{Engine.ControlScript.Quote(name)}'; set DISPLAY or use --headless";
    }

    private static bool CanConnect()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return false;
        // The library stays loaded: the window library loads it again in a moment.
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return false;
        unsafe
        {
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return false;
            // Held until the window has its own connection: a server whose last client leaves resets itself, and
            // the window's connection would wait out that reset (20-40 ms under a virtual framebuffer).
            lock (Gate) (_held, _close) = (display, close);
            return true;
        }
    }

    private static readonly Lock Gate = new();
    private static nint _held;
    private static nint _close;

    /// <summary>Closes the connection the check opened, once the window has opened its own.</summary>
    public static void ReleaseCheck()
    {
        nint display, close;
        lock (Gate)
        {
            (display, close) = (_held, _close);
            _held = 0;
        }
        if (display == 0) return;
        unsafe
        {
            ((delegate* unmanaged<nint, int>)close)(display);
        }
    }
}
