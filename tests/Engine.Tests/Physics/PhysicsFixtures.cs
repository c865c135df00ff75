/*
 * Builds small physics scenes for tests and records the contact events they produce. PhysicsScene
 * creates a host, captures the scene made for it, and offers helpers that add a floor, a ball, a
 * box or a trigger zone. Ground, Ball, Box and Trigger each flush creation before returning, so
 * the new object is in place for the next step or query. EventLog is attached to one of these
 * objects and keeps its events in arrival order, for a test to filter or condense.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests.Physics;

/// <summary>Scenes for the physics tests: a host stepping exactly one fixed step per frame.</summary>
internal sealed class PhysicsScene
{
    public readonly GameHost Host;
    public readonly Scene Scene;

    public PhysicsScene(Action<Scene>? build = null)
    {
        Scene? s = null;
        // The scene is handed over only through this callback, so HostWith has to run it before
        // returning; otherwise s is still null and the flush below throws.
        Host = Fixtures.HostWith(sc => { s = sc; build?.Invoke(sc); });
        Scene = s!;
        Scene.FlushCreation();
    }

    public PhysicsWorld World => Scene.Physics;

    /// <summary>Runs n fixed steps (frames of exactly one step length).</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame(Time.FixedStep);
    }

    public SceneObject Ground(float y = 0f, float width = 40f, string name = "Ground")
    {
        var g = Scene.CreateObject(name);
        // The box is 1 high and centred half a unit below y, so y is the height of its top face:
        // with y = 0, a body of half-height 0.5 rests with its centre at 0.5.
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, 10f);
        Scene.FlushCreation();
        return g;
    }

    public (SceneObject Obj, Rigidbody Body) Ball(Vector3 at, float radius = 0.5f, float mass = 1f, string name = "Ball", bool gravity = true)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        Scene.FlushCreation();
        return (o, rb);
    }

    public (SceneObject Obj, Rigidbody Body) Box(Vector3 at, Vector3 size, float mass = 1f, string name = "Box", bool gravity = true)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        Scene.FlushCreation();
        return (o, rb);
    }

    public SceneObject Trigger(Vector3 at, Vector3 size, string name = "Zone")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        Scene.FlushCreation();
        return o;
    }
}

/// <summary>Writes every trigger and collision event it receives as "kind:other".</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Filled by the collision handlers only, so its indexes stop matching those of Lines once a
    /// trigger event is logged.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// The colon makes the whole kind match, not just its beginning. The query is lazy: it reads
    /// Lines when enumerated, so later events show up in it.
    /// </summary>
    public IEnumerable<string> Of(string kind) => Lines.Where(l => l.StartsWith(kind + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision c) { Lines.Add("CollisionEnter:" + c.Collider.Name); Collisions.Add(c.Copy()); }
    protected internal override void OnCollisionStay(Collision c) { Lines.Add("CollisionStay:" + c.Collider.Name); Collisions.Add(c.Copy()); }
    protected internal override void OnCollisionExit(Collision c) { Lines.Add("CollisionExit:" + c.Collider.Name); Collisions.Add(c.Copy()); }

    /// <summary>Runs of equal lines, e.g. "CollisionEnter:Ground x1, CollisionStay:Ground x12".</summary>
    public string Summary(string prefix = "")
    {
        var parts = new List<string>();
        string? last = null;
        var n = 0;
        foreach (var l in Lines)
        {
            // Filtered lines are dropped before the comparison, so they do not break a run: with
            // prefix "Trigger", the lines TriggerStay:A, CollisionStay:G, TriggerStay:A give
            // "TriggerStay:A x2".
            if (!l.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (l == last) { n++; continue; }
            if (last != null) parts.Add($"{last} x{n}");
            last = l;
            n = 1;
        }
        // The loop writes a run only when a different line follows, so the last one is added here.
        // With no matching line the result is an empty string.
        if (last != null) parts.Add($"{last} x{n}");
        return string.Join(", ", parts);
    }
}
