/*
 * Records the game's usage calls and crashes behind one interface, which has a do-nothing service
 * and one that writes to disk. A static holder hands out the current service and starts with the
 * do-nothing one. In the local service, calls that change what a crash report needs (identifier,
 * personas, payer flag, breadcrumbs) update it under one lock, then Write builds a JSON line and
 * appends it under the same lock. ReportCrash copies that state, writes its own file and then adds
 * a usage line naming it. Kept text stays as received in memory and is scrubbed while the JSON is
 * built.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TorqueTrails.Engine;

/// <summary>The crash and usage reporting service: every call the game's reporting bridge forwards.</summary>
public interface IUsageReportService
{
    void Start(bool integrationTesting);
    void EndAppStartUp(IReadOnlyDictionary<string, string>? properties);
    void SetUserIdentifier(string identifier);
    void ClearUserIdentifier();
    void AddUserPersona(string persona);
    void RemoveUserPersona(string persona);
    void RemoveAllPersonas();
    void SetUserAsPayer(bool payer);
    /// <summary>
    /// A null identifier or null properties is allowed, and the local service writes it as a JSON
    /// null. Start and end are not paired up there: each is its own line, told apart by "phase".
    /// </summary>
    void StartMoment(string name, string? identifier, bool allowScreenShot, IReadOnlyDictionary<string, string>? properties);
    void EndMoment(string name, string? identifier, IReadOnlyDictionary<string, string>? properties);
    void StartView(string name);
    void EndView(string name);
    void Breadcrumb(string message);
    /// <summary>Writes a crash report with the latest breadcrumbs; the same exception is reported once.</summary>
    void ReportCrash(Exception exception);
}

/// <summary>
/// The process's one reporting service and the game log its bridge writes to. The executable sets both at start;
/// until then calls go nowhere.
/// </summary>
public static class UsageReporting
{
    private static IUsageReportService s_service = new NullUsageReportService();

    public static IUsageReportService Service
    {
        // The volatile pair lets a thread that reads the service after another has set it see a
        // fully built object, without a lock.
        get => Volatile.Read(ref s_service);
        // Null puts the do-nothing service back, so callers can use Service without a null check.
        set => Volatile.Write(ref s_service, value ?? new NullUsageReportService());
    }

    public static DebugLog? Log { get; set; }
}

/// <summary>
/// Holds no state, so breadcrumbs or personas sent before a real service is set are not carried
/// over to it.
/// </summary>
public sealed class NullUsageReportService : IUsageReportService
{
    public void Start(bool integrationTesting) { }
    public void EndAppStartUp(IReadOnlyDictionary<string, string>? properties) { }
    public void SetUserIdentifier(string identifier) { }
    public void ClearUserIdentifier() { }
    public void AddUserPersona(string persona) { }
    public void RemoveUserPersona(string persona) { }
    public void RemoveAllPersonas() { }
    public void SetUserAsPayer(bool payer) { }
    public void StartMoment(string name, string? identifier, bool allowScreenShot, IReadOnlyDictionary<string, string>? properties) { }
    public void EndMoment(string name, string? identifier, IReadOnlyDictionary<string, string>? properties) { }
    public void StartView(string name) { }
    public void EndView(string name) { }
    public void Breadcrumb(string message) { }
    public void ReportCrash(Exception exception) { }
}

/// <summary>
/// The local reporting service: one JSON line per call in reports/usage.jsonl of the data folder (field "event"
/// names the call), and a crash report file per unhandled exception carrying the latest breadcrumbs. Settings'
/// secrets handed in are blanked out of everything written, whatever text carries them.
/// </summary>
public sealed class LocalUsageReportService : IUsageReportService
{
    public const string UsageFileName = "usage.jsonl";
    public const int BreadcrumbsKept = 50;

    private readonly object _lock = new();
    /// <summary>
    /// Null turns off all file output, while identifier, personas, payer flag and breadcrumbs are
    /// still tracked in memory.
    /// </summary>
    private readonly string? _dir;
    private readonly string[] _secrets;
    private readonly Queue<string> _breadcrumbs = new();
    private readonly HashSet<string> _personas = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _clock;
    private string? _userIdentifier;
    private bool _payer;
    /// <summary>
    /// Compared by reference and holding just the most recent exception, so what gets dropped is a
    /// direct repeat of the same object.
    /// </summary>
    private Exception? _lastCrash;

    /// <param name="dataDir">The data folder; null writes nothing (a run that keeps nothing).</param>
    /// <param name="secrets">Texts that must never reach a report (the campaign key).</param>
    public LocalUsageReportService(string? dataDir, IEnumerable<string>? secrets = null, Func<DateTime>? clock = null)
    {
        _dir = dataDir == null ? null : Path.Combine(dataDir, "reports");
        // Empty entries have to go, because string.Replace throws on an empty search text and
        // Scrub would then fail on each call.
        _secrets = (secrets ?? []).Where(s => !string.IsNullOrEmpty(s)).Distinct().ToArray();
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public string? ReportsDir => _dir;
    public string? UsagePath => _dir == null ? null : Path.Combine(_dir, UsageFileName);
    public string? LastCrashReportPath { get; private set; }

    public IReadOnlyList<string> Breadcrumbs
    {
        // A copy taken under the lock, so a caller can enumerate it while other threads add
        // breadcrumbs. The texts are unscrubbed here.
        get { lock (_lock) return _breadcrumbs.ToArray(); }
    }

    public void Start(bool integrationTesting) => Write("start", w => w.WriteBoolean("integrationTesting", integrationTesting));

    public void EndAppStartUp(IReadOnlyDictionary<string, string>? properties) => Write("endAppStartUp", w => Props(w, properties));

    public void SetUserIdentifier(string identifier)
    {
        lock (_lock) _userIdentifier = identifier;
        Write("userIdentifier", w =>
        {
            w.WriteString("action", "set");
            w.WriteString("identifier", Scrub(identifier));
        });
    }

    public void ClearUserIdentifier()
    {
        lock (_lock) _userIdentifier = null;
        Write("userIdentifier", w => w.WriteString("action", "clear"));
    }

    public void AddUserPersona(string persona)
    {
        // Adding a persona twice leaves one entry in the set, yet each call still writes its own
        // line.
        lock (_lock) _personas.Add(persona);
        Write("persona", w =>
        {
            w.WriteString("action", "add");
            w.WriteString("persona", Scrub(persona));
        });
    }

    public void RemoveUserPersona(string persona)
    {
        lock (_lock) _personas.Remove(persona);
        Write("persona", w =>
        {
            w.WriteString("action", "remove");
            w.WriteString("persona", Scrub(persona));
        });
    }

    public void RemoveAllPersonas()
    {
        lock (_lock) _personas.Clear();
        Write("persona", w => w.WriteString("action", "clearAll"));
    }

    public void SetUserAsPayer(bool payer)
    {
        lock (_lock) _payer = payer;
        Write("payer", w => w.WriteBoolean("payer", payer));
    }

    public void StartMoment(string name, string? identifier, bool allowScreenShot, IReadOnlyDictionary<string, string>? properties) =>
        Write("moment", w =>
        {
            w.WriteString("phase", "start");
            w.WriteString("name", Scrub(name));
            NullableString(w, "identifier", identifier);
            // The flag is only recorded; no screenshot is taken here.
            w.WriteBoolean("allowScreenShot", allowScreenShot);
            Props(w, properties);
        });

    public void EndMoment(string name, string? identifier, IReadOnlyDictionary<string, string>? properties) =>
        Write("moment", w =>
        {
            w.WriteString("phase", "end");
            w.WriteString("name", Scrub(name));
            NullableString(w, "identifier", identifier);
            Props(w, properties);
        });

    public void StartView(string name) => Write("view", w =>
    {
        w.WriteString("phase", "start");
        w.WriteString("name", Scrub(name));
    });

    public void EndView(string name) => Write("view", w =>
    {
        w.WriteString("phase", "end");
        w.WriteString("name", Scrub(name));
    });

    public void Breadcrumb(string message)
    {
        lock (_lock)
        {
            // The newest goes in first and the oldest is then dropped: with 50 kept, the 51st
            // makes the count 51 and the loop removes one.
            _breadcrumbs.Enqueue(message);
            while (_breadcrumbs.Count > BreadcrumbsKept) _breadcrumbs.Dequeue();
        }
        Write("breadcrumb", w => w.WriteString("message", Scrub(message)));
    }

    public void ReportCrash(Exception exception)
    {
        string[] crumbs;
        string? user;
        string[] personas;
        bool payer;
        lock (_lock)
        {
            // The runner's handler and the process's last-chance handler may both see the same exception.
            if (ReferenceEquals(_lastCrash, exception)) return;
            // Set before anything is written, so a second call with the same exception returns
            // early even if the first could not save its report.
            _lastCrash = exception;
            // Copies made in one hold of the lock give the report a consistent picture, and the
            // JSON and file work can then run outside it.
            crumbs = _breadcrumbs.ToArray();
            user = _userIdentifier;
            personas = _personas.ToArray();
            payer = _payer;
        }
        if (_dir == null) return;
        var now = _clock();
        // The Z is literal text, so an injected clock has to return UTC itself. A crash at
        // 14:07:09 gets T140709Z in its name, and the eight random hex digits keep two crashes in
        // the same second apart.
        var file = $"crash-{now:yyyyMMdd'T'HHmmss'Z'}-{Guid.NewGuid().ToString("N")[..8]}.json";
        var json = Json(w =>
        {
            w.WriteString("event", "crash");
            w.WriteString("time", now.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("type", exception.GetType().FullName);
            w.WriteString("message", Scrub(exception.Message));
            // ToString rather than StackTrace, because it also carries the inner exceptions. It
            // repeats the message, hence the scrub here too.
            w.WriteString("stackTrace", Scrub(exception.ToString()));
            NullableString(w, "userIdentifier", user);
            w.WriteStartArray("personas");
            foreach (var p in personas) w.WriteStringValue(Scrub(p));
            w.WriteEndArray();
            w.WriteBoolean("payer", payer);
            w.WriteStartArray("breadcrumbs");
            foreach (var c in crumbs) w.WriteStringValue(Scrub(c));
            w.WriteEndArray();
        }, indented: true);
        try
        {
            Directory.CreateDirectory(_dir);
            var path = Path.Combine(_dir, file);
            File.WriteAllText(path, json);
            // Reached only after the file is written, so a failed write leaves the earlier path,
            // or null, in place.
            lock (_lock) LastCrashReportPath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done while the game goes down.
        }
        // Runs after a failed report write as well, so the type and message may still reach the
        // usage file; the name in "report" does not prove that the file exists.
        Write("crash", w =>
        {
            w.WriteString("type", exception.GetType().FullName);
            w.WriteString("message", Scrub(exception.Message));
            w.WriteString("report", file);
        });
    }

    /// <summary>
    /// Wraps the caller's fields with the event name and time. With no folder it returns before
    /// body runs, so callers must change state outside the callback.
    /// </summary>
    private void Write(string evt, Action<Utf8JsonWriter> body)
    {
        if (_dir == null) return;
        // Built before the lock is taken, so only the file work is serialised. Unindented output
        // keeps a call on one line, since line breaks inside strings are escaped.
        var line = Json(w =>
        {
            w.WriteString("event", evt);
            w.WriteString("time", _clock().ToString("o", CultureInfo.InvariantCulture));
            body(w);
        }, indented: false);
        // Two threads appending at once could collide on the open file, and the catch below would
        // then drop a line.
        lock (_lock)
        {
            try
            {
                // Repeated for each line, so a folder deleted while the game runs is made again;
                // it does nothing when the folder exists.
                Directory.CreateDirectory(_dir);
                File.AppendAllText(Path.Combine(_dir, UsageFileName), line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Reporting must never take the game down; a lost line is acceptable.
            }
        }
    }

    private static string Json(Action<Utf8JsonWriter> body, bool indented)
    {
        using var ms = new MemoryStream();
        // This writer must be disposed before the stream is read: it buffers, and the end of the
        // JSON reaches the stream only on flush or dispose.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void Props(Utf8JsonWriter w, IReadOnlyDictionary<string, string>? properties)
    {
        // Null and empty stay distinguishable: null gives "properties": null, an empty dictionary
        // gives {}.
        if (properties == null)
        {
            w.WriteNull("properties");
            return;
        }
        w.WriteStartObject("properties");
        // Keys are scrubbed as well as values, and a null value is written as "".
        foreach (var (k, v) in properties) w.WriteString(Scrub(k), Scrub(v ?? ""));
        w.WriteEndObject();
    }

    private void NullableString(Utf8JsonWriter w, string name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, Scrub(value));
    }

    /// <summary>
    /// Replaces exact, case-sensitive matches: with the secret "k42", "key=k42;" becomes
    /// "key=[redacted];". The text must not be null, so optional values go through NullableString
    /// or a ?? first.
    /// </summary>
    private string Scrub(string text)
    {
        foreach (var s in _secrets) text = text.Replace(s, "[redacted]", StringComparison.Ordinal);
        return text;
    }
}
