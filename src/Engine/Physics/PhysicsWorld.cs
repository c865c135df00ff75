using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine;

/// <summary>
/// The physics world of one scene: Jitter2 stepped single-threaded, with the scene's rigid bodies, colliders
/// and joints kept in step with their components, and the step's trigger and collision events.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Solver substeps per fixed step: keeps the bike's hinges and springs stiff at 50 steps a second. Two hold
    /// the bike's feel as well as four did (the feel tests' figures move by a few per cent) at half the solver's cost.
    /// </summary>
    public const int Substeps = 2;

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
    // Every pair filter and every contact asks this; ids are small counters, so a plain mix is hash enough.
    private readonly Dictionary<(ulong, ulong), int> _jointNoCollide = new(BodyPairComparer.Instance);
    // The step's heard contacts with the colliders on their two shapes (Key1's first).
    private readonly List<(Arbiter Arb, Collider C1, Collider C2)> _arbiters = new();
    // Pairs of colliders keyed by their two sequence numbers packed into one value (older one high).
    private Dictionary<ulong, PairState> _contactsNow = new(PooledPairs);
    private Dictionary<ulong, PairState> _contactsBefore = new(PooledPairs);
    private Dictionary<ulong, PairState> _triggersNow = new(PooledPairs);
    private Dictionary<ulong, PairState> _triggersBefore = new(PooledPairs);
    private readonly List<ulong> _keys = new(PooledPairs);
    private readonly List<Behaviour> _receivers = new();
    private readonly Stack<PairState> _pairPool = new(PooledPairs);
    // Contacts a rule dropped in a step (rare); kept for the next one.
    private readonly List<Arbiter> _dropped = new();

    /// <summary>
    /// Pairs made with the world, more than a ride has at once (the bike's parts on the ground and in a trigger or
    /// two, this step's and the last): a step that met more pairs than ever before made one mid-ride, with its list.
    /// </summary>
    private const int PooledPairs = 32;
    private bool _dirty;
    // Whether the change waiting for the next sync may concern a sleeping body (see OnActivity).
    private bool _wakeAll;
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
        // The tree's own rebalancing each step costs more than it saves here: a level is a few hundred fixed
        // triangles inserted once and a dozen moving shapes re-inserted as they go, and a fresh world is built for
        // every level and every retry. Which pairs it finds does not depend on the tree's shape.
        World.DynamicTree.EnableAutomaticOptimization = false;
        _pairTable = new PairTableTrim(World.DynamicTree);
        for (var i = 0; i < PooledPairs; i++) _pairPool.Push(new PairState());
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
}

/// <summary>Equality of two body ids as the tuple's own, with a cheaper hash than the tuple's seeded combine.</summary>
internal sealed class BodyPairComparer : IEqualityComparer<(ulong, ulong)>
{
    public static readonly BodyPairComparer Instance = new();

    public bool Equals((ulong, ulong) x, (ulong, ulong) y) => x.Item1 == y.Item1 && x.Item2 == y.Item2;

    public int GetHashCode((ulong, ulong) obj) => (int)(obj.Item1 * 0x9E3779B1UL ^ obj.Item2 ^ obj.Item2 >> 32);
}
