using System.Globalization;

namespace TorqueTrails.App;

public sealed class UsageException(string message) : Exception(message);

/// <summary>The command line (see README): the automation surface tests, replays and tools drive.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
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
                if (i + 1 >= args.Count) throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--scene":
                    var sv = Value();
                    if (!int.TryParse(sv, NumberStyles.Integer, CultureInfo.InvariantCulture, out var scene) || scene < 0 || scene > 21)
                        throw new UsageException($"--scene takes a build index from 0 to 21, not '{sv}'");
                    o.Scene = scene;
                    break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--pref":
                    var pv = Value();
                    var eq = pv.IndexOf('=');
                    if (eq <= 0 || !int.TryParse(pv[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv))
                        throw new UsageException($"--pref takes KEY=INT, not '{pv}'");
                    o.Prefs.Add((pv[..eq], iv));
                    break;
                case "--settings": o.SettingsPath = Value(); break;
                case "--seconds":
                    var secv = Value();
                    if (!double.TryParse(secv, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || double.IsNaN(sec) || double.IsInfinity(sec))
                        throw new UsageException($"--seconds takes a number of seconds, not '{secv}'");
                    o.Seconds = sec;
                    break;
                case "--input": o.InputPath = Value(); break;
                case "--record": o.RecordPath = Value(); break;
                case "--report": o.ReportPath = Value(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--audio-out": o.AudioOutPath = Value(); break;
                case "--size":
                    var zv = Value();
                    var parts = zv.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240)
                        throw new UsageException($"--size takes WIDTHxHEIGHT, not '{zv}'");
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    throw new UsageException($"unknown option '{a}'");
            }
        }
        if (o.Headless && o.ScreenshotPath != null) throw new UsageException("--screenshot needs the window; drop --headless");
        if (o.Headless && o.RecordPath != null) throw new UsageException("--record needs the window; drop --headless");
        if (!o.Headless && o.AudioOutPath != null) throw new UsageException("--audio-out mixes a headless run; add --headless");
        return o;
    }

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "TorqueTrails");

    public static string DefaultSettingsPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "TorqueTrails", "settings.json");
}
