using TorqueTrails.Engine;

namespace TorqueTrails.App;

/// <summary>
/// The run's debug log as a text file in the data folder ("game.log"; the run before is kept as "game.log.1"),
/// so a player can send it in while the console stays quiet. Lines may come from a worker thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "game.log";
    private readonly object _lock = new();
    private readonly DebugLog _log;
    private StreamWriter? _writer;

    private LogFile(DebugLog log, StreamWriter writer)
    {
        _log = log;
        _writer = writer;
        _log.Written += Write;
    }

    /// <summary>Starts the file, with the lines logged so far; null (and a log line) when the folder cannot take it.</summary>
    public static LogFile? Open(string dataDir, DebugLog log)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            foreach (var l in log.Lines) writer.WriteLine(Format(l));
            return new LogFile(log, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Log file {path} could not be written: {e.Message}");
            return null;
        }
    }

    private static string Format(LogLine l) => l.IsError ? "error: " + l.Text : l.Text;

    private void Write(LogLine l)
    {
        lock (_lock)
        {
            try
            {
                _writer?.WriteLine(Format(l));
            }
            catch (IOException)
            {
                // A full disk ends the file, not the game.
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        _log.Written -= Write;
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
