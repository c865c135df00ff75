using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine;

/// <summary>
/// The physics world of one scene: Jitter2 stepped single-threaded, with the scene's rigid bodies, colliders
/// and joints kept in step with their components, and the step's trigger and collision events.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Solver substeps per fixed step: keeps the bike's hinges and springs stiff at 50 steps a second.</summary>
    public const int Substeps = 4;

    /// <summary>Velocity and relaxation iterations per substep.</summary>
    public const int VelocityIterations = 4;
    public const int RelaxIterations = 2;

    internal readonly World World;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Joint> _joints = new();
    private readonly List<ConstantForce> _constantForces = new();
    private readonly List<PhysicsBody> _bodies = new();
    // Per-substep work lists, filled before each step: bodies under gravity or forces, sprung sliders.
    private readonly List<PhysicsBody> _driven = new();
    private readonly List<JointLink> _springs = new();
    private readonly Dictionary<ulong, Collider> _shapeColliders = new();
    private readonly HashSet<ulong> _ignoredPairs = new();
    private readonly Dictionary<(ulong, ulong), int> _jointNoCollide = new();
    // The step's heard contacts with the colliders on their two shapes (Key1's first).
    private readonly List<(Arbiter Arb, Collider C1, Collider C2)> _arbiters = new();
    // Pairs of colliders keyed by their two sequence numbers packed into one value (older one high).
    private Dictionary<ulong, PairState> _contactsNow = new();
    private Dictionary<ulong, PairState> _contactsBefore = new();
    private Dictionary<ulong, PairState> _triggersNow = new();
    private Dictionary<ulong, PairState> _triggersBefore = new();
    private readonly List<ulong> _keys = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly Stack<PairState> _pairPool = new();
    private bool _dirty;
    private bool _disposed;
    private long _nextSeq;
    private Vector3 _gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        World = new World
        {
            SubstepCount = Substeps,
            SolverIterations = (VelocityIterations, RelaxIterations),
            // Bodies at rest sleep: thirty props lying on the ground would otherwise cost most of a step. Every
            // change game code makes to a body wakes it (PhysicsBody.Wake), and so does any overlap with a trigger.
            AllowDeactivation = true,
            Gravity = JVector.Zero,
            // Replays run in a fresh process: only the deterministic solve order repeats there to the bit
            // (the regular one matched within a process but not across processes).
            SolveMode = SolveMode.Deterministic,
        };
        World.BroadPhaseFilter = new PairFilter(this);
        _contactFilter = new TriggerFilter(this, World.NarrowPhaseFilter);
        World.NarrowPhaseFilter = _contactFilter;
        World.PreSubStep += OnPreSubStep;
        _pairTable = new PairTableTrim(World.DynamicTree);
    }

    private readonly PairTableTrim _pairTable;
    private readonly TriggerFilter _contactFilter;

    /// <summary>The collision code's own filter under ours (tests put one here that bends contact normals).</summary>
    internal INarrowPhaseFilter? InnerContactFilter
    {
        get => _contactFilter.Inner;
        set => _contactFilter.Inner = value;
    }

    /// <summary>Whether the broad phase's pair table is kept to the size the level needs (see PairTableTrim).</summary>
    internal bool PairTableTrimmed => _pairTable.Active;

    public Scene Scene { get; }

    /// <summary>Solver effort: substeps per step and iterations per substep (for tuning and benchmarks).</summary>
    public (int Substeps, int Velocity, int Relax) Solver
    {
        get => (World.SubstepCount, World.SolverIterations.solver, World.SolverIterations.relaxation);
        set
        {
            World.SubstepCount = Math.Max(1, value.Substeps);
            World.SolverIterations = (Math.Max(1, value.Velocity), Math.Max(0, value.Relax));
        }
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = Rigidbody.Finite(value);
        }
    }

    private Layers Layers => Scene.Host.Layers;

    // ---- ignore rules ----

    /// <summary>Makes two colliders ignore each other (no contacts, no trigger events), or collide again.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        var key = Key(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public bool IsIgnored(Collider a, Collider b) => a != null && b != null && _ignoredPairs.Contains(Key(a, b));

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => Layers.IgnoreLayerCollision(a, b, ignore);

    private ulong Key(Collider a, Collider b)
    {
        var sa = (ulong)SeqOf(a);
        var sb = (ulong)SeqOf(b);
        return sa < sb ? (sa << 32) | sb : (sb << 32) | sa;
    }

    private long SeqOf(Collider c)
    {
        if (c.Seq == 0) c.Seq = ++_nextSeq;
        return c.Seq;
    }

    /// <summary>Whether two colliders may touch at all: not one body, not ignored by layer, pair or joint.</summary>
    private bool MayCollide(Collider a, Collider b, Jitter2.Dynamics.RigidBody ba, Jitter2.Dynamics.RigidBody bb)
    {
        if (ba == bb) return false;
        if (Layers.IsIgnored(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(Key(a, b))) return false;
        if (_jointNoCollide.Count > 0)
        {
            var ia = ba.RigidBodyId;
            var ib = bb.RigidBodyId;
            if (_jointNoCollide.ContainsKey(ia < ib ? (ia, ib) : (ib, ia))) return false;
        }
        return true;
    }

    // ---- queries ----

    /// <summary>The first solid collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, ~0, includeTriggers: false);

    /// <summary>The first collider along the ray on one of the layers in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0)) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        Sync();
        var dir = direction / len;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        bool Pre(IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape s || !_shapeColliders.TryGetValue(s.ShapeId, out var c)) return false;
            if (c.IsTrigger && !includeTriggers) return false;
            return (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;
        }
        if (!World.DynamicTree.RayCast(origin, dir, max, Pre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var col)) return false;
        hit = new RaycastHit(col, origin + dir * lambda, normal, lambda);
        return true;
    }

    // ---- frame phase 3 ----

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
        try
        {
            World.Step(dt, multiThread: false);
        }
        catch (ArithmeticException e)
        {
            // Non-finite numbers reached the collision code; the bodies are put back below and play goes on.
            Scene.Host.Debug.LogError("physics step failed: " + e.Message);
        }
        foreach (var b in _statics)
        {
            b.PostStep(dt);
            b.NoteStillness();
        }
        foreach (var b in _movers) b.PostStep(dt);
        CarryRestingOverlaps();
        WriteBack();
        foreach (var j in _joints) j.Link?.PostStep();
        CollectContacts();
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

    /// <summary>Frame phase 3: the step's trigger and collision events.</summary>
    internal void DispatchEvents()
    {
        if (_disposed) return;
        Dispatch(ref _triggersNow, ref _triggersBefore, trigger: true);
        Dispatch(ref _contactsNow, ref _contactsBefore, trigger: false);
    }

    /// <summary>A press not taken by the UI: reaches the behaviours on the collider under the pointer.</summary>
    internal void PointerPick(Vector2 canvasPos, Vector2 canvasSize)
    {
        var cam = Camera.MainOf(Scene);
        if (cam == null || _disposed) return;
        var ray = cam.ScreenPointToRay(canvasPos, canvasSize);
        Sync();
        // Solid colliders stop the press; trigger volumes only when something on them listens for presses,
        // so a tap on a prop inside a wind or checkpoint zone still reaches the prop.
        bool Pre(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s && _shapeColliders.ContainsKey(s.ShapeId);
        bool Post(DynamicTree.RayCastResult r) =>
            r.Entity is RigidBodyShape s && _shapeColliders.TryGetValue(s.ShapeId, out var c) && (!c.IsTrigger || ListensForPresses(c.SceneObject));
        if (!World.DynamicTree.RayCast(ray.Origin, ray.Direction, MathF.Max(0f, cam.Far), Pre, Post, out var proxy, out _, out _)) return;
        if (proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var col)) return;
        Collect(col.SceneObject, null);
        foreach (var b in _receivers)
        {
            if (b.IsActiveAndEnabled && !b.SceneObject.IsDestroyed) b.OnPointerDown();
        }
        _receivers.Clear();
    }

    private static readonly Dictionary<Type, bool> s_pressListeners = new();

    private static bool ListensForPresses(SceneObject o)
    {
        foreach (var c in o.ComponentList)
        {
            if (c is not Behaviour b || c.IsDestroyed) continue;
            var t = b.GetType();
            bool listens;
            lock (s_pressListeners)
            {
                if (!s_pressListeners.TryGetValue(t, out listens))
                {
                    var m = t.GetMethod(nameof(Behaviour.OnPointerDown),
                        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
                    listens = m != null && m.DeclaringType != typeof(Behaviour);
                    s_pressListeners[t] = listens;
                }
            }
            if (listens) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var j in _joints) j.Link = null;
        foreach (var b in _bodies)
        {
            if (b.Owner != null) b.Owner.Body = null;
            foreach (var c in b.Colliders) { c.Owner = null; c.Shapes.Clear(); }
        }
        _bodies.Clear();
        _rigidbodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _constantForces.Clear();
        _shapeColliders.Clear();
        _contactsNow.Clear();
        _contactsBefore.Clear();
        _triggersNow.Clear();
        _triggersBefore.Clear();
        World.Dispose();
    }

    // ---- component bookkeeping ----

    internal void OnActivity(Component c, bool active)
    {
        if (_disposed) return;
        switch (c)
        {
            case Rigidbody rb: Track(_rigidbodies, rb, active); break;
            case Collider col: SeqOf(col); Track(_colliders, col, active); break;
            case Joint j:
                Track(_joints, j, active);
                if (!active && j.Link != null)
                {
                    j.Link.Remove();
                    j.Link = null;
                    RebuildJointCollision();
                }
                break;
            case ConstantForce cf: Track(_constantForces, cf, active); break;
        }
        _dirty = true;
    }

    private static void Track<T>(List<T> list, T item, bool active)
    {
        if (active) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (_disposed) return;
        if (c.Owner != null) c.Owner.ShapesDirty = true;
        _dirty = true;
    }

    internal void OnJointChanged(Joint j)
    {
        if (_disposed) return;
        j.Link?.Remove();
        j.Link = null;
        _dirty = true;
    }

    internal void OnJointCollisionChanged()
    {
        if (_disposed) return;
        RebuildJointCollision();
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Takes a static body out of the active set; only ever on an island of static bodies alone.</summary>
    internal void SleepStatic(Jitter2.Dynamics.RigidBody body)
    {
        var island = body.Island;
        if (island == null) return;
        foreach (var other in island.Bodies)
        {
            if (other.MotionType != MotionType.Static) return;
        }
        World.ForceSleepIsland(island);
    }

    private bool _blownUpLogged;

    internal void NoteBlownUp(Rigidbody rb)
    {
        if (_blownUpLogged) return;
        _blownUpLogged = true;
        Scene.Host.Debug.LogError($"physics: '{rb.SceneObject.Path}' left the finite numbers and was put back at rest");
    }

    internal void MapShape(RigidBodyShape s, Collider c) => _shapeColliders[s.ShapeId] = c;
    internal void UnmapShape(RigidBodyShape s) => _shapeColliders.Remove(s.ShapeId);

    /// <summary>Brings the simulated bodies, shapes and joints in line with the active components.</summary>
    private void Sync()
    {
        if (!_dirty) return;
        _dirty = false;
        _hearsEpoch++;
        // Colliders, triggers or joints came or went: nothing may sleep through the change (a new trigger
        // volume only sees awake bodies; a body whose joint broke must fall).
        foreach (var b in _bodies) b.Wake();

        // Bodies of rigid bodies that left, then new ones (in the order they became active).
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.Owner != null && !_rigidbodies.Contains(b.Owner)) RemoveBody(b);
        }
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body == null)
            {
                rb.Body = new PhysicsBody(this, rb, null, ++_nextSeq);
                _bodies.Add(rb.Body);
            }
        }

        // Colliders: each belongs to its nearest active rigid body, or stands alone as static ground.
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            for (var k = b.Colliders.Count - 1; k >= 0; k--)
            {
                var c = b.Colliders[k];
                if (!_colliders.Contains(c) || DesiredOwner(c) != b.Owner) Detach(c);
            }
            if (b.Owner == null && b.Colliders.Count == 0) RemoveBody(b);
        }
        foreach (var c in _colliders)
        {
            if (c.Owner != null) continue;
            var owner = DesiredOwner(c);
            PhysicsBody body;
            if (owner != null) body = owner.Body!;
            else
            {
                body = new PhysicsBody(this, null, c, ++_nextSeq);
                _bodies.Add(body);
            }
            body.Colliders.Add(c);
            c.Owner = body;
            body.ShapesDirty = true;
        }

        foreach (var b in _bodies)
        {
            if (b.ShapesDirty)
            {
                var com = b.ComOffset;
                b.RebuildShapes();
                if (b.ComOffset != com) DropJointsOf(b);
            }
        }
        foreach (var b in _bodies)
        {
            b.ApplyMotionSettings();
            if (b.MassDirty) b.ApplyMass();
        }

        // Joints whose bodies are both there.
        foreach (var j in _joints)
        {
            if (j.Link != null) continue;
            var own = j.SceneObject.GetComponent<Rigidbody>();
            if (own?.Body == null) continue;
            var other = j.ConnectedBody;
            if (other != null && (other.Body == null || other.IsDestroyed || other == own)) continue;
            try
            {
                j.Link = JointLink.Create(this, j, own.Body, other?.Body);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // A joint the solver refuses (say, between two bodies that never move) is left out, once.
                Scene.Host.Debug.LogError($"physics: joint on '{j.SceneObject.Path}' left out: {e.Message}");
                j.Link = JointLink.Broken;
            }
        }
        RebuildJointCollision();

        // Parents before children, so that written poses compose.
        foreach (var b in _bodies) b.UpdateDepth();
        for (var i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            var k = i - 1;
            while (k >= 0 && (_bodies[k].Depth > x.Depth || (_bodies[k].Depth == x.Depth && _bodies[k].Seq > x.Seq)))
            {
                _bodies[k + 1] = _bodies[k];
                k--;
            }
            _bodies[k + 1] = x;
        }
        _relist = true;
    }

    private Rigidbody? DesiredOwner(Collider c)
    {
        var rb = c.AttachedRigidbody;
        return rb != null && rb.Body != null && _rigidbodies.Contains(rb) ? rb : null;
    }

    private static void Detach(Collider c)
    {
        var b = c.Owner;
        if (b == null) return;
        b.RemoveColliderShapes(c);
        b.Colliders.Remove(c);
        b.ShapesDirty = true;
        c.Owner = null;
    }

    private void RemoveBody(PhysicsBody b)
    {
        DropJointsOf(b);
        foreach (var c in b.Colliders)
        {
            b.RemoveColliderShapes(c);
            c.Owner = null;
        }
        b.Colliders.Clear();
        if (b.Owner != null && b.Owner.Body == b) b.Owner.Body = null;
        World.Remove(b.Body);
        _bodies.Remove(b);
        _relist = true;
    }

    private void DropJointsOf(PhysicsBody b)
    {
        foreach (var j in _joints)
        {
            if (j.Link != null && (j.Link.Own == b || j.Link.Connected == b))
            {
                j.Link.Remove();
                j.Link = null;
                _dirty = true;
            }
        }
    }

    private void RebuildJointCollision()
    {
        _jointNoCollide.Clear();
        foreach (var j in _joints)
        {
            if (j.Link == null || j.EnableCollision || j.Link.Connected == null) continue;
            var a = j.Link.Own.Body.RigidBodyId;
            var b = j.Link.Connected.Body.RigidBodyId;
            var key = a < b ? (a, b) : (b, a);
            _jointNoCollide[key] = _jointNoCollide.GetValueOrDefault(key) + 1;
        }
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
        foreach (var b in _driven) b.SubStep(dt);
        foreach (var j in _springs) j.SubStep(dt);
    }

    private void WriteBack()
    {
        foreach (var b in _movers) b.WriteBack();
    }

    // ---- contacts and events ----

    internal sealed class PairState
    {
        public Collider A = null!;
        public Collider B = null!;
        public SceneObject? BodyA;
        public SceneObject? BodyB;
        public readonly List<ContactPoint> Points = new();
        public Vector3 RelativeVelocity;
    }

    private PairState Rent(Collider a, Collider b)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
        if (a.Seq > b.Seq) (a, b) = (b, a);
        p.A = a;
        p.B = b;
        p.BodyA = a.SimulatedRigidbody?.SceneObject;
        p.BodyB = b.SimulatedRigidbody?.SceneObject;
        p.Points.Clear();
        p.RelativeVelocity = Vector3.Zero;
        return p;
    }

    /// <summary>The collider a shape was built from; most bodies have one collider, which skips the lookup.</summary>
    private bool ColliderOf(RigidBodyShape s, out Collider c)
    {
        if (s.RigidBody?.Tag is PhysicsBody { Colliders.Count: 1 } pb && pb.Colliders[0].Owner == pb)
        {
            c = pb.Colliders[0];
            return true;
        }
        return _shapeColliders.TryGetValue(s.ShapeId, out c!);
    }

    internal void RecordTrigger(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!ColliderOf(sa, out var a) || !ColliderOf(sb, out var b)) return;
        var key = Key(a, b);
        if (!_triggersNow.ContainsKey(key)) _triggersNow[key] = Rent(a, b);
    }

    internal bool IsTriggerShape(RigidBodyShape s) => ColliderOf(s, out var c) && c.IsTrigger;

    internal bool FilterPair(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!ColliderOf(sa, out var a) || !ColliderOf(sb, out var b)) return true;
        return MayCollide(a, b, sa.RigidBody, sb.RigidBody);
    }

    private readonly Dictionary<Type, bool> _collisionListeners = new();
    // Who hears collisions only changes when components come or go, or colliders change bodies.
    private long _hearsEpoch;
    private long _hearsComponents = -1;

    /// <summary>Whether a behaviour on the body's object or on one of its colliders' objects takes collision events.</summary>
    private bool HearsCollisions(PhysicsBody? body)
    {
        if (body == null) return false;
        if (body.HearsStamp == _hearsEpoch) return body.Hears;
        var hears = Listens(body.Owner?.SceneObject);
        foreach (var c in body.Colliders)
        {
            if (hears) break;
            hears = Listens(c.SceneObject);
        }
        body.HearsStamp = _hearsEpoch;
        body.Hears = hears;
        return hears;

        bool Listens(SceneObject? o)
        {
            if (o == null || o.IsDestroyed) return false;
            foreach (var c in o.ComponentList)
            {
                if (c is not Behaviour b || c is Collider || c is Rigidbody || c.IsDestroyed) continue;
                var t = b.GetType();
                if (!_collisionListeners.TryGetValue(t, out var listens))
                {
                    const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
                    listens = false;
                    foreach (var name in (ReadOnlySpan<string>)[nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionStay), nameof(Behaviour.OnCollisionExit)])
                    {
                        var m = t.GetMethod(name, flags, [typeof(Collision)]);
                        listens |= m != null && m.DeclaringType != typeof(Behaviour);
                    }
                    _collisionListeners[t] = listens;
                }
                if (listens) return true;
            }
            return false;
        }
    }

    private void CollectContacts()
    {
        var components = SceneObject.ComponentsVersion;
        if (components != _hearsComponents)
        {
            _hearsComponents = components;
            _hearsEpoch++;
        }
        _contactsNow.Clear();
        _arbiters.Clear();
        List<Arbiter>? drop = null;
        foreach (var body in _movers)
        {
            var self = body.Body;
            foreach (var arb in self.Contacts)
            {
                // Each arbiter once: from its first body, or from its second when the first is static.
                if (arb.Body1 != self && arb.Body1.MotionType != MotionType.Static) continue;
                ref var cd = ref arb.Handle.Data;
                // A contact the solver used this step still counts even if it broke as the bodies moved
                // within the step (a rolling wheel's point drifts off every step).
                if ((cd.UsageMask & (ContactData.MaskContactAll | ContactData.MaskContactAll << 4)) == 0) continue;
                if (!_shapeColliders.TryGetValue(cd.Key.Key1, out var c1) || !_shapeColliders.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.IsTrigger || c2.IsTrigger || !MayCollide(c1, c2, arb.Body1, arb.Body2))
                {
                    // A rule set while the pair was touching: the contact goes now.
                    (drop ??= new()).Add(arb);
                    continue;
                }
                // Nobody on either side hears collisions: no points to gather (most props resting on the ground).
                if (!HearsCollisions(c1.Owner) && !HearsCollisions(c2.Owner)) continue;
                _arbiters.Add((arb, c1, c2));
            }
        }
        // A fixed order (by shape ids, which follow creation order) so that contact lists replay the same.
        if (_arbiters.Count > 1) _arbiters.Sort(static (x, y) => ByShapes(x.Arb, y.Arb));
        foreach (var (arb, c1, c2) in _arbiters)
        {
            ref var cd = ref arb.Handle.Data;
            // Key1 is the shape of Body1; find which collider is on which side.
            var onBody1 = c1.Owner?.Body == arb.Body1 ? c1 : c2;
            var key = Key(c1, c2);
            if (!_contactsNow.TryGetValue(key, out var pair))
            {
                pair = Rent(c1, c2);
                _contactsNow[key] = pair;
            }
            AddPoints(pair, ref cd, arb.Body1, arb.Body2, pair.A == onBody1);
        }
        _arbiters.Clear();
        if (drop != null)
        {
            drop.Sort(ByShapes);
            foreach (var a in drop) World.Remove(a);
        }
    }

    private static readonly Comparison<Arbiter> ByShapes = static (x, y) =>
    {
        var kx = x.Handle.Data.Key;
        var ky = y.Handle.Data.Key;
        var c = kx.Key1.CompareTo(ky.Key1);
        return c != 0 ? c : kx.Key2.CompareTo(ky.Key2);
    };

    private static void AddPoints(PairState pair, ref ContactData cd, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, bool aIsBody1)
    {
        var first = pair.Points.Count == 0;
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & ((1u << k) | (1u << (k + 4)))) == 0) continue;
            var c = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            Vector3 n = c.Normal;
            Vector3 p1 = b1.Position + c.RelativePosition1;
            Vector3 p2 = b2.Position + c.RelativePosition2;
            var separation = Vector3.Dot(p2 - p1, n);
            // The normal points from Body1 toward Body2; pair A sees it pointing at itself.
            var toward = aIsBody1 ? -n : n;
            pair.Points.Add(new ContactPoint((p1 + p2) * 0.5f, toward, separation));
            if (first)
            {
                first = false;
                var mid = (p1 + p2) * 0.5f;
                var v1 = PointVelocity(b1, mid);
                var v2 = PointVelocity(b2, mid);
                pair.RelativeVelocity = aIsBody1 ? v1 - v2 : v2 - v1;
            }
        }
    }

    private static Vector3 PointVelocity(Jitter2.Dynamics.RigidBody b, Vector3 p)
    {
        if (b.MotionType == MotionType.Static) return Vector3.Zero;
        Vector3 v = b.Velocity;
        Vector3 w = b.AngularVelocity;
        return v + Vector3.Cross(w, p - (Vector3)b.Position);
    }

    private void Dispatch(ref Dictionary<ulong, PairState> now, ref Dictionary<ulong, PairState> before, bool trigger)
    {
        // Enter and stay in a fixed order (by collider age), then exits.
        _keys.Clear();
        foreach (var k in now.Keys) _keys.Add(k);
        _keys.Sort();
        foreach (var key in _keys)
        {
            var p = now[key];
            Deliver(p, trigger, before.ContainsKey(key) ? Phase.Stay : Phase.Enter);
        }
        _keys.Clear();
        foreach (var key in before.Keys)
        {
            if (!now.ContainsKey(key)) _keys.Add(key);
        }
        _keys.Sort();
        foreach (var key in _keys) Deliver(before[key], trigger, Phase.Exit);

        // The pairs of this step become the previous ones; the old ones go back to the pool.
        foreach (var p in before.Values) _pairPool.Push(p);
        before.Clear();
        (now, before) = (before, now);
    }

    private enum Phase { Enter, Stay, Exit }

    private void Deliver(PairState p, bool trigger, Phase phase)
    {
        DeliverSide(p.A, p.BodyA, p.B, p, aSide: true, trigger, phase);
        DeliverSide(p.B, p.BodyB, p.A, p, aSide: false, trigger, phase);
    }

    private void DeliverSide(Collider own, SceneObject? bodyObj, Collider other, PairState p, bool aSide, bool trigger, Phase phase)
    {
        if (own.SceneObject.IsDestroyed && (bodyObj == null || bodyObj.IsDestroyed)) return;
        Collect(own.SceneObject, bodyObj);
        if (_receivers.Count == 0) return;
        Collision? collision = null;
        if (!trigger)
        {
            var pts = new ContactPoint[p.Points.Count];
            for (var i = 0; i < pts.Length; i++)
            {
                var cp = p.Points[i];
                pts[i] = aSide ? cp : cp with { Normal = -cp.Normal };
            }
            collision = new Collision(other, own, pts, aSide ? p.RelativeVelocity : -p.RelativeVelocity);
        }
        // Copy first: a handler may add or remove components or disable its neighbours. The copies are kept for
        // the next delivery (one per depth, should a handler's work ever deliver again).
        if (_deliveryDepth == _deliveryLists.Count) _deliveryLists.Add(new List<Behaviour>());
        var list = _deliveryLists[_deliveryDepth++];
        list.AddRange(_receivers);
        _receivers.Clear();
        try
        {
            Deliver(list, other, collision, trigger, phase);
        }
        finally
        {
            list.Clear();
            _deliveryDepth--;
        }
    }

    private readonly List<List<Behaviour>> _deliveryLists = new();
    private int _deliveryDepth;

    private static void Deliver(List<Behaviour> list, Collider other, Collision? collision, bool trigger, Phase phase)
    {
        foreach (var b in list)
        {
            if (!b.IsActiveAndEnabled || b.SceneObject.IsDestroyed) continue;
            if (trigger)
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnTriggerEnter(other); break;
                    case Phase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            else
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnCollisionEnter(collision!); break;
                    case Phase.Stay: b.OnCollisionStay(collision!); break;
                    default: b.OnCollisionExit(collision!); break;
                }
            }
        }
    }

    private void Collect(SceneObject own, SceneObject? bodyObj)
    {
        _receivers.Clear();
        if (!own.IsDestroyed) Add(own);
        if (bodyObj != null && bodyObj != own && !bodyObj.IsDestroyed) Add(bodyObj);

        void Add(SceneObject o)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour b and not Collider and not Rigidbody && !c.IsDestroyed) _receivers.Add(b);
            }
        }
    }

    // ---- filters ----

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            return owner.FilterPair(a, b);
        }
    }

    /// <summary>Triggers record their overlap and never push; everything else goes to the default edge filter.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public INarrowPhaseFilter? Inner { get; set; } = inner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (owner.IsTriggerShape(shapeA) || owner.IsTriggerShape(shapeB))
            {
                owner.RecordTrigger(shapeA, shapeB);
                return false;
            }
            if (!(Inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true)) return false;
            KeepFrictionSolvable(ref normal);
            return true;
        }
    }

    /// <summary>Smallest depth component a contact normal keeps (see <see cref="KeepFrictionSolvable"/>).</summary>
    internal const float MinNormalDepth = 1e-17f;

    /// <summary>
    /// The solver gives a contact a second friction direction of about (0, n.z, -1): along the depth axis, which
    /// bodies ridden in the x-y plane cannot move along nor turn about. Its only give is n.z squared times the
    /// inverse mass; once that underflows to zero the direction's effective mass is infinite, and a resting
    /// contact multiplies it by exactly zero: NaN, which the solver spreads to every body of the island. A normal
    /// whose depth component is that small (a wheel rolling on a flat floor) keeps a tiny one instead; the
    /// friction impulse it then allows is bounded by the friction cone like any other.
    /// </summary>
    internal static void KeepFrictionSolvable(ref JVector normal)
    {
        if (MathF.Abs(normal.Z) < MinNormalDepth) normal.Z = normal.Z < 0 ? -MinNormalDepth : MinNormalDepth;
    }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
