using System.Globalization;
using TorqueTrails.Engine;

namespace TorqueTrails.App;

public sealed class UsageException(string message) : Exception(message);

/// <summary>The command line (see README): the automation surface tests, replays and tools drive.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
    /// <summary>Echo the debug log to the console (it always goes to the report and the data folder's log file).</summary>
    public bool Verbose { get; set; }
    public int Scene { get; set; }
    public string? DataDir { get; set; }
    public List<(string Key, int Value)> Prefs { get; } = new();
    public string? SettingsPath { get; set; }
    public double? Seconds { get; set; }
    public string? InputPath { get; set; }
    public string? RecordPath { get; set; }
    public string? ReportPath { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Headless only: the run's sound, mixed as the audio device would play it, written as a WAV file.</summary>
    public string? AudioOutPath { get; set; }
    /// <summary>A recorded run or a control script to race instead of the kept best run.</summary>
    public string? GhostPath { get; set; }
    /// <summary>The run --ghost names, once read.</summary>
    public TorqueTrails.Game.GhostSource? Ghost { get; set; }
    /// <summary>Whether a window's first visit to the menu rehearses the first level on a worker (benchmarks compare without).</summary>
    public bool RehearseLevel { get; set; } = true;
    public int? Width { get; set; }
    public int? Height { get; set; }

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new UsageException($"option {Q(a)} needs a value");
                return args[++i];
            }
            // A path option given "" would otherwise mean the current folder or crash far later.
            string PathValue()
            {
                var v = Value();
                if (v.Length == 0) throw new UsageException($"option {a} needs a path, not an empty text");
                return v;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--scene":
                    var sv = Value();
                    if (!int.TryParse(sv, NumberStyles.Integer, CultureInfo.InvariantCulture, out var scene) || scene < 0 || scene > 21)
                        throw new UsageException($"--scene takes a build index from 0 to 21, not '{Q(sv)}'");
                    o.Scene = scene;
                    break;
                case "--data-dir": o.DataDir = PathValue(); break;
                case "--pref":
                    var pv = Value();
                    var eq = pv.IndexOf('=');
                    if (eq <= 0 || !int.TryParse(pv[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv))
                        throw new UsageException($"--pref takes KEY=INT, not '{Q(pv)}'");
                    o.Prefs.Add((pv[..eq], iv));
                    break;
                case "--settings": o.SettingsPath = PathValue(); break;
                case "--seconds":
                    var secv = Value();
                    if (!double.TryParse(secv, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || double.IsNaN(sec) || double.IsInfinity(sec))
                        throw new UsageException($"--seconds takes a number of seconds, not '{Q(secv)}'");
                    o.Seconds = sec;
                    break;
                case "--input": o.InputPath = PathValue(); break;
                case "--record": o.RecordPath = PathValue(); break;
                case "--report": o.ReportPath = PathValue(); break;
                case "--screenshot": o.ScreenshotPath = PathValue(); break;
                case "--audio-out": o.AudioOutPath = PathValue(); break;
                case "--ghost": o.GhostPath = PathValue(); break;
                case "--size":
                    var zv = Value();
                    var parts = zv.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240)
                        throw new UsageException($"--size takes WIDTHxHEIGHT, not '{Q(zv)}'");
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    throw new UsageException($"unknown option '{Q(a)}'");
            }
        }
        if (o.Headless && o.ScreenshotPath != null) throw new UsageException("--screenshot needs the window; drop --headless");
        if (o.Headless && o.RecordPath != null) throw new UsageException("--record needs the window; drop --headless");
        if (!o.Headless && o.AudioOutPath != null) throw new UsageException("--audio-out mixes a headless run; add --headless");
        return o;
    }

    private static string Q(string text) => ControlScript.Quote(text);

    /// <summary>
    /// Checks against the file system what can be checked before the run, so a run of minutes does not end in a
    /// crash over a path: the data folder must be a folder, and each output must be a file whose folder exists
    /// or can be made. (A device that refuses writes, like /dev/full, shows only when written: that is reported then.)
    /// </summary>
    public void CheckPaths()
    {
        if (DataDir != null && File.Exists(DataDir)) throw new UsageException($"--data-dir {Q(DataDir)} is a file, not a folder");
        if (DataDir != null && FileAbove(DataDir) is string f) throw new UsageException($"--data-dir {Q(DataDir)} cannot be made: {Q(f)} is a file");
        CheckOutput("--report", ReportPath);
        CheckOutput("--record", RecordPath);
        CheckOutput("--screenshot", ScreenshotPath);
        CheckOutput("--audio-out", AudioOutPath);
    }

    private static void CheckOutput(string option, string? path)
    {
        if (path == null) return;
        if (Directory.Exists(path)) throw new UsageException($"{option} {Q(path)} is a folder, not a file");
        if (FileAbove(path) is string f) throw new UsageException($"{option} {Q(path)} cannot be written: {Q(f)} is a file, not a folder");
    }

    /// <summary>The nearest existing ancestor of <paramref name="path"/> when it is a file (so nothing can go under it).</summary>
    private static string? FileAbove(string path)
    {
        string? dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException) { return null; }
        for (; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return dir;
        }
        return null;
    }

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "TorqueTrails");

    public static string DefaultSettingsPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "TorqueTrails", "settings.json");
}
