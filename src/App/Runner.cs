using TorqueTrails.Engine;
using TorqueTrails.Game;
using TorqueTrails.Render;

namespace TorqueTrails.App;

public static class Runner
{
    public static int Run(AppOptions o, ControlScript? script, FrameTimings? timings = null)
    {
        var host = AppHost.Create(o, windowed: !o.Headless);
        timings?.Stage("host made");
        StageTrace.Mark("host made");
        return Run(host, o, script, timings);
    }

    public static int Run(GameHost host, AppOptions o, ControlScript? script, FrameTimings? timings = null)
    {
        long frames = 0;
        double seconds = 0;
        var code = 0;
        // Ctrl+C or a polite kill ends the run like a quit: the loop stops after its frame and the exit path saves.
        using var signals = host.QuitOnSignals();
        try
        {
            if (o.Headless)
            {
                host.Start(o.Scene);
                StageTrace.Mark("first scene built");
                (frames, seconds) = RunHeadless(host, o, script);
                StageTrace.Mark("last frame");
            }
            else
            {
                // The window builds the first scene while it opens, so the first picture comes sooner.
                (frames, seconds) = WindowHost.Run(host, new WindowOptions(GameInfo.Title, o.Width ?? 1280, o.Height ?? 720, o.Seconds, o.ScreenshotPath, o.RecordPath,
                    script, Start: () => host.Start(o.Scene), FrameDrawn: timings == null ? null : _ => timings.Frame(host), Stage: timings == null ? null : timings.Stage));
                timings?.Report(host);
            }
        }
        catch (OutputFailedException e)
        {
            Console.Error.WriteLine("torque-trails: " + e.Message);
            code = 2;
        }
        catch (Exception e)
        {
            // Written before the exception takes the game down; the process's last-chance handler skips it then.
            (host.Services.Get<IUsageReportService>() ?? UsageReporting.Service).ReportCrash(e);
            throw;
        }
        finally
        {
            // An orderly exit keeps what was written without an explicit save.
            host.Shutdown();
            host.Services.Get<LogFile>()?.Dispose();
            StageTrace.Mark("shut down");
        }
        if (host.Prefs.IsDirty && host.Prefs.LastSaveError is string why)
        {
            // The window's message is gone with the window: the last word goes to the console.
            Console.Error.WriteLine($"torque-trails: progress could not be saved: {why}");
            if (!host.Prefs.SavingRefused && code == 0) code = 1;
        }
        if (o.ReportPath != null)
        {
            try
            {
                AppHost.WriteReport(host, o.ReportPath, frames, seconds);
                StageTrace.Mark("report written");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Console.Error.WriteLine($"torque-trails: report {ControlScript.Quote(o.ReportPath)} could not be written: {e.Message}");
                return 2;
            }
        }
        return code;
    }

    /// <summary>Largest control script read: hours of recorded frames fit well below it.</summary>
    public const long MaxScriptBytes = 64L * 1024 * 1024;

    /// <summary>Reads and parses a control script; every way it can fail is a one-line usage error.</summary>
    public static ControlScript ReadScript(string path)
    {
        var read = SafeFile.Read(path, MaxScriptBytes);
        var shown = ControlScript.Quote(path);
        if (read.Missing) throw new UsageException($"control script {shown} not found");
        if (!read.Ok) throw new UsageException($"control script {shown} {read.Problem}");
        string text;
        try
        {
            var bytes = read.Bytes!;
            var bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, bom, bytes.Length - bom);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new UsageException($"control script {shown} is not UTF-8 text");
        }
        try
        {
            return ControlScript.Parse(text);
        }
        catch (ControlScriptException e)
        {
            throw new UsageException($"{shown} {e.Message}");
        }
    }

    private static Action FirstFrameMark(GameHost host)
    {
        var first = host.Time.FrameCount + 1;
        return () =>
        {
            if (host.Time.FrameCount == first) StageTrace.Mark("first frame");
        };
    }

    /// <summary>Frames of exactly 1/60 s (or a recording's own frame lengths), back to back.</summary>
    public static (long Frames, double Seconds) RunHeadless(GameHost host, AppOptions o, ControlScript? script)
    {
        if (o.AudioOutPath == null) return HeadlessLoop.Run(host, script, o.Seconds, StageTrace.On ? FirstFrameMark(host) : null);
        var mix = new AudioMixdown();
        var run = HeadlessLoop.Run(host, script, o.Seconds, () => mix.Mix(host.Scenes.Active, host.Time.UnscaledDelta));
        try
        {
            mix.WriteWav(o.AudioOutPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new OutputFailedException($"sound mix {ControlScript.Quote(o.AudioOutPath)} could not be written: {e.Message}");
        }
        Console.WriteLine(FormattableString.Invariant(
            $"audio {mix.Samples.Count / (double)AudioClip.SampleRate:F2} s, peak {mix.Peak:F3}, rms {mix.Rms(0, run.Seconds):F3}, clipped samples {mix.ClippedSamples}, clips started {mix.Started.Count}"));
        return run;
    }
}

/// <summary>An output file of the run (not the report) could not be written: one line and exit 2, not a crash.</summary>
public sealed class OutputFailedException(string message) : Exception(message);
