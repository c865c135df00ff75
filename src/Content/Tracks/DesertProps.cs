using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// The desert's own pieces beside the level kit's props: empty barrels standing in the way, and cactus pits that
/// end a ride that falls into a chasm.
/// </summary>
internal static class DesertProps
{
    public static readonly Color Boulder = Color.FromHex(0x9a6a4c);
    public static readonly Color Timber = Color.FromHex(0x8a5a32);
    public static readonly Color Board = Color.FromHex(0x9c8a6c);
    public static readonly Color Cactus = Color.FromHex(0x4f8a4a);

    /// <summary>
    /// An empty barrel standing on the track at the back of the ride line: the front wheel catches its round side
    /// and knocks it spinning off behind the track. A flat base keeps it standing until then; it is free on every
    /// axis, so it tumbles as a barrel does, and comes to rest within a couple of seconds of landing.
    /// </summary>
    public static SceneObject StandingBarrel(Scene scene, Vector3 centre, float mass = 1f)
    {
        var b = scene.CreateObject("StandingBarrel");
        b.Transform.Position = centre;
        b.Transform.LocalScale = new Vector3(0.7f, 1.1f, 0.7f);
        var mr = b.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Cylinder;
        mr.Material = new Material { Color = PropColors.Barrel };
        var side = b.AddComponent<CapsuleCollider>();
        side.Radius = 0.5f;
        side.Height = 1f;
        side.Material = new PhysicsMaterial(0.3f);
        var foot = b.AddComponent<BoxCollider>();
        foot.Size = new Vector3(0.8f, 0.2f, 0.8f);
        foot.Center = new Vector3(0, -0.4f, 0);
        foot.Material = new PhysicsMaterial(0.3f);
        var rb = b.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // Sand takes a rolling barrel's spin: knocked over, it rolls a few metres and stops, rather than rocking on
        // its round side for the rest of the level. Its flight off the wheel is its own.
        rb.AngularDrag = 5f;
        return b;
    }

    /// <summary>
    /// The floor of a chasm from <paramref name="fromX"/> to <paramref name="toX"/>: rock studded with tall cacti,
    /// solid, so a rider who falls in lands among them and crashes rather than riding about down there. The
    /// chasm's walls are solid down to the floor too, up to <paramref name="nearTop"/> and <paramref name="farTop"/>
    /// (just under the ground at the edges): a bike that comes up short meets the far cliff's face instead of
    /// flying on under the ground beyond it. The ground's own end faces draw them.
    /// </summary>
    public static void CactusPit(Scene scene, float fromX, float toX, float floorY, float nearTop, float farTop)
    {
        TrackKit.Obstacle(scene, "PitFloor", Mesh.Box, new Vector3((fromX + toX) / 2, floorY - 0.5f, 0), new Vector3(toX - fromX + 2, 1f, 2 * TrackKit.HalfDepth), Color.FromHex(0x7a4a2e));
        Wall(scene, "NearWall", fromX - WallThickness / 2, floorY, nearTop);
        Wall(scene, "FarWall", toX + WallThickness / 2, floorY, farTop);
        // The depths of the pit: an untagged volume, so the rider's crash sensor counts reaching it as a crash,
        // however the bike lands among the cacti. It stops well under the rims, clear of any bike jumping over.
        var depths = scene.CreateObject("PitDepths");
        var top = MathF.Min(nearTop, farTop) - 3f;
        depths.Transform.Position = new Vector3((fromX + toX) / 2, (floorY + top) / 2, 0);
        var zone = depths.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(toX - fromX, top - floorY, 2 * TrackKit.HalfDepth);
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

    /// <summary>How far into the ground at each edge a chasm's wall reaches.</summary>
    public const float WallThickness = 0.25f;

    private static void Wall(Scene scene, string name, float x, float bottom, float top)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, (bottom + top) / 2, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(WallThickness, top - bottom, 2 * TrackKit.HalfDepth);
        box.Material = new PhysicsMaterial(0.8f);
    }
}
