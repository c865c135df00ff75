using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content;

/// <summary>
/// The level kit: each prop in one call with its designer values as parameters. Trigger volumes the rider can
/// touch are tagged "levelTrigger" so the crash sensor lets them pass. Props that the restart puts back carry
/// rigid bodies, gravity and locks, so every restore operation has something real to act on.
/// </summary>
public static class PropKit
{
    public const string LevelTrigger = "levelTrigger";

    /// <summary>What a placed prop exposes to the level file: the moving object and its trigger, when it has them.</summary>
    public sealed record Placed(SceneObject Root, SceneObject? Moving = null, Collider? Trigger = null);

    // ---- building blocks ----

    public static SceneObject Block(Scene scene, string name, Vector3 position, Vector3 size, Color color, SceneObject? parent = null, bool solid = true, float rotZ = 0)
    {
        var o = scene.CreateObject(name, parent?.Transform);
        o.Transform.Position = position;
        if (rotZ != 0) o.Transform.Rotation = MathUtil.FromEuler(0, 0, rotZ);
        o.Transform.LocalScale = size;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Box;
        mr.Material = new Material { Color = color };
        if (solid) o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A trigger volume tagged so that the rider may touch it.</summary>
    public static BoxCollider TriggerVolume(Scene scene, string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent?.Transform);
        o.Tag = LevelTrigger;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// Planar locks for a loose prop: it stays in the ride's plane and may fall and roll. A hanging prop has
    /// gravity off and rests until released (or knocked).
    /// </summary>
    public const RigidbodyConstraints Planar = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    private static Rigidbody Hanging(SceneObject o, float mass)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Constraints = Planar;
        return rb;
    }

    private static Rigidbody Kinematic(SceneObject o)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    // ---- movers ----

    /// <summary>A ramp that slides toward −x (speed −8 by default) once the bike enters its trigger, until x ≤ checkX.</summary>
    public static Placed SlidingRamp(Scene scene, Vector3 position, Vector3 size, Vector3 triggerAt, float checkX, float speed = -8f, Color? color = null)
    {
        var ramp = Block(scene, "SlidingRamp", position, size, color ?? PropColors.Wood);
        Kinematic(ramp);
        var trig = TriggerVolume(scene, "SlidingRampTrigger", triggerAt, new Vector3(1.5f, 6, 4));
        var m = trig.SceneObject.AddComponent<ForwardMoveRamp>();
        m.forwardRamp = ramp.Transform;
        m.rtrSpeed = speed;
        m.checkX = checkX;
        return new Placed(ramp, ramp, trig);
    }

    /// <summary>A platform that slides toward +x once entered, until x ≥ checkX, then retires its trigger.</summary>
    public static Placed PushPlatform(Scene scene, Vector3 position, Vector3 size, Vector3 triggerAt, float checkX, float speed, Color? color = null)
    {
        var p = Block(scene, "PushPlatform", position, size, color ?? PropColors.Wood);
        Kinematic(p);
        var trig = TriggerVolume(scene, "PushPlatformTrigger", triggerAt, new Vector3(1.5f, 6, 4));
        var m = trig.SceneObject.AddComponent<ForwardTranslate>();
        m.mrTrans = p.Transform;
        m.checkX = checkX;
        m.translateSpeed = speed;
        return new Placed(p, p, trig);
    }

    /// <summary>
    /// A lift that rises 4.5 m/s once entered, until y ≥ checkY. Its trigger sits on top of it unless
    /// <paramref name="triggerAt"/> puts it elsewhere (a lift in the background started from the track).
    /// </summary>
    public static Placed Lift(Scene scene, Vector3 position, Vector3 size, float checkY, Vector3? triggerAt = null, Color? color = null)
    {
        var lift = Block(scene, "Lift", position, size, color ?? PropColors.Metal);
        Kinematic(lift);
        var trig = triggerAt is Vector3 at
            ? TriggerVolume(scene, "LiftTrigger", at, new Vector3(1.5f, 6, 6))
            : TriggerVolume(scene, "LiftTrigger", position + new Vector3(0, size.Y / 2 + 1, 0), new Vector3(size.X * 0.8f, 1.5f, 4), lift);
        var m = trig.SceneObject.AddComponent<LiftTrigger>();
        m.lifttrans = lift.Transform;
        m.checkY = checkY;
        return new Placed(lift, lift, trig);
    }

    // ---- rotators ----

