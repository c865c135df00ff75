using System.Globalization;
using System.Text;

namespace TorqueTrails.Engine;

/// <summary>
/// Writes a window run's inputs as a control script: each event at the start time of the frame it was
/// applied in, and one "T frame DT" line per frame, so a headless run replays the same frames exactly.
/// Times are written round-trip exact.
/// </summary>
public sealed class ControlRecorder
{
    private readonly StringBuilder _text = new();
    private double _frameStart;

    public ControlRecorder()
    {
        _text.Append("# recorded in a window: events at their frame's start, then that frame's length\n");
    }

    /// <summary>Seconds since the run started at the start of the current frame.</summary>
    public double FrameStart => _frameStart;

    public void Event(string verb, string name)
    {
        _text.Append(_frameStart.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(verb).Append(' ').Append(name).Append('\n');
    }

    /// <summary>Closes the current frame with the length the host ran it at (already clamped).</summary>
    public void EndFrame(float dt)
    {
        _text.Append(_frameStart.ToString("R", CultureInfo.InvariantCulture)).Append(" frame ")
            .Append(dt.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        // The same sum, in the same order, as the headless loop adds the frame lengths it reads back.
        _frameStart += dt;
    }

    public string Text => _text.ToString();

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, Text);
        File.Move(tmp, path, overwrite: true);
    }
}
