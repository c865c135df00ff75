using System.Globalization;
using System.Text.Json;

namespace TorqueTrails.Engine;

/// <summary>
/// The player's options: volumes, fullscreen, the ghost switch and the bindings of the hold controls and pause. They
/// live in their own file beside the store ("options.json"), written the way the store is: a temporary file,
/// flushed, renamed over the old one. A file that cannot be read is set aside with a log line and the defaults
/// are used.
/// </summary>
public sealed class GameOptions
{
    public const string FileName = "options.json";
    private readonly string? _path;
    private readonly DebugLog? _log;

    /// <summary>Options kept in memory only (tests, tools).</summary>
    public GameOptions(Bindings bindings)
    {
        Bindings = bindings;
    }

    private GameOptions(Bindings bindings, string path, DebugLog log)
    {
        Bindings = bindings;
        _path = path;
        _log = log;
    }

    public Bindings Bindings { get; }

    /// <summary>0 to 1; kept for the music the game does not have yet.</summary>
    public float MusicVolume { get; set; } = 0.8f;

    /// <summary>0 to 1: every sound effect is played at this share of its own volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public bool Fullscreen { get; set; }

    /// <summary>Whether a level's best run rides along as a ghost.</summary>
    public bool ShowGhost { get; set; } = true;

    public string? FilePath => _path;

    /// <summary>Set while another game holds the data folder: the options change in memory only.</summary>
    public bool SavingRefused { get; set; }

    /// <summary>Reads the options in <paramref name="dataDir"/> into a host's bindings; a missing file gives the defaults.</summary>
    public static GameOptions Load(string dataDir, DebugLog log, Bindings bindings)
    {
        var o = new GameOptions(bindings, Path.Combine(Path.GetFullPath(dataDir), FileName), log);
        var path = o._path!;
        var read = SafeFile.Read(path);
        if (read.Missing) return o;
        if (read.Ok && o.TryRead(read.Bytes!)) return o;
        // Damaged: keep it for a look, start from the defaults, and write a good file in its place.
        bindings.Reset();
        var fresh = new GameOptions(bindings, path, log);
        var aside = SafeFile.MoveAside(path);
        log.Log(aside != null
            ? $"Options file {path} could not be read; moved it aside to {aside} and started from the defaults"
            : $"Options file {path} could not be read nor moved aside; started from the defaults");
        fresh.Save();
        return fresh;
    }

    private bool TryRead(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (root.TryGetProperty("musicVolume", out var mv)) MusicVolume = Volume(mv);
            if (root.TryGetProperty("effectsVolume", out var ev)) EffectsVolume = Volume(ev);
            if (root.TryGetProperty("fullscreen", out var fs)) Fullscreen = fs.GetBoolean();
            if (root.TryGetProperty("showGhost", out var g)) ShowGhost = g.GetBoolean();
            if (root.TryGetProperty("bindings", out var b))
            {
                if (b.ValueKind != JsonValueKind.Object) return false;
                var read = new Dictionary<InputAction, List<Binding>>();
                foreach (var p in b.EnumerateObject())
                {
                    // Actions this version does not know, or may not rebind, are left out rather than failing the file.
                    if (InputActions.Parse(p.Name) is not { } a || !InputActions.Rebindable.Contains(a)) continue;
                    var list = new List<Binding>();
                    foreach (var item in p.Value.EnumerateArray())
                    {
                        if (!Binding.TryParse(item.GetString(), out var binding)) return false;
                        list.Add(binding);
                    }
                    read[a] = list;
                }
                // Two actions on one key is a file no options screen writes: refuse it whole.
                var all = read.Values.SelectMany(l => l).ToList();
                if (all.Count != all.Distinct().Count()) return false;
                foreach (var (a, list) in read) Bindings.Replace(a, list);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    private static float Volume(JsonElement e) => Math.Clamp(e.GetSingle(), 0f, 1f);

    /// <summary>Writes the file atomically; a failure is logged and the options stay in memory.</summary>
    public void Save()
    {
        if (_path == null || SavingRefused) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("musicVolume", Math.Round(MusicVolume, 2));
            w.WriteNumber("effectsVolume", Math.Round(EffectsVolume, 2));
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteBoolean("showGhost", ShowGhost);
            w.WriteStartObject("bindings");
            foreach (var a in InputActions.Rebindable)
            {
                w.WriteStartArray(a.Name());
                foreach (var b in Bindings.Of(a)) w.WriteStringValue(b.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            PrefsStore.WriteAtomically(_path, ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Log($"Options file {_path} could not be saved: {e.Message}");
        }
    }

    /// <summary>"80%".</summary>
    public static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
}
