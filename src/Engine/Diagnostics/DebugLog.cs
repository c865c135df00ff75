namespace TorqueTrails.Engine;

public readonly record struct LogLine(bool IsError, string Text);

/// <summary>The debug log: plain and error lines, free text with no prefix of ours. Tests read it.</summary>
public sealed class DebugLog
{
    private readonly List<LogLine> _lines = new();
    private readonly object _lock = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLine>? Written;

    /// <summary>Also echo lines to standard error (the window host and tools turn this on).</summary>
    public bool Echo { get; set; }

    public void Log(string line) => Add(new LogLine(false, line));
    public void LogError(string line) => Add(new LogLine(true, line));

    private string[] _secrets = [];

    /// <summary>
    /// A value that must never appear in the log (the campaign key): every later line has it, in any case,
    /// replaced by "[redacted]" before it is kept, echoed or handed on. Outside text can carry it anywhere.
    /// </summary>
    public void Redact(string secret)
    {
        if (string.IsNullOrEmpty(secret)) return;
        lock (_lock) _secrets = [.. _secrets, secret];
    }

    private void Add(LogLine line)
    {
        foreach (var s in _secrets)
        {
            if (line.Text.Contains(s, StringComparison.OrdinalIgnoreCase)) line = line with { Text = line.Text.Replace(s, "[redacted]", StringComparison.OrdinalIgnoreCase) };
        }
        // The game-services completion may log from a worker thread; everything else is the main thread.
        lock (_lock) _lines.Add(line);
        if (Echo) Console.Error.WriteLine(line.IsError ? "error: " + line.Text : line.Text);
        Written?.Invoke(line);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_lock) return _lines.ToArray(); }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    public int Count(string text) => Lines.Count(l => l.Text == text);

    public void Clear()
    {
        lock (_lock) _lines.Clear();
    }
}
