using TorqueTrails.Engine;
using TorqueTrails.Game;
using TorqueTrails.Render;

namespace TorqueTrails.App;

public static class Runner
{
    public static int Run(AppOptions o, ControlScript? script) => Run(AppHost.Create(o, windowed: !o.Headless), o, script);

    internal static int Run(GameHost host, AppOptions o, ControlScript? script)
    {
        long frames = 0;
        double seconds = 0;
        try
        {
            host.Start(o.Scene);
            if (o.Headless)
            {
                (frames, seconds) = RunHeadless(host, o, script);
            }
            else
            {
                var player = script != null ? new ScriptPlayer(script) : null;
                if (player != null) host.FrameStarting += () => player.Apply(host, host.Time.UnscaledNow - host.Time.UnscaledDelta);
                (frames, seconds) = WindowHost.Run(host, new WindowOptions(GameInfo.Title, o.Width ?? 1280, o.Height ?? 720, o.Seconds, o.ScreenshotPath, o.RecordPath));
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
            host.Prefs.SaveIfDirty();
        }
        if (o.ReportPath != null) AppHost.WriteReport(host, o.ReportPath, frames, seconds);
        return 0;
    }

    /// <summary>Frames of exactly 1/60 s (or a recording's own frame lengths), back to back.</summary>
    public static (long Frames, double Seconds) RunHeadless(GameHost host, AppOptions o, ControlScript? script)
    {
        var player = script != null ? new ScriptPlayer(script) : null;
        var frameTimes = script?.FrameTimes;
        long frames = 0;
        double elapsed = 0;
        var limit = o.Seconds;
        host.FrameStarting += () => player?.Apply(host, elapsed);
        // Without --seconds a headless run ends when its script is done (or after 10 minutes of game time).
        var maxFrames = limit is double s ? (long)Math.Round(s * 60) : long.MaxValue;
        while (frames < maxFrames)
        {
            if (limit == null && (player == null || player.Finished) && frames > 0) break;
            if (limit == null && frames >= 60 * 600) break;
            var dt = frameTimes != null && frames < frameTimes.Count ? frameTimes[(int)frames] : GameHost.HeadlessFrame;
            host.RunFrame(dt);
            frames++;
            elapsed += dt;
            if (host.Services.Application.QuitRequested) break;
        }
        return (frames, frames * (double)GameHost.HeadlessFrame == elapsed ? elapsed : elapsed);
    }
}
