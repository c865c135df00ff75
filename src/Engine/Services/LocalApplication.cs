using System.Diagnostics.CodeAnalysis;

namespace TorqueTrails.Engine;

/// <summary>
/// The local application service. Pages open only for http and https addresses, started directly by the
/// desktop's opener with the address as one argument, never through a shell. Headless, opens are recorded.
/// </summary>
public sealed class LocalApplication : IApplicationService
{
    private readonly DebugLog _log;
    private readonly bool _openForReal;
    private readonly List<string> _opened = new();

    public LocalApplication(DebugLog log, bool openForReal)
    {
        _log = log;
        _openForReal = openForReal;
    }

    public string Version { get; init; } = "1.0";
    public string Platform { get; init; } = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>Launches a page opener; App sets it in windowed runs.</summary>
    public Action<string>? Launcher { get; set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.Log("Refused to open a page that is not an http or https address");
            return;
        }
        _opened.Add(url);
        if (_openForReal) Launcher?.Invoke(url);
    }

    public static bool IsWebAddress([NotNullWhen(true)] string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}

/// <summary>Device facts from the system; the identifier is random, made once and kept in the data folder.</summary>
public sealed class LocalDeviceInfo : IDeviceInfo
{
    public LocalDeviceInfo(string? dataDir)
    {
        UniqueId = LoadOrMakeId(dataDir);
    }

    public string UniqueId { get; }
    public string Model => Environment.MachineName;
    public int MemoryMb => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    private static string LoadOrMakeId(string? dataDir)
    {
        if (dataDir == null) return "00000000000000000000000000000000";
        var path = Path.Combine(dataDir, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var s = File.ReadAllText(path).Trim();
                if (s.Length == 32 && s.All(Uri.IsHexDigit)) return s;
            }
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Guid.NewGuid().ToString("N");
        }
    }
}
