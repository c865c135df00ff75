namespace TorqueTrails.Engine;

/// <summary>The headless run: frames of exactly 1/60 s (or a recording's own frame lengths), back to back.</summary>
public static class HeadlessLoop
{
    /// <summary>Without a time limit a run ends when its script is done, or after this much game time.</summary>
    public const double MaxUnlimitedSeconds = ScriptedRun.MaxUnlimitedSeconds;

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of frames have run (S × 60 frames), the game quits, or, with no
    /// limit, the script has been played out (see <see cref="ScriptedRun"/>).
    /// </summary>
    /// <param name="afterFrame">Called after every frame, e.g. to mix the frame's sound.</param>
    public static (long Frames, double Seconds) Run(GameHost host, ControlScript? script, double? seconds, Action? afterFrame = null)
    {
        using var run = new ScriptedRun(host, script, seconds);
        while (!run.Done)
        {
            run.RunFrame();
            afterFrame?.Invoke();
        }
        return (run.Frames, run.Seconds);
    }
}
