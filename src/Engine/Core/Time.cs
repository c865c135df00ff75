namespace TorqueTrails.Engine;

/// <summary>The host's clocks. One instance per host; the scale outlives scene loads.</summary>
public sealed class Time
{
    /// <summary>Fixed physics step, seconds. The game's impulses and torques are tuned for 50 steps a second.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Frames never advance the scaled clocks by more than this (seconds), so a stall cannot explode physics.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private float _scale = 1f;

    /// <summary>Scaled time of this frame in seconds; inside physics steps it is the step length.</summary>
    public float Delta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public float StepLength => FixedStep;
    /// <summary>Scaled seconds since the host started.</summary>
    public double Now { get; internal set; }
    public double UnscaledNow { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Global time scale: 0 freezes frame time, physics steps, delayed calls and timed waits.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}
