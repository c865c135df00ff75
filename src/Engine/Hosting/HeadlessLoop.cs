namespace TorqueTrails.Engine;

/// <summary>The headless run: frames of exactly 1/60 s (or a recording's own frame lengths), back to back.</summary>
public static class HeadlessLoop
{
    /// <summary>Without a time limit a run ends when its script is done, or after this much game time.</summary>
    public const double MaxUnlimitedSeconds = 600;

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of frames have run (S × 60 frames), the game quits, or, with no
    /// limit, the script has been played out. Each script event applies before the first frame that starts at or
    /// after its time; frame starts are frame index / 60 exactly, so an event lands on the same frame everywhere.
    /// </summary>
    /// <param name="afterFrame">Called after every frame, e.g. to mix the frame's sound.</param>
    public static (long Frames, double Seconds) Run(GameHost host, ControlScript? script, double? seconds, Action? afterFrame = null)
    {
        var player = script != null ? new ScriptPlayer(script) : null;
        var frameTimes = script?.FrameTimes;
        long frames = 0;
        double elapsed = 0;
        void Feed() => player?.Apply(host, elapsed);
        host.FrameStarting += Feed;
        try
        {
            var maxFrames = seconds is double s ? (long)Math.Round(s * 60) : long.MaxValue;
            while (frames < maxFrames)
            {
                // A recording's frame lines count as input too: play every recorded frame before stopping.
                var framesLeft = frameTimes != null && frames < frameTimes.Count;
                if (seconds == null && (player == null || player.Finished) && !framesLeft && frames > 0) break;
                if (seconds == null && frames >= 60 * MaxUnlimitedSeconds) break;
                var recorded = frameTimes != null && frames < frameTimes.Count;
                var dt = recorded ? frameTimes![(int)frames] : GameHost.HeadlessFrame;
                host.RunFrame(dt);
                afterFrame?.Invoke();
                frames++;
                elapsed = frameTimes is { Count: > 0 } ? elapsed + (recorded ? dt : 1.0 / 60) : frames / 60.0;
                if (host.Services.Application.QuitRequested) break;
            }
        }
        finally
        {
            host.FrameStarting -= Feed;
        }
        return (frames, elapsed);
    }
}
