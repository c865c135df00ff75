namespace TorqueTrails.Engine;

/// <summary>
/// One run on the script's clock: frames of exactly 1/60 s (or a recording's own frame lengths), each script event
/// fed in at the input phase of the first frame that starts at or after its time, and, when asked, every input
/// routed at a frame's start written down as a recording. The headless host, the window and the tests all play
/// scripts through this, so a script lands on the same frames wherever it is played.
/// </summary>
public sealed class ScriptedRun : IDisposable
{
    /// <summary>Without a time limit a run ends when its script is done, or after this much game time.</summary>
    public const double MaxUnlimitedSeconds = 600;

    private readonly GameHost _host;
    private readonly ScriptPlayer? _player;
    private readonly List<float>? _frameTimes;
    private readonly long _maxFrames;
    private readonly bool _unlimited;
    private readonly Action? _feed;
    private bool _feeding;
    private bool _disposed;

    /// <param name="script">The control script to play, or null for a run of plain frames.</param>
    /// <param name="seconds">Stop after this many seconds of frames (S × 60 frames); null: when the script is played out.</param>
    /// <param name="recorder">Writes what is routed at each frame's start, and each frame's length.</param>
    /// <param name="feed">More input for each frame's start after the script's (a window's devices); recorded too.</param>
    public ScriptedRun(GameHost host, ControlScript? script, double? seconds, ControlRecorder? recorder = null, Action? feed = null)
    {
        _host = host;
        _player = script != null ? new ScriptPlayer(script) : null;
        _frameTimes = script?.FrameTimes;
        _unlimited = seconds == null;
        _maxFrames = seconds is double s ? (long)Math.Round(s * 60) : long.MaxValue;
        Recorder = recorder;
        _feed = feed;
        host.FrameStarting += OnFrameStarting;
        if (recorder != null) host.Input.Routed += OnRouted;
    }

    public ControlRecorder? Recorder { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The script's clock: seconds since the run started at the start of the next frame.</summary>
    public double Seconds { get; private set; }

    /// <summary>True when the run is over: the limit is reached, the game quit, or (without a limit) the script is played out.</summary>
    public bool Done
    {
        get
        {
            if (Frames > 0 && _host.Services.Application.QuitRequested) return true;
            if (Frames >= _maxFrames) return true;
            if (!_unlimited) return false;
            if (Frames >= 60 * MaxUnlimitedSeconds) return true;
            // A recording's frame lines count as input too: play every recorded frame before stopping.
            var framesLeft = _frameTimes != null && Frames < _frameTimes.Count;
            return Frames > 0 && (_player == null || _player.Finished) && !framesLeft;
        }
    }

    /// <summary>The length the next frame runs at on the script's clock.</summary>
    public float NextFrameLength => _frameTimes != null && Frames < _frameTimes.Count ? _frameTimes[(int)Frames] : GameHost.HeadlessFrame;

    /// <summary>Runs the next frame at its length on the script's clock.</summary>
    public void RunFrame(Action? render = null) => Run(NextFrameLength, onClock: true, render);

    /// <summary>Runs the next frame at <paramref name="length"/> seconds of the real clock (a window without a script).</summary>
    public void RunFreeFrame(float length, Action? render = null) => Run(length, onClock: false, render);

    private void Run(float length, bool onClock, Action? render)
    {
        var recorded = onClock && _frameTimes != null && Frames < _frameTimes.Count;
        _host.RunFrame(length, render);
        var ran = _host.Time.UnscaledDelta;
        Recorder?.EndFrame(ran);
        Frames++;
        if (!onClock) Seconds += ran;
        // A recording's lengths are summed as floats, in the order a recording wrote its event times.
        else if (_frameTimes is { Count: > 0 }) Seconds += recorded ? length : 1.0 / 60;
        // Plain frames: frame i starts at i / 60 exactly, so an event lands on the same frame everywhere.
        else Seconds = Frames / 60.0;
    }

    private void OnFrameStarting()
    {
        _feeding = true;
        try
        {
            _player?.Apply(_host, Seconds);
            _feed?.Invoke();
        }
        finally
        {
            _feeding = false;
        }
    }

    private void OnRouted(string verb, string name)
    {
        if (_feeding) Recorder!.Event(verb, name);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _host.FrameStarting -= OnFrameStarting;
        if (Recorder != null) _host.Input.Routed -= OnRouted;
    }
}
