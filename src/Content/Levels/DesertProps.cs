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
    /// An empty barrel standing on the track, light enough for the front wheel to knock it flying. It stands on a
    /// flat base (a box), so it stays up until it is hit; it keeps to the ride's plane.
    /// </summary>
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
    public static void CactusPit(Scene scene, float fromX, float toX, float floorY, float nearTop, float farTop)
    {
        TrackKit.Obstacle(scene, "PitFloor", Mesh.Box, new Vector3((fromX + toX) / 2, floorY - 0.5f, 0), new Vector3(toX - fromX + 2, 1f, 2 * TrackKit.HalfDepth), Color.FromHex(0x7a4a2e));
        // The chasm's walls are solid down to the floor: a bike that comes up short meets the far cliff's face
        // instead of flying on under the ground beyond it. Drawn by the ground's own end faces.
        Wall(scene, "NearWall", fromX - 0.5f, floorY, nearTop);
        Wall(scene, "FarWall", toX + 0.5f, floorY, farTop);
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

    private static void Wall(Scene scene, string name, float x, float bottom, float top)
    {
        var o = scene.CreateObject(name);
        // Just under the rim, so the wheels roll off the ground's edge and not off the wall's.
        o.Transform.Position = new Vector3(x, (bottom + top - 0.1f) / 2, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, top - 0.1f - bottom, 2 * TrackKit.HalfDepth);
        box.Material = new PhysicsMaterial(0.8f);
    }
}
