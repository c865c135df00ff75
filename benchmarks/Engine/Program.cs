/*
 * Times three headless scenes, each first for speed and then for allocation on the same GameHost,
 * and prints the figures against their targets. MakeHost has to come first for a scene, because
 * its untimed frames keep start-up cost out of what FramesPerSecond and BytesPerFrame see. Each
 * figure is stored with a flag saying whether higher or lower is better, and the loop near the end
 * turns that into a verdict per row and into the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using TorqueTrails.Engine;

// Headless frame-loop figures: frames per second for an empty scene and for 1,000 behaviours with empty hooks,
// and bytes allocated per frame in steady state. Run with: dotnet run -c Release --project benchmarks/Engine
// Exit code 1 when a figure misses its target, so a CI step can hold the line.
var results = new List<(string Name, double Value, string Unit, double Target, bool Higher)>();

var empty = MakeHost(_ => { });
results.Add(("empty scene", FramesPerSecond(empty, 200_000), "frames/s", 100_000, true));
// With a target of 0 and lower being better, a single allocated byte misses: 100 bytes over
// 100,000 frames is 0.001, which prints as 0.0 but still fails.
results.Add(("empty scene allocation", BytesPerFrame(empty, 100_000), "bytes/frame", 0, false));

var busy = MakeHost(s =>
{
    for (var i = 0; i < 1000; i++) s.CreateObject("b" + i).AddComponent<EmptyHooks>();
});
results.Add(("1,000 behaviours", FramesPerSecond(busy, 20_000), "frames/s", 5_000, true));
results.Add(("1,000 behaviours allocation", BytesPerFrame(busy, 20_000), "bytes/frame", 0, false));

// A livelier steady state: UI animators, tweens, a looping sequence, repeating invokes and particles.
var lively = MakeHost(s =>
{
    var canvas = s.CreateUiObject("Canvas");
    canvas.AddComponent<Canvas>();
    for (var i = 0; i < 50; i++)
    {
        var panel = s.CreateUiObject("Panel" + i, canvas);
        s.CreateUiObject("Star", panel).AddComponent<Image>();
        var a = panel.AddComponent<Animator>();
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        a.Controller = new AnimatorController().State("Pulse", new AnimationClip("Pulse", 0.5f, loop: true)
            .With(new Track("Star", TrackProperty.Alpha, new Key(0, Vector3.Zero), new Key(0.5f, Vector3.One)))
            .With(new Track("", TrackProperty.AnchoredPosition, new Key(0, Vector3.Zero), new Key(0.5f, new Vector3(10, 0, 0)))));
        panel.AddComponent<SequenceRunner>();
    }
    var smoke = s.CreateObject("Smoke").AddComponent<ParticleEffect>();
    smoke.Loop = true;
    smoke.Play();
});
// A target of 0 with higher being better cannot be missed, so this speed is printed for
// information only.
results.Add(("animators, sequences, invokes, particles", FramesPerSecond(lively, 20_000), "frames/s", 0, true));
results.Add(("animators, sequences, invokes, particles allocation", BytesPerFrame(lively, 20_000), "bytes/frame", 0, false));

var failed = false;
foreach (var (name, value, unit, target, higher) in results)
{
    var ok = higher ? value >= target : value <= target;
    // Collected rather than returned at once, so a miss does not hide the rows after it.
    failed |= !ok;
    var goal = higher ? (target > 0 ? $"target ≥ {target:N0}" : "no target") : $"target ≤ {target:N0}";
    Console.WriteLine($"{name,-52} {value,14:N1} {unit,-12} ({goal}) {(ok ? "ok" : "MISSED")}");
}
return failed ? 1 : 0;

static GameHost MakeHost(Action<Scene> build)
{
    var host = new GameHost();
    host.Scenes.Register(0, "Bench", build);
    host.Start(0);
    // Warm up: starts, first-use allocations and the JIT's tiers.
    host.RunHeadless(5_000);
    return host;
}

// Keeps the fastest of five rounds, since other load on the machine can only slow a round down.
static double FramesPerSecond(GameHost host, int frames)
{
    var best = 0.0;
    for (var round = 0; round < 5; round++)
    {
        var sw = Stopwatch.StartNew();
        host.RunHeadless(frames);
        sw.Stop();
        best = Math.Max(best, frames / sw.Elapsed.TotalSeconds);
    }
    return best;
}

// The counter covers the calling thread alone, so work the engine hands to other threads is not
// included. The cast to double keeps fractions of a byte.
static double BytesPerFrame(GameHost host, int frames)
{
    var before = GC.GetAllocatedBytesForCurrentThread();
    host.RunHeadless(frames);
    return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
}

internal sealed class EmptyHooks : Behaviour
{
    protected override void OnFrame() { }
    protected override void OnLateFrame() { }
    protected override void OnPhysicsStep() { }
}

internal sealed class SequenceRunner : Behaviour
{
    private int _ticks;

    protected override void OnStart()
    {
        StartSequence(Loop());
        InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
    }

    private void Tick() => _ticks++;

    /// <summary>
    /// The loop never ends, so one enumerator serves the whole run and restarting it adds no
    /// allocation.
    /// </summary>
    private static IEnumerator<Wait> Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(0.05f);
            yield return Wait.NextFrame;
        }
    }
}
