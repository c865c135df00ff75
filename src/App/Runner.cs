using TorqueTrails.Engine;
using TorqueTrails.Game;
using TorqueTrails.Render;

namespace TorqueTrails.App;

public static class Runner
{
    public static int Run(AppOptions o, ControlScript? script) => Run(AppHost.Create(o, windowed: !o.Headless), o, script);

    public static int Run(GameHost host, AppOptions o, ControlScript? script)
    {
        long frames = 0;
        double seconds = 0;
        // Ctrl+C or a polite kill ends the run like a quit: the loop stops after its frame and the exit path saves.
        using var signals = host.QuitOnSignals();
        try
        {
            if (o.Headless)
            {
                host.Start(o.Scene);
                (frames, seconds) = RunHeadless(host, o, script);
            }
            else
            {
                // The window builds the first scene while it opens, so the first picture comes sooner.
                (frames, seconds) = WindowHost.Run(host, new WindowOptions(GameInfo.Title, o.Width ?? 1280, o.Height ?? 720, o.Seconds, o.ScreenshotPath, o.RecordPath,
                    script, Start: () => host.Start(o.Scene)));
            }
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
        }
        if (o.ReportPath != null) AppHost.WriteReport(host, o.ReportPath, frames, seconds);
        return 0;
    }

    /// <summary>Frames of exactly 1/60 s (or a recording's own frame lengths), back to back.</summary>
    public static (long Frames, double Seconds) RunHeadless(GameHost host, AppOptions o, ControlScript? script)
    {
        if (o.AudioOutPath == null) return HeadlessLoop.Run(host, script, o.Seconds);
        var mix = new AudioMixdown();
        var run = HeadlessLoop.Run(host, script, o.Seconds, () => mix.Mix(host.Scenes.Active, host.Time.UnscaledDelta));
        mix.WriteWav(o.AudioOutPath);
        Console.WriteLine(FormattableString.Invariant(
            $"audio {mix.Samples.Count / (double)AudioClip.SampleRate:F2} s, peak {mix.Peak:F3}, rms {mix.Rms(0, run.Seconds):F3}, clipped samples {mix.ClippedSamples}, clips started {mix.Started.Count}"));
        return run;
    }
}
