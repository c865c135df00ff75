using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content;

/// <summary>
/// The level kit: each prop in one call with its designer values as parameters. Trigger volumes the rider can
/// touch are tagged "levelTrigger" so the crash sensor lets them pass. Props that the restart puts back carry
/// rigid bodies, gravity and locks, so every restore operation has something real to act on.
/// <para>
/// Reset lists: pass <c>prop: i</c> to make the placed prop entry i of the level's props, with a home pose where
/// it was placed (its position and rotation), and <c>trigger: j</c> to make its trigger volume entry j of the
/// level's trigger zones; mines always join the mines list. The indices are the ones the level's restore row
/// names, so a level never fills the reset lists by hand. Placing two props at one index throws.
/// </para>
/// </summary>
public static class PropKit
{
    public const string LevelTrigger = "levelTrigger";

    /// <summary>What a placed prop exposes to the level file: the moving object and its trigger, when it has them.</summary>
    public sealed record Placed(SceneObject Root, SceneObject? Moving = null, Collider? Trigger = null);

    /// <summary>The default size of a trigger line across the track: 1.5 m along it, 6 m high, 4 m across.</summary>
    public static readonly Vector3 TriggerLine = new(1.5f, 6, 4);

    // ---- reset lists ----

    /// <summary>The scene's reset lists (the object tagged "TriggerProperties" that every level skeleton holds).</summary>
    public static TriggerProperties Lists(Scene scene) =>
        scene.FindWithTag(TriggerProperties.TagName)?.GetComponent<TriggerProperties>()
        ?? throw new InvalidOperationException("the scene has no reset lists (TriggerProperties)");

    /// <summary>Makes <paramref name="moving"/> prop <paramref name="index"/> of the reset lists, home where it stands now.</summary>
    public static void RegisterProp(Scene scene, int index, SceneObject moving)
    {
        var tp = Lists(scene);
        var home = scene.CreateObject($"Home{index}");
        home.Transform.Position = moving.Transform.Position;
        home.Transform.Rotation = moving.Transform.Rotation;
        tp.triggerObjects = Put(tp.triggerObjects, index, moving, "prop");
        tp.triggerPositions = Put(tp.triggerPositions, index, home.Transform, "home pose");
    }

    /// <summary>Makes <paramref name="zone"/> trigger zone <paramref name="index"/> of the reset lists (re-armed by "arm").</summary>
    public static void RegisterTrigger(Scene scene, int index, Collider zone)
    {
        var tp = Lists(scene);
        tp.triggerColliders = Put(tp.triggerColliders, index, zone, "trigger zone");
    }

    /// <summary>Adds a mine to the reset lists' mines.</summary>
    public static void RegisterMine(Scene scene, Collider mine)
    {
        var tp = Lists(scene);
        tp.mines = [.. tp.mines, mine];
    }

