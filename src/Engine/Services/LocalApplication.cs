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

/// <summary>
/// Device facts from the system; the identifier is random, made once and kept in the data folder. The model is
/// the machine's product name, or the system and architecture: never the host name, which often carries the
/// owner's own name.
/// </summary>
public sealed class LocalDeviceInfo : IDeviceInfo
{
    public const string IdFileName = "device-id";
    /// <summary>Where Linux tells the machine's product name.</summary>
    public const string ProductNamePath = "/sys/devices/virtual/dmi/id/product_name";

    /// <param name="savingRefused">Another game holds the data folder: a new identifier is not written.</param>
    public LocalDeviceInfo(string? dataDir, DebugLog? log = null, string? productNamePath = ProductNamePath, bool savingRefused = false)
    {
        UniqueId = LoadOrMakeId(dataDir, log, savingRefused);
        Model = ReadModel(productNamePath);
    }

    public string UniqueId { get; }
    public string Model { get; }
    public int MemoryMb => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The product name when the firmware gives a real one, else e.g. "Linux X64".</summary>
    internal static string ReadModel(string? productNamePath)
    {
        if (productNamePath != null)
        {
            var read = SafeFile.Read(productNamePath, 256);
            if (read.Ok)
            {
                var name = new string(System.Text.Encoding.UTF8.GetString(read.Bytes!).Where(c => !char.IsControl(c)).ToArray()).Trim();
                if (name.Length > 0 && !IsPlaceholder(name)) return name;
            }
        }
        var os = System.OperatingSystem.IsWindows() ? "Windows" : System.OperatingSystem.IsMacOS() ? "macOS" : System.OperatingSystem.IsLinux() ? "Linux" : "Unknown";
        return os + " " + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture;
    }

    // Board makers leave these in when they never set a name.
    private static bool IsPlaceholder(string name) =>
        name.Contains("To Be Filled", StringComparison.OrdinalIgnoreCase) || name.Contains("System Product Name", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Default string", StringComparison.OrdinalIgnoreCase) || name.Equals("None", StringComparison.OrdinalIgnoreCase)
        || name.Equals("O.E.M.", StringComparison.OrdinalIgnoreCase);

    private static string LoadOrMakeId(string? dataDir, DebugLog? log, bool savingRefused)
    {
        if (dataDir == null) return "00000000000000000000000000000000";
        var path = Path.Combine(dataDir, IdFileName);
        var read = SafeFile.Read(path, 1024);
        if (read.Ok)
        {
            var s = System.Text.Encoding.UTF8.GetString(read.Bytes!).Trim();
            if (s.Length == 32 && s.All(Uri.IsHexDigit)) return s;
        }
        if (!read.Missing)
        {
            var aside = SafeFile.MoveAside(path);
            var why = read.Problem ?? "is not a device identifier";
            log?.Log(aside != null
                ? $"Device identifier {path} could not be read ({why}); moved it aside to {aside} and made a new one"
                : $"Device identifier {path} could not be read ({why}); made a new one");
        }
        var id = Guid.NewGuid().ToString("N");
        if (savingRefused) return id;
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"Device identifier {path} could not be saved: {e.Message}");
        }
        return id;
    }
}
