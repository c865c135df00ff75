using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// The desert's own moving props: boulders swinging across the track on ropes, see-saw planks, loose planks over
/// dry washes, barrels lying about, and cactus pits that end a ride that falls into them. Each is a real body
/// with the locks its restart puts back, so a restore acts on it as on any prop.
/// </summary>
internal static class DesertProps
{
    public static readonly Color Rope = Color.FromHex(0x7a6248);
    public static readonly Color Boulder = Color.FromHex(0x9a6a4c);
    public static readonly Color Timber = Color.FromHex(0x8a5a32);
    public static readonly Color Board = Color.FromHex(0x9c8a6c);
    public static readonly Color Cactus = Color.FromHex(0x4f8a4a);

    /// <summary>
    /// A boulder on a rope from <paramref name="pivot"/>, swinging across the track (about the world x axis) from
    /// <paramref name="amplitude"/> degrees behind it. The body turns about its pivot only: all else is locked,
    /// as the restart locks it again, and the swing is driven like a pendulum's under gravity.
    /// </summary>
    public static SceneObject SwingingBoulder(Scene scene, Vector3 pivot, float rope, float radius, float amplitude, float mass = 150f)
    {
        var root = scene.CreateObject("SwingingBoulder");
        root.Transform.Position = pivot;
        // Turned back about x, the stone starts behind the track, away from the camera.
        root.Transform.Rotation = MathUtil.FromEuler(-amplitude, 0, 0);
        var ropeObj = PropKit.Block(scene, "Rope", Vector3.Zero, new Vector3(0.08f, rope, 0.08f), Rope, root, solid: false);
        ropeObj.Transform.LocalPosition = new Vector3(0, -rope / 2, 0);
        var stone = scene.CreateObject("Stone", root.Transform);
        stone.Transform.LocalPosition = new Vector3(0, -rope, 0);
        stone.Transform.LocalScale = new Vector3(radius * 2, radius * 1.8f, radius * 2);
        var mr = stone.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Sphere;
        mr.Material = new Material { Color = Boulder };
        stone.AddComponent<SphereCollider>().Material = new PhysicsMaterial(0.8f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        // Turning about the pivot: the body's centre is the pivot, its inertia that of the stone on its rope.
        rb.CenterOfMass = Vector3.Zero;
        var inertia = mass * rope * rope;
        rb.InertiaTensor = new Vector3(inertia, inertia, inertia);
        rb.Constraints = RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezeRotationX;
        var swing = root.AddComponent<PendulumSwing>();
        swing.length = rope;
        return root;
    }

    /// <summary>
    /// A see-saw: a plank turning about its middle over a trestle, its near end down on the ground. The bike rides
    /// up it, tips it past the balance and rides down the far end. Only its turn in the ride's plane is free.
    /// </summary>
    public static SceneObject SeeSaw(Scene scene, Vector3 pivot, float length = 6f, float thickness = 0.2f, float mass = 40f)
    {
        var plank = PropKit.Block(scene, "SeeSaw", pivot, new Vector3(length, thickness, 2.4f), Board);
        plank.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(1.0f);
        var rb = plank.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.5f;
        rb.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        return plank;
    }

    /// <summary>The see-saw's resting tilt in degrees: the top of its near end <paramref name="lift"/> below the pivot.</summary>
    public static float SeeSawTilt(float lift, float length, float thickness)
    {
        // a·sinθ − t/2·cosθ = lift for the half length a, by a few fixed-point steps.
        var a = length / 2;
        var th = MathF.Asin(Math.Clamp(lift / a, 0f, 1f));
        for (var i = 0; i < 8; i++) th = MathF.Asin(Math.Clamp((lift + thickness / 2 * MathF.Cos(th)) / a, 0f, 1f));
        return th * MathUtil.Rad2Deg;
    }

    /// <summary>The trestle under a see-saw: drawn only, the plank's own locks hold it up.</summary>
    public static void Trestle(Scene scene, Vector3 pivot, float groundY)
    {
        var h = pivot.Y - groundY;
        TrackKit.Deco(scene, "Trestle", Mesh.Box, new Vector3(pivot.X - 0.35f, groundY + h / 2 - 0.1f, 0), new Vector3(0.18f, h + 0.1f, 2.6f), Timber, rotZ: 12);
        TrackKit.Deco(scene, "Trestle", Mesh.Box, new Vector3(pivot.X + 0.35f, groundY + h / 2 - 0.1f, 0), new Vector3(0.18f, h + 0.1f, 2.6f), Timber, rotZ: -12);
        TrackKit.Deco(scene, "Axle", Mesh.Cylinder, new Vector3(pivot.X, pivot.Y - 0.15f, 0), new Vector3(0.22f, 2.8f, 0.22f), Color.FromHex(0x555049)).Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
    }

    /// <summary>A loose plank lying across a wash: free to slide and tip in the ride's plane if it is ridden badly.</summary>
    public static SceneObject LoosePlank(Scene scene, Vector3 centre, float length, float mass = 25f)
    {
        var plank = PropKit.Block(scene, "LoosePlank", centre, new Vector3(length, 0.18f, 2.2f), Board);
        plank.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(1.0f);
        var rb = plank.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Constraints = PropKit.Planar;
        return plank;
    }

    /// <summary>An empty barrel standing on the track, light enough for the front wheel to knock it flying.</summary>
    public static SceneObject StandingBarrel(Scene scene, Vector3 centre, float mass = 2f)
    {
        var b = scene.CreateObject("StandingBarrel");
        b.Transform.Position = centre;
        b.Transform.LocalScale = new Vector3(0.7f, 1.1f, 0.7f);
        var mr = b.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Cylinder;
        mr.Material = new Material { Color = PropColors.Barrel };
        b.AddComponent<BoxCollider>().Material = new PhysicsMaterial(0.6f);
        var rb = b.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Constraints = PropKit.Planar;
        return b;
    }

    /// <summary>
    /// The floor of a chasm from <paramref name="fromX"/> to <paramref name="toX"/>: rock studded with tall cacti,
    /// solid, so a rider who falls in lands among them and crashes rather than riding about down there.
    /// </summary>
    public static void CactusPit(Scene scene, float fromX, float toX, float floorY)
    {
        TrackKit.Obstacle(scene, "PitFloor", Mesh.Box, new Vector3((fromX + toX) / 2, floorY - 0.5f, 0), new Vector3(toX - fromX + 2, 1f, 2 * TrackKit.HalfDepth), Color.FromHex(0x7a4a2e));
        var i = 0;
        for (var x = fromX + 0.6f; x < toX - 0.3f; x += 1.3f, i++)
        {
            var h = 2.8f + (i % 3) * 0.6f;
            var c = TrackKit.Deco(scene, "PitCactus", Mesh.Capsule, new Vector3(x, floorY + h / 2, (i % 2 == 0) ? -0.3f : 0.4f), new Vector3(0.5f, h, 0.5f), Cactus);
            var col = c.AddComponent<CapsuleCollider>();
            col.Radius = 0.5f;
            col.Height = 1f;
        }
    }
}

/// <summary>
/// Drives a body that may only turn about the world x axis like a pendulum of <see cref="length"/> metres: the
/// body's centre sits at its pivot, so gravity alone would not swing it.
/// </summary>
public sealed class PendulumSwing : Behaviour
{
    public float length = 5f;
    private Rigidbody? _rb;

    protected override void OnStart() => _rb = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (!_rb.IsAlive() || _rb!.IsKinematic) return;
        // The rope's direction from the pivot: straight down at rest, turned by the swing's angle about x.
        var down = Transform.TransformDirection(-Vector3.UnitY);
        var angle = MathF.Atan2(-down.Z, -down.Y);
        _rb.AddTorque(new Vector3(-_rb.Mass * 9.81f * length * MathF.Sin(angle), 0, 0));
    }
}
