using System.ComponentModel;
using System.Diagnostics;
using TorqueTrails.Engine;

namespace TorqueTrails.App;

/// <summary>
/// Opens a web page in the desktop's browser: the system's opener started directly with the address as its one
/// argument, never through a shell, so nothing in an address can run as a command. The application service has
/// already refused anything that is not http or https.
/// </summary>
public static class DesktopBrowser
{
    public static Action<string> For(DebugLog log) => url =>
    {
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                // The file association opens the default browser; explorer takes the address as a plain argument.
                start.FileName = "explorer.exe";
            }
            else
            {
                start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            }
            start.ArgumentList.Add(url);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Log($"The page could not be opened: {e.Message}");
        }
    };
}
