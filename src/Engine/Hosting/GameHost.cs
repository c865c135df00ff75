namespace TorqueTrails.Engine;

/// <summary>
/// One running game: clocks, scheduler, scenes, store, log, services and input, and the frame loop that the
/// headless host and the window host share.
/// </summary>
public sealed class GameHost
{
    /// <summary>Headless frames last exactly this long, so runs reproduce to the bit.</summary>
    public const float HeadlessFrame = 1f / 60f;

    private long _nextObjectId;
    private double _accumulator;

    public GameHost(PrefsStore? prefs = null)
    {
        Time = new Time();
        Debug = new DebugLog();
        Prefs = prefs ?? new PrefsStore();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Services = new PlatformServices(this);
        Input = new InputRouter(this);
        Options = new GameOptions(Input.Bindings);
        Layers = new Layers();
        Scenes.Loaded += (_, _) => Input.OnSceneChanged();
    }

    public Time Time { get; }
    public DebugLog Debug { get; }
    public PrefsStore Prefs { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public PlatformServices Services { get; }
    public InputRouter Input { get; }
    /// <summary>The player's options; in memory until the App loads them from the data folder.</summary>
    public GameOptions Options { get; set; }
    public Layers Layers { get; }
    public Scene? ActiveScene => Scenes.Active;

    /// <summary>Raised at the start of every frame (phase 1): where scripts and devices feed input.</summary>
    public event Action? FrameStarting;

    /// <summary>When set (by benchmarks), every frame adds the time of each of its phases to it.</summary>
    public FramePhaseTimes? PhaseTimes { get; set; }

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>Loads the first scene now (before the first frame).</summary>
    public void Start(int buildIndex) => Scenes.SwitchTo(buildIndex, LoadMode.Immediate);

    /// <summary>
    /// One frame, in this order: input; creation and first-frame hooks; fixed steps (physics-step hooks, the
    /// world's step, its events); frame hooks; delayed calls and sequences; after-all-updates hooks;
    /// animators, tweens and effects; drawing; and at the end a pending scene switch.
    /// </summary>
    public void RunFrame(float unscaledDelta, Action? render = null)
    {
        var times = PhaseTimes;
        var mark = times?.Begin() ?? 0;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDelta = Math.Clamp(unscaledDelta, 0f, Time.MaxFrameDelta);
        var scaled = t.UnscaledDelta * t.Scale;
        t.Delta = scaled;
        t.Now += scaled;
        t.UnscaledNow += t.UnscaledDelta;

        // 1. input
        FrameStarting?.Invoke();
        var scene = Scenes.Active;
        if (scene == null) return;
        Input.PressPendingHolds();
        if (times != null) mark = times.Lap(FramePhase.Input, mark);

        // 2. newly created objects
        scene.FlushCreation();
        scene.RunPendingStarts();
        if (times != null) mark = times.Lap(FramePhase.Creation, mark);

        // 3. fixed steps
        _accumulator += scaled;
        while (_accumulator >= Time.FixedStep - 1e-9)
        {
            _accumulator -= Time.FixedStep;
            t.InPhysicsStep = true;
            t.Delta = Time.FixedStep;
            var list = scene.PhysicsStepHooks;
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var b = list[i];
                if (b.IsStarted && b.IsActiveAndEnabledCached && !b.IsDestroyed) b.OnPhysicsStep();
            }
            if (times != null) mark = times.Lap(FramePhase.PhysicsHooks, mark);
            if (scene.HasPhysics)
            {
                scene.Physics.Step(Time.FixedStep);
                if (times != null) mark = times.Lap(FramePhase.PhysicsStep, mark);
                scene.Physics.DispatchEvents();
                if (times != null) mark = times.Lap(FramePhase.PhysicsEvents, mark);
            }
            Scheduler.NoteFixedStep();
            t.InPhysicsStep = false;
            t.Delta = scaled;
        }
        scene.FlushCreation();
        scene.RunPendingStarts();
        if (times != null) mark = times.Lap(FramePhase.Creation, mark);

        // 4. frame hooks
        {
            var list = scene.FrameHooks;
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var b = list[i];
                if (b.IsStarted && b.IsActiveAndEnabledCached && !b.IsDestroyed) b.OnFrame();
            }
        }
        if (times != null) mark = times.Lap(FramePhase.FrameHooks, mark);

        // 5. delayed calls and timed sequences
        Scheduler.Run();
        if (times != null) mark = times.Lap(FramePhase.Scheduler, mark);

        // 6. after all frame updates
        {
            var list = scene.LateFrameHooks;
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var b = list[i];
                if (b.IsStarted && b.IsActiveAndEnabledCached && !b.IsDestroyed) b.OnLateFrame();
            }
        }
        if (times != null) mark = times.Lap(FramePhase.LateHooks, mark);

        // 7. animators, tweens, effects
        {
            var list = scene.Advancing;
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var b = list[i];
                if (!b.IsActiveAndEnabledCached || b.IsDestroyed) continue;
                switch (b)
                {
                    case Animator a: a.Advance(scaled, t.UnscaledDelta); break;
                    case Animation an: an.Advance(scaled); break;
                    case PositionTween tw: tw.Advance(scaled, t.UnscaledDelta); break;
                    case ParticleEffect pe: pe.Advance(scaled); break;
                    case AudioSource au: au.Advance(scaled); break;
                }
            }
        }
        if (times != null) mark = times.Lap(FramePhase.Animation, mark);

        // 8. drawing (window host only)
        render?.Invoke();
        if (times != null) mark = times.Lap(FramePhase.Render, mark);

        // 9. end of frame
        scene.Compact();
        Scenes.EndOfFrame();
        if (times != null)
        {
            times.Lap(FramePhase.EndOfFrame, mark);
            times.Frames++;
        }
    }

    private readonly List<IDisposable> _heldUntilShutdown = new();

    /// <summary>Something the run holds until it ends (the data folder's lock), let go after the last save.</summary>
    public void HoldUntilShutdown(IDisposable resource) => _heldUntilShutdown.Add(resource);

    /// <summary>Ends the run in order: store writes made without a save reach the file; then held resources go.</summary>
    public void Shutdown()
    {
        Prefs.SaveIfDirty();
        foreach (var r in _heldUntilShutdown) r.Dispose();
        _heldUntilShutdown.Clear();
    }

    /// <summary>
    /// Until disposed, Ctrl+C and a polite kill (SIGINT, SIGTERM) ask the game to quit instead of ending the
    /// process, so the loop finishes its frame and the run ends through <see cref="Shutdown"/>.
    /// </summary>
    public IDisposable QuitOnSignals()
    {
        void Quit(System.Runtime.InteropServices.PosixSignalContext c)
        {
            c.Cancel = true;
            Services.Application.Quit();
        }
        return new Registrations(
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Quit),
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Quit));
    }

    private sealed class Registrations(params IDisposable[] items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var i in items) i.Dispose();
        }
    }

    /// <summary>Runs headless frames of exactly 1/60 s.</summary>
    public void RunHeadless(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame(HeadlessFrame);
    }

    /// <summary>Runs headless frames until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(HeadlessFrame);
        }
        return condition();
    }
}

/// <summary>A small seeded generator (xorshift) so that anything random replays the same.</summary>
public sealed class DeterministicRandom
{
    private ulong _state;

    public DeterministicRandom(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextULong()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return _state;
    }

    /// <summary>0 ≤ value &lt; 1.</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>min ≤ value &lt; max.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
