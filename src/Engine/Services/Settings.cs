using System.Text.Json;

namespace TorqueTrails.Engine;

/// <summary>
/// The settings file: service addresses, identifiers and pages, read by dotted paths ("campaign.apiKey").
/// Every value is empty unless the file sets it; unknown members are ignored.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static Settings Empty => new();

    /// <summary>
    /// Reads a settings file; a missing, unreadable or malformed one is logged with its path and leaves every value
    /// empty. The file is the player's, so it is never moved.
    /// </summary>
    public static Settings Load(string? path, DebugLog log)
    {
        var s = new Settings();
        if (string.IsNullOrEmpty(path)) return s;
        var read = SafeFile.Read(path, MaxBytes);
        if (read.Missing)
        {
            log.Log($"Settings file {path} not found; using defaults");
            return s;
        }
        if (!read.Ok)
        {
            log.Log($"Settings file {path} could not be read ({read.Problem}); using defaults");
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes!);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            s.Flatten("", doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            log.Log($"Settings file {path} could not be read ({e.GetType().Name}); using defaults");
            s._values.Clear();
        }
        return s;
    }

    /// <summary>A settings file is a few hundred bytes; anything past this is not one.</summary>
    public const long MaxBytes = 1024 * 1024;

    public static Settings FromJson(string json)
    {
        var s = new Settings();
        using var doc = JsonDocument.Parse(json);
        s.Flatten("", doc.RootElement);
        return s;
    }

    private void Flatten(string prefix, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Flatten(prefix.Length == 0 ? p.Name : prefix + "." + p.Name, p.Value);
                break;
            case JsonValueKind.String:
                _values[prefix] = e.GetString() ?? "";
                break;
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                _values[prefix] = e.GetRawText();
                break;
        }
    }

    /// <summary>The value at a dotted path, or "" when absent.</summary>
    public string Get(string path)
    {
        if (_values.TryGetValue(path, out var v)) return v;
        // Advert settings were once documented under "ads": a file written that way still counts.
        return path.StartsWith("adverts.", StringComparison.Ordinal) && _values.TryGetValue("ads." + path["adverts.".Length..], out v) ? v : "";
    }

    public bool GetBool(string path) => Get(path) is "true" or "1";

    public void Set(string path, string value) => _values[path] = value;
}
