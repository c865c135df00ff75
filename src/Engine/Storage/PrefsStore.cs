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
    private DebugLog? _log;
    private string? _savingRefused;

    /// <summary>An in-memory store that never touches disk.</summary>
    public PrefsStore() { }

    /// <summary>A store kept in <paramref name="dataDir"/>; reads what is there now.</summary>
    public PrefsStore(string dataDir, DebugLog? log = null)
    {
        dataDir = System.IO.Path.GetFullPath(dataDir);
        _path = System.IO.Path.Combine(dataDir, FileName);
        _log = log;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still starts; saves will say in the log that they failed.
            _log?.Log($"Data folder {dataDir} could not be made: {e.Message}");
            return;
        }
        Load();
    }

    /// <summary>
    /// Raised with the reason whenever a save does not reach the disk (a full disk, a read-only folder, another
    /// game holding the folder), so the player can be told; the values stay in memory and the next save tries again.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Why the last save failed, or null when it reached the disk.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>From now on, lines go to this log (the store is made before the game's own log exists).</summary>
    public void UseLog(DebugLog log) => _log = log;

    /// <summary>
    /// Keeps every save off the disk, for a game that shares its data folder with another one still running: the
    /// other game's progress must not be overwritten. Each save reports <paramref name="reason"/> instead.
    /// </summary>
    public void RefuseSaving(string reason) => _savingRefused = reason;

    public bool SavingRefused => _savingRefused != null;

    public string? FilePath => _path;
    public string? BackupPath => _path == null ? null : _path + ".bak";
    public bool IsDirty
    {
        get => _dirty;
        private set
        {
            _dirty = value;
            if (value) _savedAsIs = false;
        }
    }

    private bool _dirty;
    // Both files hold exactly these values, written by this store's last save. A finish saves after every step of
    // its bookkeeping, often with nothing changed in between, and every save waits on the disk three times.
    private bool _savedAsIs;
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

    /// <summary>
    /// Writes the store: a temporary file, flushed to disk, then renamed over the old one; then the same bytes
    /// the same way over the last-good copy. A kill at any moment leaves each file either old or new, and at
    /// least one of them holds the newest save or the one before it.
    /// </summary>
    public void Save()
    {
        if (_path == null)
        {
            IsDirty = false;
            return;
        }
        if (_savingRefused != null)
        {
            _log?.Log($"Preferences store {_path} not saved: {_savingRefused}");
            Fail(_savingRefused);
            return;
        }
        if (_savedAsIs) return;
        var sorted = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal);
        var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["ints"] = sorted });
        try
        {
            WriteAtomically(_path, json, flushFolder: false);
            IsDirty = false;
            LastSaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the values in memory; the next save or the exit tries again.
            _log?.Log($"Preferences store {_path} could not be saved: {e.Message}");
            Fail(e.Message);
            return;
        }
        try
        {
            WriteAtomically(BackupPath!, json, flushFolder: false);
            _savedAsIs = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store itself is saved; only the spare copy is behind (the next save writes both again).
            _log?.Log($"Preferences store copy {BackupPath} could not be saved: {e.Message}");
        }
        // Both files live in this folder: one flush of it makes both renames survive a power cut. Until it
        // returns, each file is its old or its new self, and the old ones are the previous whole save.
        DirectorySync.Flush(System.IO.Path.GetDirectoryName(_path)!);
    }

    private void Fail(string reason)
    {
        LastSaveError = reason;
        SaveFailed?.Invoke(reason);
    }

    internal static void WriteAtomically(string path, byte[] bytes, bool flushFolder = true)
    {
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // rename(2) swaps the new file in atomically: readers see the old file or the new one, never a mix.
        File.Move(tmp, path, overwrite: true);
        if (flushFolder) DirectorySync.Flush(System.IO.Path.GetDirectoryName(path)!);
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
        var read = SafeFile.Read(path);
        if (!read.Missing)
        {
            if (read.Ok && TryParse(read.Bytes!, out var values))
            {
                foreach (var kv in values) _ints[kv.Key] = kv.Value;
                return;
            }
            var why = read.Problem ?? "is not a store";
            var aside = SafeFile.MoveAside(path);
            var fromBackup = TryLoadBackup();
            var start = fromBackup ? "the last good copy " + BackupPath : "an empty store";
            _log?.Log(aside != null
                ? $"Preferences store {path} could not be read ({why}); moved it aside to {aside} and started from {start}"
                : $"Preferences store {path} could not be read ({why}) nor moved aside; started from {start}");
            if (fromBackup || aside != null) Save();
            return;
        }
        // A missing store with a good copy beside it: the copy is the last good store.
        if (TryLoadBackup())
        {
            _log?.Log($"Preferences store {path} was missing; started from the last good copy {BackupPath}");
            Save();
        }
    }

    private bool TryLoadBackup()
    {
        var read = SafeFile.Read(BackupPath!);
        if (!read.Ok || !TryParse(read.Bytes!, out var values)) return false;
        foreach (var kv in values) _ints[kv.Key] = kv.Value;
        return true;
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
        // Invalid UTF-8 or a lone surrogate in a key only shows when the key is turned into text.
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidOperationException) { return false; }
    }
}
