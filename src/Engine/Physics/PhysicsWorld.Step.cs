using System.Numerics;
using Jitter2;

namespace TorqueTrails.Engine;

// One fixed step, stage by stage.
public sealed partial class PhysicsWorld
{
    /// <summary>Frame phase 3: one world step (after every behaviour's physics-step hook).</summary>
    internal void Step(float dt)
    {
        if (StepTimes == null)
        {
            StepCore(dt);
            return;
        }
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        StepCore(dt);
        StepTimes.Add(System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    /// <summary>When set (by benchmarks), each step's length in stopwatch ticks is added to it.</summary>
    internal List<long>? StepTimes;

    private void StepCore(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        Sync();
        ApplyForcesAndPreStep(dt);
        ListSubstepWork();
        ArmBroadPhase();
        Solve(dt);
        PostStep(dt);
        CollectContacts();
    }

    /// <summary>Constant forces, then each body's and joint's own pre-step (game code's moves and pushes go in here).</summary>
    private void ApplyForcesAndPreStep(float dt)
    {
        foreach (var cf in _constantForces) ApplyConstantForce(cf);
        if (_relist) Relist();
        // Static ground only needs to notice game code moving it (then it turns kinematic and moves over).
        foreach (var b in _statics)
        {
            if (b.Solo == null) continue;
            b.PreStep(dt);
        }
        if (_relist) Relist();
        foreach (var b in _movers) b.PreStep(dt);
        foreach (var j in _joints) j.Link?.PreStep();
    }

    /// <summary>What each substep drives (see <see cref="OnPreSubStep"/>): bodies under gravity or forces, sprung sliders.</summary>
    private void ListSubstepWork()
    {
        _driven.Clear();
        foreach (var b in _movers)
        {
            if (b.IsDynamic && b.HasAcceleration) _driven.Add(b);
        }
        _springs.Clear();
        foreach (var j in _joints)
        {
            if (j.Link is { IsSprung: true } link) _springs.Add(link);
        }
    }

    /// <summary>Static bodies back to sleep, every body's start pose noted, this step's overlaps emptied, pair table trimmed.</summary>
    private void ArmBroadPhase()
    {
        // Jitter2 wakes static bodies next to moving ones and, with sleeping off, never lets them go again;
        // an awake mesh would have every triangle refitted and paired each step.
        foreach (var b in _statics)
        {
            if (b.Body.IsActive) SleepStatic(b.Body);
            b.NoteStart();
        }
        _triggersNow.Clear();
        foreach (var b in _movers) b.NoteStart();
        _pairTable.Trim();
    }

    private void Solve(float dt)
    {
        try
        {
            World.Step(dt, multiThread: false);
        }
        catch (ArithmeticException e)
        {
            // Non-finite numbers reached the collision code; the bodies are put back below and play goes on.
            Scene.Host.Debug.LogError("physics step failed: " + e.Message);
        }
    }

    /// <summary>Each body's post-step (caps, locks, blow-up repair), resting overlaps kept, poses written back to the transforms.</summary>
    private void PostStep(float dt)
    {
        foreach (var b in _statics)
        {
            b.PostStep(dt);
            b.NoteStillness();
        }
        foreach (var b in _movers)
        {
            b.PostStep(dt);
            RestIfFallen(b);
        }
        CarryRestingOverlaps();
        WriteBack();
        foreach (var j in _joints) j.Link?.PostStep();
    }

    // The per-step passes run over these two views of _bodies (same order); ground is most of the bodies in a
    // level and needs almost nothing per step.
    private readonly List<PhysicsBody> _statics = new();
    private readonly List<PhysicsBody> _movers = new();
    private bool _relist = true;

    internal void NoteMotionChanged() => _relist = true;

    private void Relist()
    {
        _relist = false;
        NoteFloorStale();
        _statics.Clear();
        _movers.Clear();
        foreach (var b in _bodies) (b.IsStaticMotion ? _statics : _movers).Add(b);
    }

    /// <summary>
    /// A pair where neither side moved in the step (asleep, static, or just woken and not yet back in the
    /// library's pair list) may not have been tested, yet overlaps exactly as before: it stays, so that a
    /// trigger never goes blind to a body resting inside it.
    /// </summary>
    private void CarryRestingOverlaps()
    {
        foreach (var b in _movers) b.NoteStillness();
        foreach (var (key, p) in _triggersBefore)
        {
            if (_triggersNow.ContainsKey(key)) continue;
            if (p.A.Owner is not { } a || p.B.Owner is not { } b || !Resting(a) || !Resting(b)) continue;
            if (p.A.Shapes.Count == 0 || p.B.Shapes.Count == 0 || !MayCollide(p.A, p.B, a.Body, b.Body)) continue;
            _triggersNow[key] = Rent(p.A, p.B);
        }

        static bool Resting(PhysicsBody b) => b.Resting;
    }

    private static void ApplyConstantForce(ConstantForce cf)
    {
        var rb = cf.SceneObject.GetComponent<Rigidbody>();
        if (rb?.Body == null) return;
        var rot = cf.Transform.Rotation;
        var f = cf.Force + Vector3.Transform(cf.RelativeForce, rot);
        var t = cf.Torque + Vector3.Transform(cf.RelativeTorque, rot);
        if (f != Vector3.Zero) rb.AddForce(f);
        if (t != Vector3.Zero) rb.AddTorque(t);
    }

    private void OnPreSubStep(TimeStep ts)
    {
        var dt = ts.SubstepDt;
        // Every spring reads the substep's starting speeds before anything pushes: a damper that read a speed
        // already changed by gravity or by the other slider on the same body would push back on that change, and
        // a sprung body would settle short of its sag (by damping x gravity x substep / stiffness).
        foreach (var j in _springs) j.MeasureSpring(dt);
        foreach (var j in _springs) j.ApplySpring();
        foreach (var b in _driven) b.SubStep(dt);
    }

    private void WriteBack()
    {
        foreach (var b in _movers) b.WriteBack();
    }
}
