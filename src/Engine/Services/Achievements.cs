using System.Text.Json;
using System.Text.Json.Serialization;

namespace TorqueTrails.Engine;

/// <summary>The player as the achievement service knows them.</summary>
public interface ILocalUser
{
    bool Authenticated { get; }
    string UserName { get; }
    /// <summary>Starts signing in; <paramref name="completed"/> gets the outcome later, on the main thread.</summary>
    void Authenticate(Action<bool>? completed);
}

/// <summary>One line of the achievement list.</summary>
public sealed record AchievementInfo(string Id, string Title, double Progress, bool Unlocked, DateTimeOffset? UnlockedAt);

/// <summary>The platform's achievement service: a local user, progress reports and the on-screen list.</summary>
public interface IAchievementService
{
    ILocalUser LocalUser { get; }

    /// <summary>
    /// Reports progress (0..100; 100 unlocks) for an achievement; <paramref name="completed"/> gets whether the
    /// service took it, later, on the main thread.
    /// </summary>
    void ReportProgress(string id, double progress, Action<bool>? completed);

    /// <summary>Every achievement the service knows, in the order they became known.</summary>
    IReadOnlyList<AchievementInfo> Achievements { get; }

    /// <summary>Asks for the service's own achievement list to be shown.</summary>
    void ShowAchievementsList();
}

/// <summary>
/// The local achievement service: a local user that signs in asynchronously (the answer comes a frame later on
/// the main thread), reports kept in "achievements.json" in the data folder. The setting
/// "achievements.signedOut" = true keeps the user signed out, so the game's signed-out paths can be run.
/// </summary>
public sealed class LocalAchievementService : IAchievementService, ILocalUser
{
    public const string FileName = "achievements.json";
    public const string SignedOutSetting = "achievements.signedOut";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    private readonly GameHost _host;
    private readonly string? _path;
    private readonly List<Entry> _entries = new();

    /// <param name="dataDir">Where the reports are kept; null keeps them in memory only.</param>
    public LocalAchievementService(GameHost host, string? dataDir)
    {
        _host = host;
        if (dataDir != null) _path = System.IO.Path.Combine(dataDir, FileName);
        Load();
    }

    public ILocalUser LocalUser => this;
    public bool Authenticated { get; private set; }
    public string UserName => Authenticated ? "Local Player" : "";
    public string? FilePath => _path;
    /// <summary>How many times the list was asked for (the window host draws it; tests count it).</summary>
    public int ListShownCount { get; private set; }
    /// <summary>Raised on the main thread when the list is asked for.</summary>
    public event Action? ListShown;

    public IReadOnlyList<AchievementInfo> Achievements =>
        _entries.Select(e => new AchievementInfo(e.Id, e.Title ?? e.Id, e.Progress, e.Unlocked, e.UnlockedAt)).ToArray();

    /// <summary>Names an achievement for the list before it is ever reported.</summary>
    public void Define(string id, string title)
    {
        if (string.IsNullOrEmpty(id)) return;
        var e = Find(id);
        if (e == null) _entries.Add(new Entry { Id = id, Title = title });
        else e.Title = title;
    }

    public void Authenticate(Action<bool>? completed)
    {
        _host.Scheduler.Post(() =>
        {
            if (!_host.Services.Settings.GetBool(SignedOutSetting)) Authenticated = true;
            completed?.Invoke(Authenticated);
        });
    }

    public void ReportProgress(string id, double progress, Action<bool>? completed)
    {
        _host.Scheduler.Post(() =>
        {
            var ok = Authenticated && !string.IsNullOrEmpty(id) && double.IsFinite(progress);
            if (ok)
            {
                var e = Find(id);
                if (e == null) _entries.Add(e = new Entry { Id = id });
                e.Progress = Math.Max(e.Progress, Math.Clamp(progress, 0, 100));
                if (e.Progress >= 100 && !e.Unlocked)
                {
                    e.Unlocked = true;
                    e.UnlockedAt = DateTimeOffset.UtcNow;
                }
                ok = Save();
            }
            completed?.Invoke(ok);
        });
    }

    public void ShowAchievementsList()
    {
        ListShownCount++;
        ListShown?.Invoke();
    }

    private Entry? Find(string id)
    {
        foreach (var e in _entries)
        {
            if (e.Id == id) return e;
        }
        return null;
    }

    private void Load()
    {
        if (_path == null) return;
        var read = SafeFile.Read(_path);
        if (read.Missing) return;
        var problem = read.Problem;
        if (read.Ok)
        {
            try
            {
                var file = JsonSerializer.Deserialize<FileModel>(read.Bytes!, s_json);
                // A null or nameless entry is left out, the others kept: the next save writes the file without it.
                var left = 0;
                foreach (var e in file?.Achievements ?? [])
                {
                    if (e == null || string.IsNullOrEmpty(e.Id)) left++;
                    else if (Find(e.Id) == null) _entries.Add(e);
                }
                if (left > 0) _host.Debug.Log($"Achievement reports {_path}: left out {left} entries that could not be read");
                return;
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                problem = ex.Message;
            }
        }
        _entries.Clear();
        var aside = SafeFile.MoveAside(_path);
        _host.Debug.Log(aside != null
            ? $"Achievement reports {_path} could not be read ({problem}); moved it aside to {aside} and started with none"
            : $"Achievement reports {_path} could not be read ({problem}); started with none");
    }

    /// <summary>True while another game holds the data folder: its reports must not be overwritten.</summary>
    public bool SavingRefused { get; set; }

    private bool Save()
    {
        if (_path == null) return true;
        if (SavingRefused) return false;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, new FileModel { Achievements = _entries! }, s_json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Debug.Log($"Achievement reports {_path} could not be saved: {ex.Message}");
            return false;
        }
    }

    private sealed class FileModel
    {
        public List<Entry?> Achievements { get; set; } = new();
    }

    private sealed class Entry
    {
        public string Id { get; set; } = "";
        public string? Title { get; set; }
        public double Progress { get; set; }
        public bool Unlocked { get; set; }
        public DateTimeOffset? UnlockedAt { get; set; }
    }
}
