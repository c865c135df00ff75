using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Pieces the late Forest levels build their hazards from: a ravine's floor lined with blasting barrels, river
/// water, and the trestles that hold up wooden decks. Every barrel joins the scene's mines, so a restart that
/// re-arms the mines arms them all.
/// </summary>
internal static class ForestHazards
{
    private static readonly Color Floor = Color.FromHex(0x4a3626);
    private static readonly Color Water = Color.FromHex(0x3f86b8);

    /// <summary>
    /// The floor of the gap between <paramref name="fromX"/> and <paramref name="toX"/>, <paramref name="depth"/>
    /// below the near lip, with a blasting barrel every <paramref name="spacing"/> metres or so: a bike that drops short
    /// of the far side goes up with them.
    /// </summary>
    public static void MinedFloor(Scene scene, TrackKit.Layout lay, float fromX, float toX, float depth, float spacing = 2.5f)
    {
        var y = Pit(scene, lay, fromX, toX, depth);
        var n = Math.Max(1, (int)MathF.Floor((toX - fromX) / spacing));
        var step = (toX - fromX) / n;
        for (var i = 0; i < n; i++)
        {
            var mine = PropKit.Mine(scene, new Vector3(fromX + step * (i + 0.5f), y + 0.12f, -0.6f), lay.InputManager, lay.Skeleton.Manager);
            // Each barrel's blast reaches over its whole stretch of floor, so nothing comes to rest down there unharmed.
            var box = (BoxCollider)mine.Trigger!;
            box.Size = box.Size with { X = (step - 0.05f) / mine.Root.Transform.LocalScale.X };
        }
    }

    /// <summary>The solid floor of a gap, <paramref name="depth"/> below its near lip, and a rock wall behind it; returns the floor's top.</summary>
    public static float Pit(Scene scene, TrackKit.Layout lay, float fromX, float toX, float depth)
    {
        var y = lay.Ground(fromX - 0.1f) - depth;
        // Solid down to the foot of the banks' faces, so the camera never sees under it.
        TrackKit.Obstacle(scene, "RavineFloor", Mesh.Box, new Vector3((fromX + toX) / 2, y - 5f, 0), new Vector3(toX - fromX + 0.4f, 10f, 2 * TrackKit.HalfDepth), Floor);
        // Rock walls at the back of the gap, so it reads as deep and not as a hole in the world.
        TrackKit.Deco(scene, "RavineBack", Mesh.Box, new Vector3((fromX + toX) / 2, y + depth / 2 - 1f, TrackKit.HalfDepth + 0.3f), new Vector3(toX - fromX + 1f, depth + 2f, 0.6f), TrackKit.Shade(Floor, 0.8f));
        return y;
    }

    /// <summary>A mine lying on the track at <paramref name="x"/>, a little toward the camera so it reads.</summary>
    public static Collider Mine(Scene scene, TrackKit.Layout lay, float x) =>
        PropKit.Mine(scene, lay.At(x, 0.12f, -0.6f), lay.InputManager, lay.Skeleton.Manager).Trigger!;

    /// <summary>River water between two banks, its surface at <paramref name="y"/>: drawn only, so whatever sinks in it shows through.</summary>
    public static void River(Scene scene, float fromX, float toX, float y)
    {
        TrackKit.Deco(scene, "Water", Mesh.Box, new Vector3((fromX + toX) / 2, y - 0.2f, 0), new Vector3(toX - fromX, 0.4f, 2 * TrackKit.HalfDepth), Water, emission: 0.1f);
    }

    /// <summary>Posts under a wooden deck from <paramref name="fromX"/> to <paramref name="toX"/>, down to <paramref name="footY"/>.</summary>
    public static void Trestle(Scene scene, TrackKit.Layout lay, float fromX, float toX, float footY, float spacing = 3f)
    {
        for (var x = fromX; x <= toX + 0.01f; x += spacing)
        {
            var top = lay.Ground(x);
            if (top - footY < 0.3f) continue;
            foreach (var z in (float[])[-2.4f, 2.4f])
            {
                TrackKit.Deco(scene, "TrestlePost", Mesh.Box, new Vector3(x, (top + footY) / 2, z), new Vector3(0.25f, top - footY, 0.25f), PropColors.DarkWood);
            }
        }
    }
}