    /// <summary>A big wheel turning in the ride's plane (its own y axis faces the camera).</summary>
    public static Placed TurningWheel(Scene scene, Vector3 position, float radius, float degreesPerSecond = 12f)
    {
        var hub = scene.CreateObject("TurningWheel");
        hub.Transform.Position = position;
        hub.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        Kinematic(hub);
        var rim = hub.AddComponent<MeshRenderer>();
        rim.Mesh = Mesh.Cylinder;
        rim.Material = new Material { Color = PropColors.Wood };
        hub.Transform.LocalScale = new Vector3(radius * 2, 0.4f, radius * 2);
        var col = hub.AddComponent<CapsuleCollider>();
        col.Radius = 0.5f;
        col.Height = 1f;
        for (var i = 0; i < 4; i++)
        {
            var paddle = Block(scene, "Paddle", Vector3.Zero, new Vector3(0.2f, 1.2f, 0.3f), PropColors.DarkWood, hub);
            paddle.Transform.LocalPosition = new Vector3(MathF.Cos(i * MathF.PI / 2) * 0.55f, 0, MathF.Sin(i * MathF.PI / 2) * 0.55f);
        }
        hub.AddComponent<RotationScript>().rotationSpeed = degreesPerSecond;
        return new Placed(hub, hub);
    }

    /// <summary>A lantern on a chain that swings about its own x axis (the mine's lamps).</summary>
    public static Placed SwingingLamp(Scene scene, Vector3 pivot, float chain = 2f, float degreesPerSecond = 12f)
    {
        var root = scene.CreateObject("SwingingLamp");
        root.Transform.Position = pivot;
        Block(scene, "Chain", pivot - new Vector3(0, chain / 2, 0), new Vector3(0.05f, chain, 0.05f), PropColors.Metal, root, solid: false);
        var lamp = Block(scene, "Lantern", pivot - new Vector3(0, chain, 0), new Vector3(0.35f, 0.5f, 0.35f), PropColors.Lamp, root, solid: false);
        lamp.GetComponent<MeshRenderer>()!.Material = new Material { Color = PropColors.Lamp, Emission = 0.9f };
        root.AddComponent<LampRotationScript>().rotationSpeed = degreesPerSecond;
        return new Placed(root, root);
    }

    // ---- wind ----

    /// <summary>A wind zone that pushes the bike with <paramref name="force"/> while anything is inside, with drifting streaks.</summary>
    public static Placed WindZone(Scene scene, Vector3 center, Vector3 size, Vector3 force, SceneObject inputManager)
    {
        var trig = TriggerVolume(scene, "WindZone", center, size);
        var w = trig.SceneObject.AddComponent<WIndScript>();
        w.iManager = inputManager;
        w.forceWnd = force;
        var fx = scene.CreateObject("WindStreaks", trig.SceneObject);
        fx.Transform.Position = center - new Vector3(Math.Sign(force.X) * size.X / 2, 0, 0);
        var pe = fx.AddComponent<ParticleEffect>();
        pe.PlayOnEnable = true;
        pe.Rate = 24;
        pe.Lifetime = size.X / 6f;
        pe.Speed = 6;
        pe.Direction = Vector3.Normalize(force == Vector3.Zero ? Vector3.UnitX : force);
        pe.Spread = 0.35f;
        pe.StartSize = 0.15f;
        pe.EndSize = 0.5f;
        pe.StartColor = new Color(1, 1, 1, 0.45f);
        return new Placed(trig.SceneObject, null, trig);
    }

    // ---- hazards that hang, fall and break ----

    /// <summary>A hanging barrel (gravity off, planar) for the restore lists; release it with a trigger prop.</summary>
    public static SceneObject Barrel(Scene scene, Vector3 position, float mass = 12f)
    {
        var b = scene.CreateObject("Barrel");
        b.Transform.Position = position;
        b.Transform.LocalScale = new Vector3(0.8f, 1.1f, 0.8f);
        var mr = b.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Cylinder;
        mr.Material = new Material { Color = PropColors.Barrel };
        var col = b.AddComponent<CapsuleCollider>();
        col.Radius = 0.5f;
        col.Height = 1f;
        Hanging(b, mass);
        return b;
    }

    /// <summary>A hanging rock (gravity off, planar).</summary>
    public static SceneObject Rock(Scene scene, Vector3 position, float size = 1.2f, float mass = 30f)
    {
        var r = scene.CreateObject("Rock");
        r.Transform.Position = position;
        r.Transform.LocalScale = new Vector3(size, size * 0.85f, size);
        var mr = r.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Sphere;
        mr.Material = new Material { Color = PropColors.Rock };
        r.AddComponent<SphereCollider>();
        Hanging(r, mass);
        return r;
    }

