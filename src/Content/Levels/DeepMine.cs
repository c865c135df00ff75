using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>The look of the deep mine levels: the gallery dressing, lamps swinging from the roof and the collars over a drop.</summary>
internal static class DeepMine
{
    private static readonly Color Timber = Color.FromHex(0x6a4424);

    /// <summary>Walls, timber frames, sleepers, carts and lanterns from the start to past the finish, and lamps swinging from the roof.</summary>
    public static void Dress(Scene scene, Profile p, float finishX, float lampEvery = 16f)
    {
        MineDressing.Dress(scene, p, -30, finishX + 40);
        for (var x = 2f; x < finishX + 20; x += lampEvery)
        {
            PropKit.SwingingLamp(scene, new Vector3(x, ForestDressing.Ground(p, x) + 7f, 0.6f), chain: 1.6f, degreesPerSecond: 14f);
        }
    }

    /// <summary>
    /// The timber collar at a drop's lip: a prop down the face, a post and head beam over the lip with a red lamp
    /// hanging from it, so the edge reads from far off before the ground runs out.
    /// </summary>
    public static void Collar(Scene scene, Profile p, float lipX)
    {
        var top = p.HeightAt(lipX) ?? ForestDressing.Ground(p, lipX);
        var below = p.LandingAfter(lipX)?.Y ?? top - 3f;
        var depth = MathF.Max(top - below, 1f);
        TrackKit.Deco(scene, "CollarProp", Mesh.Box, new Vector3(lipX - 0.15f, top - depth / 2, -TrackKit.HalfDepth - 0.12f), new Vector3(0.3f, depth + 0.3f, 0.24f), Timber);
        TrackKit.Deco(scene, "CollarPost", Mesh.Box, new Vector3(lipX - 0.4f, top + 2.6f, 3.6f), new Vector3(0.35f, 5.2f, 0.35f), Timber);
        TrackKit.Deco(scene, "CollarHead", Mesh.Box, new Vector3(lipX - 0.4f, top + 5.3f, 0.5f), new Vector3(0.45f, 0.45f, 7.5f), Timber);
        TrackKit.Deco(scene, "CollarLamp", Mesh.Box, new Vector3(lipX - 0.4f, top + 4.6f, 2.4f), new Vector3(0.35f, 0.45f, 0.35f), Color.FromHex(0xff5a3a), emission: 1f);
    }

    /// <summary>
    /// A drawn part riding on a moving prop (a cage's frame, a cart's coal): placed at <paramref name="position"/>
    /// with <paramref name="size"/> in the world, whatever the scale of the prop it hangs on.
    /// </summary>
    public static SceneObject Rider(Scene scene, string name, SceneObject prop, Vector3 position, Vector3 size, Color color, float emission = 0, Mesh? mesh = null)
    {
        var o = PropKit.Block(scene, name, position, size, color, prop, solid: false);
        var ps = prop.Transform.LossyScale;
        o.Transform.LocalScale = new Vector3(size.X / ps.X, size.Y / ps.Y, size.Z / ps.Z);
        var r = o.GetComponent<MeshRenderer>()!;
        r.Material = new Material { Color = color, Emission = emission };
        if (mesh != null) r.Mesh = mesh;
        return o;
    }
}
