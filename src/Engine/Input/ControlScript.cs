using System.Globalization;

namespace TorqueTrails.Engine;

public readonly record struct ScriptEvent(double Time, string Verb, string Name, int Line);

public sealed class ControlScriptException(string message) : Exception(message);

/// <summary>
/// A control script: one event per line, "T VERB NAME", '#' starts a comment. T is seconds since the run
/// started; an event applies before the first frame that starts at or after T. "T frame DT" lines, written by
/// recordings, give the exact length of each window frame so a run replays the same headless.
/// </summary>
public sealed class ControlScript
{
    public List<ScriptEvent> Events { get; } = new();
    /// <summary>
    /// Frame lengths from a recording, in order; empty means frames of exactly 1/60 s. A recording writes its event
    /// times as the running sum of these lengths as floats, which is how the headless loop adds them up again.
    /// </summary>
    public List<float> FrameTimes { get; } = new();

    /// <summary>The most of a line an error message quotes: a message stays one short line whatever the script holds.</summary>
    public const int QuoteLimit = 80;

    /// <summary>
    /// Text from a script or the command line as an error message quotes it: control characters shown as '?', and
    /// cut to <see cref="QuoteLimit"/> characters.
    /// </summary>
    public static string Quote(string text)
    {
        var cut = text.Length > QuoteLimit;
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, QuoteLimit) + 1);
        foreach (var c in cut ? text[..QuoteLimit] : text) sb.Append(char.IsControl(c) ? '?' : c);
        if (cut) sb.Append('…');
        return sb.ToString();
    }

    public static ControlScript Parse(string text)
    {
        var script = new ControlScript();
        var lines = text.Split('\n');
        double last = double.NegativeInfinity;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var n = i + 1;
            if (parts.Length != 3) throw new ControlScriptException($"line {n}: expected 'T VERB NAME', got '{Quote(line)}'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || double.IsNaN(t) || double.IsInfinity(t))
                throw new ControlScriptException($"line {n}: '{Quote(parts[0])}' is not a time in seconds");
            if (t < last) throw new ControlScriptException($"line {n}: time {Quote(parts[0])} runs backwards");
            last = t;
            var verb = parts[1];
            var name = parts[2];
            switch (verb)
            {
                case "press" or "release":
                    if (!InputRouter.ControlNames.Contains(name))
                        throw new ControlScriptException(InputRouter.ControlNames.Count == 0
                            // A program that reads a script before the game registered its controls: say so, not "unknown".
                            ? $"line {n}: no hold controls are registered yet, so '{Quote(name)}' cannot be checked (register the game's controls before reading a script)"
                            : $"line {n}: unknown control '{Quote(name)}' ({string.Join(", ", InputRouter.ControlNames)})");
                    break;
                case "click":
                    break;
                case "frame":
                    if (!float.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !float.IsFinite(dt) || dt <= 0 || dt > 1)
                        throw new ControlScriptException($"line {n}: '{Quote(name)}' is not a frame length in seconds");
                    script.FrameTimes.Add(dt);
                    continue;
                default:
                    throw new ControlScriptException($"line {n}: unknown verb '{Quote(verb)}' (press, release, click, frame)");
            }
            script.Events.Add(new ScriptEvent(t, verb, name, n));
        }
        return script;
    }
}

/// <summary>Feeds a control script's events into the input router at the start of each frame.</summary>
public sealed class ScriptPlayer
{
    private readonly ControlScript _script;
    private int _next;

    public ScriptPlayer(ControlScript script) => _script = script;

    public bool Finished => _next >= _script.Events.Count;

    /// <summary>Applies every event due before a frame that starts at <paramref name="frameStart"/> seconds.</summary>
    public void Apply(GameHost host, double frameStart)
    {
        while (_next < _script.Events.Count && _script.Events[_next].Time <= frameStart + 1e-9)
        {
            var e = _script.Events[_next++];
            switch (e.Verb)
            {
                case "press": host.Input.PressControl(e.Name); break;
                case "release": host.Input.ReleaseControl(e.Name); break;
                case "click": host.Input.ClickByName(e.Name); break;
            }
        }
    }
}