    /// <summary>A trigger that drops every hanging body given, in order.</summary>
    public static Placed BarrelDrop(Scene scene, Vector3 triggerAt, Vector3 size, params SceneObject[] bodies)
    {
        var trig = TriggerVolume(scene, "BarrelDropTrigger", triggerAt, size);
        var g = trig.SceneObject.AddComponent<BarrelsGravity>();
        g.barallelRigidbodies = bodies.Select(b => b.GetComponent<Rigidbody>()).ToArray();
        return new Placed(trig.SceneObject, null, trig);
    }

    /// <summary>A ramp that falls away as soon as anything collides with it.</summary>
    public static Placed FallingRamp(Scene scene, Vector3 position, Vector3 size, float rotZ = 0)
    {
        var r = Block(scene, "FallingRamp", position, size, PropColors.Wood, rotZ: rotZ);
        var rb = r.AddComponent<Rigidbody>();
        rb.Mass = 40;
        rb.UseGravity = false;
        rb.Constraints = Planar;
        r.AddComponent<FallRampGravity>();
        return new Placed(r, r);
    }

    /// <summary>A plank that splinters 0.7 s after a touch and comes back after a crash.</summary>
    public static Placed BreakingPlank(Scene scene, Vector3 position, float length = 4f)
    {
        var p = scene.CreateObject("BreakingPlank");
        p.Transform.Position = position;
        p.Transform.LocalScale = new Vector3(length, 0.25f, 3f);
        var mr = p.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Box;
        mr.Material = new Material { Color = PropColors.Plank };
        p.AddComponent<BoxCollider>();
        var bits = scene.CreateObject("Splinters", p);
        bits.Transform.LocalPosition = Vector3.Zero;
        var pe = bits.AddComponent<ParticleEffect>();
        pe.Loop = false;
        pe.Duration = 0.2f;
        pe.Burst = 24;
        pe.Rate = 0;
        pe.Lifetime = 1.2f;
        pe.Speed = 3;
        pe.Spread = 1f;
        pe.Gravity = new Vector3(0, -9.81f, 0);
        pe.StartSize = 0.25f;
        pe.EndSize = 0.1f;
        pe.StartColor = PropColors.Plank;
        pe.EndColor = PropColors.Plank.WithAlpha(0);
        p.AddComponent<BrakPlankScript>();
        return new Placed(p);
    }

    /// <summary>A mine: a trigger that blows the bike apart, with its blast as child 0.</summary>
    public static Placed Mine(Scene scene, Vector3 position, SceneObject inputManager, LevelTwoManager? runManager)
    {
        var m = scene.CreateObject("Mine");
        m.Tag = LevelTrigger;
        m.Transform.Position = position;
        m.Transform.LocalScale = new Vector3(0.9f, 0.25f, 0.9f);
        var mr = m.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Cylinder;
        mr.Material = new Material { Color = PropColors.Mine, Emission = 0.3f };
        var box = m.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 3f, 6f);
        var blast = scene.CreateObject("Blast", m);
        blast.Transform.LocalPosition = Vector3.Zero;
        var pe = blast.AddComponent<ParticleEffect>();
        pe.Loop = false;
        pe.Duration = 0.3f;
        pe.Burst = 60;
        pe.Rate = 0;
        pe.Lifetime = 0.9f;
        pe.Speed = 7;
        pe.Spread = 1f;
        pe.StartSize = 0.8f;
        pe.EndSize = 2.4f;
        pe.StartColor = new Color(1f, 0.75f, 0.25f, 0.95f);
        pe.EndColor = new Color(0.25f, 0.22f, 0.2f, 0f);
        var e = m.AddComponent<Explosion>();
        e.InputManager = inputManager;
        e.lvlInstance = runManager;
        return new Placed(m, null, box);
    }

    /// <summary>A surface that lights up while the bike touches it.</summary>
    public static Placed TouchSurface(Scene scene, Vector3 position, Vector3 size, Color normal, Color touched)
    {
        var s = Block(scene, "TouchSurface", position, size, normal);
        var t = s.AddComponent<TransParencyScript>();
        t._changeM = new Material { Color = touched, Emission = 0.4f };
        return new Placed(s);
    }
}

/// <summary>Colours of the prop kit.</summary>
public static class PropColors
{
    public static readonly Color Wood = Color.FromHex(0xa0683a);
    public static readonly Color DarkWood = Color.FromHex(0x6b4426);
    public static readonly Color Plank = Color.FromHex(0xc48a52);
    public static readonly Color Metal = Color.FromHex(0x7d8590);
    public static readonly Color Lamp = Color.FromHex(0xffd27a);
    public static readonly Color Barrel = Color.FromHex(0xb2432f);
    public static readonly Color Rock = Color.FromHex(0x8f7f6c);
    public static readonly Color Mine = Color.FromHex(0x3a3a3a);
}
