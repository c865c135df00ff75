using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>Pieces of the deep mine levels' look that ride on their moving props.</summary>
internal static class DeepMine
{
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
