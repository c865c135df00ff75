using System.Text.Json;

namespace TorqueTrails.Engine;

/// <summary>
/// The persistent key-value preferences store: 32-bit integers under case-sensitive keys. Writes live in
/// memory until <see cref="Save"/> (or an orderly exit); a save replaces the file atomically, so a crash at
/// any moment leaves the old or the new store, never a torn one.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog? _log;

    /// <summary>An in-memory store that never touches disk.</summary>
    public PrefsStore() { }

    /// <summary>A store kept in <paramref name="dataDir"/>; reads what is there now.</summary>
    public PrefsStore(string dataDir, DebugLog? log = null)
    {
        Directory.CreateDirectory(dataDir);
        _path = System.IO.Path.Combine(dataDir, FileName);
        _log = log;
        Load();
    }

    public string? FilePath => _path;
    public string? BackupPath => _path == null ? null : _path + ".bak";
    public bool IsDirty { get; private set; }
    public IReadOnlyDictionary<string, int> All => _ints;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _ints[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store: temporary file, flushed to disk, then renamed over the old one.</summary>
    public void Save()
    {
        IsDirty = false;
        if (_path == null) return;
        var sorted = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal);
        var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["ints"] = sorted });
        var tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(json);
            fs.Flush(flushToDisk: true);
        }
        // The previous good copy stays as the backup; rename(2) then swaps the new file in atomically.
        if (File.Exists(_path) && TryParse(File.ReadAllBytes(_path), out _)) File.Copy(_path, BackupPath!, overwrite: true);
        File.Move(tmp, _path, overwrite: true);
    }

    /// <summary>Saves only when something was written since the last save (the orderly-exit path).</summary>
    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    private void Load()
    {
        _ints.Clear();
        var path = _path!;
        if (File.Exists(path))
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (IOException) { bytes = []; }
            if (TryParse(bytes, out var values))
            {
                foreach (var kv in values) _ints[kv.Key] = kv.Value;
                return;
            }
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            var n = 1;
            while (File.Exists(aside)) aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + n++;
            File.Move(path, aside);
            var fromBackup = TryLoadBackup();
            _log?.Log($"Preferences store {path} could not be read; moved it aside to {aside} and started from {(fromBackup ? "the last good copy " + BackupPath : "an empty store")}");
            if (fromBackup) Save();
            return;
        }
        // A kill between the backup copy and the rename cannot lose the store, but a missing file with a
        // backup beside it means the last save did not finish: the backup is the last good store.
        if (TryLoadBackup())
        {
            _log?.Log($"Preferences store {path} was missing; started from the last good copy {BackupPath}");
        }
    }

    private bool TryLoadBackup()
    {
        var bak = BackupPath!;
        if (!File.Exists(bak)) return false;
        try
        {
            if (!TryParse(File.ReadAllBytes(bak), out var values)) return false;
            foreach (var kv in values) _ints[kv.Key] = kv.Value;
            return true;
        }
        catch (IOException) { return false; }
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, int> values)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("ints", out var ints) || ints.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) return false;
                values[p.Name] = v;
            }
            return true;
        }
        catch (JsonException) { return false; }
    }
}