    private static T?[] Put<T>(T?[] list, int index, T item, string what) where T : class
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index < list.Length && list[index] != null) throw new InvalidOperationException($"reset lists already hold a {what} {index}");
        var grown = list.Length > index ? list : [.. list, .. new T?[index + 1 - list.Length]];
        grown[index] = item;
        return grown;
    }

    private static Placed Register(Scene scene, Placed placed, int? prop, int? trigger)
    {
        if (prop is int p) RegisterProp(scene, p, placed.Moving ?? placed.Root);
        if (trigger is int t) RegisterTrigger(scene, t, placed.Trigger ?? throw new InvalidOperationException("this prop has no trigger zone to register"));
        return placed;
    }

    private static SceneObject Register(Scene scene, SceneObject body, int? prop)
    {
        if (prop is int p) RegisterProp(scene, p, body);
        return body;
    }

    // ---- building blocks ----

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="position"/>, solid unless <paramref name="solid"/> is false.</summary>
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

    /// <summary>Every lock but the one rotation about x: a prop that only swings across the track on its pivot.</summary>
    public const RigidbodyConstraints SwingX = RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezeRotationX;

    /// <summary>
    /// The locks of a see-saw that tips under the bike on its pivot: free to turn about z, and free across the ride
    /// too, where nothing pushes it. A plank locked on every axis but its tilt leaves the solver no give at all
    /// along the depth axis where a slow wheel rests on it, and the contact's numbers stop being finite.
    /// </summary>
    public const RigidbodyConstraints TipZ = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezePositionZ);

    /// <summary>Every lock but position along x and rotation about x: a log that slides along its chute.</summary>
    public const RigidbodyConstraints SlideX = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationX);

    private static Rigidbody Body(SceneObject o, float mass, bool gravity, RigidbodyConstraints locks)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.Constraints = locks;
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

    /// <summary>A ramp that slides toward −x (speed −8 by default) on the physics step once the bike enters its trigger, until x ≤ checkX; then its trigger retires.</summary>
    public static Placed SlidingRamp(Scene scene, Vector3 position, Vector3 size, Vector3 triggerAt, float checkX, float speed = -8f, Color? color = null, int? prop = null, int? trigger = null)
    {
        var (ramp, trig) = MoverBlock(scene, "SlidingRamp", position, size, triggerAt, color);
        var m = trig.SceneObject.AddComponent<ForwardMoveRamp>();
        m.forwardRamp = ramp.Transform;
        m.rtrSpeed = speed;
        m.checkX = checkX;
        return Register(scene, new Placed(ramp, ramp, trig), prop, trigger);
    }

    /// <summary>A platform that slides toward +x on the physics step once entered, until x ≥ checkX, then retires its trigger.</summary>
    public static Placed PushPlatform(Scene scene, Vector3 position, Vector3 size, Vector3 triggerAt, float checkX, float speed, Color? color = null, int? prop = null, int? trigger = null)
    {
        var (p, trig) = MoverBlock(scene, "PushPlatform", position, size, triggerAt, color);
        var m = trig.SceneObject.AddComponent<ForwardTranslate>();
        m.mrTrans = p.Transform;
        m.checkX = checkX;
        m.translateSpeed = speed;
        return Register(scene, new Placed(p, p, trig), prop, trigger);
    }

    /// <summary>
    /// A block that slides along x every frame at <paramref name="speed"/> once entered and stops when x ≤ checkX
    /// (so give it a negative speed); its trigger stays armed, and entering again moves it on.
    /// </summary>
    public static Placed RampTranslation(Scene scene, Vector3 position, Vector3 size, Vector3 triggerAt, float checkX, float speed, Color? color = null, int? prop = null, int? trigger = null) =>
        RampMover<RampTranslation>(scene, "RampTranslation", position, size, triggerAt, checkX, speed, color, prop, trigger);

    /// <summary>As <see cref="RampTranslation"/>, but it stops when x ≥ checkX (give it a positive speed).</summary>
    public static Placed RampTranslationMoon(Scene scene, Vector3 position, Vector3 size, Vector3 triggerAt, float checkX, float speed, Color? color = null, int? prop = null, int? trigger = null) =>
        RampMover<RampTranslationMoon>(scene, "RampTranslationMoon", position, size, triggerAt, checkX, speed, color, prop, trigger);

    /// <summary>
    /// As <see cref="RampTranslationMoon"/>, but its designer bound is negated: it stops when x ≥ −checkX, so
    /// checkX = 50 stops it at x = −50.
    /// </summary>
    public static Placed ScriptEffect(Scene scene, Vector3 position, Vector3 size, Vector3 triggerAt, float checkX, float speed, Color? color = null, int? prop = null, int? trigger = null) =>
        RampMover<ScriptEffect>(scene, "ScriptEffect", position, size, triggerAt, checkX, speed, color, prop, trigger);

    /// <summary>A block moved by a one-shot mover of type <typeparamref name="T"/> on a trigger of its own.</summary>
    private static Placed RampMover<T>(Scene scene, string name, Vector3 position, Vector3 size, Vector3 triggerAt, float checkX, float speed, Color? color, int? prop, int? trigger)
        where T : RampMoverBase, new()
    {
        var (block, trig) = MoverBlock(scene, name, position, size, triggerAt, color);
        var m = trig.SceneObject.AddComponent<T>();
        (m.objectTransform, m.translationSpeed, m.checkX) = (block.Transform, speed, checkX);
        return Register(scene, new Placed(block, block, trig), prop, trigger);
    }

    /// <summary>A kinematic block, wooden unless coloured, and the trigger line beside it that sets it moving.</summary>
    private static (SceneObject Block, BoxCollider Trigger) MoverBlock(Scene scene, string name, Vector3 position, Vector3 size, Vector3 triggerAt, Color? color)
    {
        var block = Block(scene, name, position, size, color ?? PropColors.Wood);
        Kinematic(block);
        return (block, TriggerVolume(scene, name + "Trigger", triggerAt, TriggerLine));
    }

    /// <summary>
    /// A lift that rises 4.5 m/s once entered, until y ≥ checkY. Its trigger sits on top of it unless
    /// <paramref name="triggerAt"/> puts it elsewhere (a lift in the background started from the track).
    /// </summary>
    public static Placed Lift(Scene scene, Vector3 position, Vector3 size, float checkY, Vector3? triggerAt = null, Color? color = null, int? prop = null, int? trigger = null)
    {
        var lift = Block(scene, "Lift", position, size, color ?? PropColors.Metal);
        Kinematic(lift);
        var trig = triggerAt is Vector3 at
            ? TriggerVolume(scene, "LiftTrigger", at, new Vector3(1.5f, 6, 6))
            : TriggerVolume(scene, "LiftTrigger", position + new Vector3(0, size.Y / 2 + 1, 0), new Vector3(size.X * 0.8f, 1.5f, 4), lift);
        var m = trig.SceneObject.AddComponent<LiftTrigger>();
        m.lifttrans = lift.Transform;
        m.checkY = checkY;
        return Register(scene, new Placed(lift, lift, trig), prop, trigger);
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

    /// <summary>A lantern on a chain that turns steadily about its own x axis (scenery; the rider cannot touch it).</summary>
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

    // ---- props that move on real bodies ----

    /// <summary>
    /// A weight hanging from <paramref name="pivot"/> that swings about x, across the track: a log, a lamp or a
    /// beam on a rope. Its body's only free axis is rotation about x ("free rot x"), centred on the pivot, so the
    /// locks are its hinge; its weight pulls at the bob, <paramref name="length"/> below. It starts (and is put
    /// back) tilted by <paramref name="startDegrees"/>, so it swings from there. Solid: it knocks the rider off.
    /// </summary>
    public static Placed Swinging(Scene scene, Vector3 pivot, float length, Vector3 bobSize, float startDegrees = 35f, float mass = 40f, Mesh? shape = null, Color? color = null, int? prop = null)
    {
        var root = scene.CreateObject("Swinging");
        root.Transform.Position = pivot;
        root.Transform.Rotation = MathUtil.FromEuler(startDegrees, 0, 0);
        Block(scene, "Rope", Vector3.Zero, new Vector3(0.06f, length, 0.06f), PropColors.Rope, root, solid: false).Transform.LocalPosition = new Vector3(0, -length / 2, 0);
        var bob = scene.CreateObject("Bob", root);
        bob.Transform.LocalPosition = new Vector3(0, -length, 0);
        bob.Transform.LocalScale = bobSize;
        var mr = bob.AddComponent<MeshRenderer>();
        mr.Mesh = shape ?? Mesh.Box;
        mr.Material = new Material { Color = color ?? PropColors.DarkWood };
        bob.AddComponent<BoxCollider>();
        var rb = Body(root, mass, gravity: true, SwingX);
        rb.CenterOfMass = Vector3.Zero;
        rb.AngularDrag = 0.02f;
        root.AddComponent<PendulumWeight>().bob = new Vector3(0, -length, 0);
        return Register(scene, new Placed(root, root), prop, null);
    }

    /// <summary>A log lying along the track, free to slide along x and roll about x (its other axes locked); the bike shoves it.</summary>
    public static Placed SlidingLog(Scene scene, Vector3 position, float length = 3f, float radius = 0.4f, float mass = 60f, int? prop = null)
    {
        var log = scene.CreateObject("SlidingLog");
        log.Transform.Position = position;
        log.Transform.Rotation = MathUtil.FromEuler(0, 0, 90);
        log.Transform.LocalScale = new Vector3(radius * 2, length, radius * 2);
        var mr = log.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Cylinder;
        mr.Material = new Material { Color = PropColors.DarkWood };
        log.AddComponent<BoxCollider>();
        Body(log, mass, gravity: true, SlideX);
        return Register(scene, new Placed(log, log), prop, null);
    }

    /// <summary>A plank on a pivot at its middle that tips about z under the bike's weight (a see-saw).</summary>
    public static Placed SeeSaw(Scene scene, Vector3 pivot, float length = 6f, float mass = 30f, float startDegrees = 0f, int? prop = null)
    {
        var plank = Block(scene, "SeeSaw", pivot, new Vector3(length, 0.3f, 3f), PropColors.Plank, rotZ: startDegrees);
        plank.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(1.0f);
        Body(plank, mass, gravity: true, TipZ);
        // The trestle it rocks on: drawn only, the locks hold the plank.
        Block(scene, "Trestle", pivot - new Vector3(0, 0.6f, 0), new Vector3(0.5f, 1f, 2.6f), PropColors.DarkWood, solid: false);
        return Register(scene, new Placed(plank, plank), prop, null);
    }

    /// <summary>A loose plank lying in the ride's plane: it tips, slides and falls when the bike rides onto it.</summary>
    public static Placed LoosePlank(Scene scene, Vector3 position, float length = 4f, float mass = 15f, float rotZ = 0f, int? prop = null)
    {
        var plank = Block(scene, "LoosePlank", position, new Vector3(length, 0.25f, 3f), PropColors.Plank, rotZ: rotZ);
        plank.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(1.0f);
        Body(plank, mass, gravity: true, Planar);
        return Register(scene, new Placed(plank, plank), prop, null);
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

    /// <summary>
    /// A hanging barrel: gravity off until a release trigger lets it fall. <paramref name="locks"/> are the axes it
    /// keeps when it falls (planar by default; the restore row's "free" axes are the ones left out).
    /// </summary>
    public static SceneObject Barrel(Scene scene, Vector3 position, float mass = 12f, RigidbodyConstraints locks = Planar, int? prop = null)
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
        Body(b, mass, gravity: false, locks);
        return Register(scene, b, prop);
    }

    /// <summary>A hanging rock (gravity off until released); <paramref name="locks"/> as for <see cref="Barrel"/>.</summary>
    public static SceneObject Rock(Scene scene, Vector3 position, float size = 1.2f, float mass = 30f, RigidbodyConstraints locks = Planar, int? prop = null)
    {
        var r = scene.CreateObject("Rock");
        r.Transform.Position = position;
        r.Transform.LocalScale = new Vector3(size, size * 0.85f, size);
        var mr = r.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Sphere;
        mr.Material = new Material { Color = PropColors.Rock };
        r.AddComponent<SphereCollider>();
        Body(r, mass, gravity: false, locks);
        return Register(scene, r, prop);
    }

    /// <summary>A hanging box (a crate, a beam, a ramp that drops): gravity off until released; <paramref name="locks"/> as for <see cref="Barrel"/>.</summary>
    public static SceneObject Crate(Scene scene, Vector3 position, Vector3 size, float mass = 20f, float rotZ = 0, Color? color = null, RigidbodyConstraints locks = Planar, int? prop = null)
    {
        var c = Block(scene, "Crate", position, size, color ?? PropColors.Wood, rotZ: rotZ);
        Body(c, mass, gravity: false, locks);
        return Register(scene, c, prop);
    }

    /// <summary>A trigger that drops every hanging body given, in order (a barrel drop).</summary>
    public static Placed BarrelDrop(Scene scene, Vector3 triggerAt, Vector3 size, SceneObject[] bodies, int? trigger = null)
    {
        var trig = TriggerVolume(scene, "BarrelDropTrigger", triggerAt, size);
        var g = trig.SceneObject.AddComponent<BarrelsGravity>();
        g.barallelRigidbodies = bodies.Select(b => b.GetComponent<Rigidbody>()).ToArray();
        return Register(scene, new Placed(trig.SceneObject, null, trig), null, trigger);
    }

    /// <summary>A trigger that drops up to four hanging bodies, in order; give fewer and the rest stay empty.</summary>
    public static Placed SphereFall(Scene scene, Vector3 triggerAt, Vector3 size, SceneObject[] bodies, int? trigger = null)
    {
        if (bodies.Length > 4) throw new ArgumentException("a sphere fall drops at most four bodies", nameof(bodies));
        var trig = TriggerVolume(scene, "SphereFallTrigger", triggerAt, size);
        var f = trig.SceneObject.AddComponent<SphereFall>();
        Rigidbody? At(int i) => i < bodies.Length ? bodies[i].GetComponent<Rigidbody>() : null;
        (f.barallels1, f.barallels2, f.barallels3, f.barallels4) = (At(0), At(1), At(2), At(3));
        return Register(scene, new Placed(trig.SceneObject, null, trig), null, trigger);
    }

    /// <summary>
    /// The release trigger that retires itself: drops one hanging body, then switches its own zone off until the
    /// restore row arms it again (a see-saw trigger).
    /// </summary>
    public static Placed ReleaseOnce(Scene scene, Vector3 triggerAt, Vector3 size, SceneObject body, int? trigger = null)
    {
        var trig = TriggerVolume(scene, "ReleaseTrigger", triggerAt, size);
        trig.SceneObject.AddComponent<SeeSawTrigger>().sphereFall = body;
        return Register(scene, new Placed(trig.SceneObject, null, trig), null, trigger);
    }

    /// <summary>A trigger under a hanging ramp (or any hanging body) that drops it when entered; stays armed.</summary>
    public static Placed BottomTrigger(Scene scene, Vector3 triggerAt, Vector3 size, SceneObject hanging, int? trigger = null)
    {
        var trig = TriggerVolume(scene, "BottomTrigger", triggerAt, size);
        trig.SceneObject.AddComponent<BottomTrigger>()._rampTrans = hanging.Transform;
        return Register(scene, new Placed(trig.SceneObject, null, trig), null, trigger);
    }

    /// <summary>A ramp that falls away as soon as anything collides with it.</summary>
    public static Placed FallingRamp(Scene scene, Vector3 position, Vector3 size, float rotZ = 0, RigidbodyConstraints locks = Planar, int? prop = null)
    {
        var r = Block(scene, "FallingRamp", position, size, PropColors.Wood, rotZ: rotZ);
        Body(r, 40, gravity: false, locks);
        r.AddComponent<FallRampGravity>();
        return Register(scene, new Placed(r, r), prop, null);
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
        var pe = Burst(scene, "Splinters", p, PropColors.Plank, PropColors.Plank.WithAlpha(0), count: 24, speed: 3, size: 0.25f, endSize: 0.1f, lifetime: 1.2f);
        pe.Duration = 0.2f;
        pe.Gravity = new Vector3(0, -9.81f, 0);
        p.AddComponent<BrakPlankScript>();
        return new Placed(p);
    }

    /// <summary>
    /// A mine: a trigger that blows the bike apart, with its blast as child 0 and a camera shake on the blast. It
    /// joins the reset lists' mines.
    /// </summary>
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
        var pe = Burst(scene, "Blast", m, new Color(1f, 0.75f, 0.25f, 0.95f), new Color(0.25f, 0.22f, 0.2f, 0f), count: 60, speed: 7, size: 0.8f, endSize: 2.4f, lifetime: 0.9f);
        pe.Duration = 0.3f;
        var e = m.AddComponent<Explosion>();
        e.InputManager = inputManager;
        e.lvlInstance = runManager;
        m.AddComponent<BlastShake>();
        RegisterMine(scene, box);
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

    // ---- animations and effects ----

    /// <summary>
    /// A trigger that starts an animation on <paramref name="target"/> once anything enters it: the target's
    /// animator idles until its "PlayAnim" bool is set, then plays <paramref name="clip"/> (and holds its end).
    /// Use <see cref="Clips"/> for a clip that raises, lowers or tips the target.
    /// </summary>
    public static Placed AnimationPlay(Scene scene, Vector3 triggerAt, Vector3 size, SceneObject target, AnimationClip clip, int? trigger = null)
    {
        var anim = target.GetComponent<Animator>() ?? target.AddComponent<Animator>();
        anim.Controller = new AnimatorController()
            .State("idle", new AnimationClip("idle", 1f, loop: true), isDefault: true)
            .State("play", clip)
            .Transition("idle", "play", ("PlayAnim", true));
        var trig = TriggerVolume(scene, "AnimationTrigger", triggerAt, size);
        trig.SceneObject.AddComponent<AnimationPlayScript>().rmAnim = anim;
        return Register(scene, new Placed(trig.SceneObject, target, trig), null, trigger);
    }

    /// <summary>
    /// A camera pan on <paramref name="target"/> (a scenery camera rig, a sign): from 0.88 s after the scene
    /// starts its animator is asked to play "camAnim" (<paramref name="camAnim"/>) in every frame.
    /// </summary>
    public static Placed CameraPanner(Scene scene, SceneObject target, AnimationClip camAnim)
    {
        var anim = target.GetComponent<Animator>() ?? target.AddComponent<Animator>();
        anim.Controller = new AnimatorController().State("camAnim", camAnim, isDefault: true);
        target.AddComponent<CameraPanner>();
        return new Placed(target, target);
    }

    /// <summary>Two effects on one post (children 0 and 1), e.g. smoke and sparks over a fire or a forge, playing from the start.</summary>
    public static Placed EffectPair(Scene scene, Vector3 position, Color first, Color second)
    {
        var o = scene.CreateObject("EffectPair");
        o.Transform.Position = position;
        foreach (var (name, color, up) in new[] { ("Effect0", first, 1.5f), ("Effect1", second, 3f) })
        {
            var fx = scene.CreateObject(name, o);
            fx.Transform.LocalPosition = Vector3.Zero;
            var pe = fx.AddComponent<ParticleEffect>();
            pe.PlayOnEnable = true;
            pe.Rate = 14;
            pe.Lifetime = 1.6f;
            pe.Speed = up;
            pe.Direction = Vector3.UnitY;
            pe.Spread = 0.4f;
            pe.StartSize = 0.3f;
            pe.EndSize = 0.9f;
            pe.StartColor = color;
            pe.EndColor = color.WithAlpha(0);
        }
        o.AddComponent<EffectPlayScript>();
        return new Placed(o);
    }

    /// <summary>A one-off burst as a child of <paramref name="parent"/>; played by the component that owns it.</summary>
    public static ParticleEffect Burst(Scene scene, string name, SceneObject parent, Color start, Color end, int count, float speed, float size, float endSize, float lifetime)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = Vector3.Zero;
        var pe = o.AddComponent<ParticleEffect>();
        pe.Loop = false;
        pe.Duration = 0.4f;
        pe.Burst = count;
        pe.Rate = 0;
        pe.Lifetime = lifetime;
        pe.Speed = speed;
        pe.Spread = 1f;
        pe.StartSize = size;
        pe.EndSize = endSize;
        pe.StartColor = start;
        pe.EndColor = end;
        return pe;
    }

    /// <summary>Ready-made clips for <see cref="AnimationPlay"/> and <see cref="CameraPanner"/>, on the target itself.</summary>
    public static class Clips
    {
        /// <summary>Moves the target by <paramref name="by"/> from <paramref name="from"/> (its local position) over <paramref name="seconds"/>.</summary>
        public static AnimationClip Move(Vector3 from, Vector3 by, float seconds = 1f, bool loop = false) =>
            new AnimationClip("move", seconds, loop).With(new Track("", TrackProperty.LocalPosition, new Key(0, from), new Key(seconds, from + by)));

        /// <summary>Turns the target from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (local Euler angles) over <paramref name="seconds"/>.</summary>
        public static AnimationClip Turn(Vector3 fromDegrees, Vector3 toDegrees, float seconds = 1f, bool loop = false) =>
            new AnimationClip("turn", seconds, loop).With(new Track("", TrackProperty.LocalEulerAngles, new Key(0, fromDegrees), new Key(seconds, toDegrees)));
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
    public static readonly Color Rope = Color.FromHex(0x9c8a64);
}
