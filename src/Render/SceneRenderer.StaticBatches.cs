using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;
using EColor = TorqueTrails.Engine.Color;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace TorqueTrails.Render;

// Static geometry, merged by stretches of track and depth bands so a level is a handful of draw calls.
internal sealed unsafe partial class SceneRenderer
{
    private const int MaxBatchVertices = 21000;
    private const float ChunkWidth = 40f;

    // Depth bands (engine z, away from the camera) that static pieces are merged in. Drawing the near bands of
    // every stretch before the far ones lets the depth test turn away hills and trees the track covers.
    private static readonly float[] s_bandEdges = [4f, 14f, 30f];

    private sealed class StaticBatch
    {
        public RMesh Mesh;
        public BoundingBox Bounds;
        /// <summary>How far back from the track its pieces stand; nearer bands are drawn first.</summary>
        public int Band;
        /// <summary>Whether its faces are all known to face outward, so back faces may be culled.</summary>
        public bool Closed;
        public float Order;
        /// <summary>The near band's larger triangles (window space, three corners each): what hides the scenery.</summary>
        public CoverSet? Cover;
        /// <summary>Whether it stands wholly behind the near ground this frame, so it may be cut at the floor.</summary>
        public bool BehindGround;
    }

    private void EnsureStatic(Scene scene)
    {
        long key = 17;
        var count = 0;
        var list = scene.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is MeshRenderer { Static: true } mr && mr.IsActiveAndEnabled)
            {
                count++;
                key = key * 31 + RuntimeHelpers.GetHashCode(mr);
            }
        }
        key = key * 31 + count;
        if (scene == _staticScene && key == _staticKey) return;
        foreach (var b in _static) UnloadMesh(b.Mesh);
        _static.Clear();
        _staticScene = scene;
        _staticKey = key;

        // Merged by stretch of track, depth band, and whether back faces may be culled: open meshes are drawn
        // once with culling off rather than twice (once per winding) with it on.
        var groups = new SortedDictionary<(int Chunk, int Band, bool Closed), List<(MeshRenderer R, Geometry G)>>();
        // Scenery repeats a few meshes many times over; each is turned into window geometry once.
        var shared = new Dictionary<Engine.Mesh, Geometry>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer { Static: true } mr || !mr.IsActiveAndEnabled) continue;
            var pos = mr.Transform.Position;
            var cx = (int)MathF.Floor(pos.X / ChunkWidth);
            var band = 0;
            while (band < s_bandEdges.Length && pos.Z >= s_bandEdges[band]) band++;
            Geometry src;
            if (mr.Mesh.Kind != MeshKind.Custom) src = Geometry.Primitive(mr.Mesh.Kind);
            else if (!shared.TryGetValue(mr.Mesh, out src!)) shared[mr.Mesh] = src = Geometry.FromEngine(mr.Mesh);
            var group = (cx, band, src.Closed);
            if (!groups.TryGetValue(group, out var l)) groups[group] = l = new();
            l.Add((mr, src));
        }
        foreach (var ((_, band, closed), l) in groups)
        {
            // Near the camera first, so the depth test turns away most of what lies behind.
            l.Sort((a, b) => a.R.Transform.Position.Z.CompareTo(b.R.Transform.Position.Z));
            var g = new Geometry { Closed = closed };
            var colors = new List<RColor>();
            foreach (var (mr, src) in l)
            {
                if (g.Indices.Count + src.Indices.Count > MaxBatchVertices * 3) Flush(g, colors, band);
                Append(g, colors, src, mr);
            }
            Flush(g, colors, band);
        }
    }

    private static void Append(Geometry g, List<RColor> colors, Geometry src, MeshRenderer mr)
    {
        var model = Geometry.ToWindow(mr.LocalMatrix * mr.Transform.LocalToWorld);
        var flip = model.GetDeterminant() < 0;
        var baseIndex = g.Positions.Count;
        var mat = mr.Material;
        for (var i = 0; i < src.Positions.Count; i++)
        {
            g.Positions.Add(Vector3.Transform(src.Positions[i], model));
            var c = src.Colors.Count == src.Positions.Count ? src.Colors[i] : EColor.White;
            // Emission rides in the alpha channel of merged vertices (the shader reads 1 - alpha).
            colors.Add(ToRl(new EColor(c.R * mat.Color.R, c.G * mat.Color.G, c.B * mat.Color.B, 1f - Math.Clamp(mat.Emission, 0, 1))));
        }
        for (var i = 0; i + 2 < src.Indices.Count; i += 3)
        {
            var a = src.Indices[i] + baseIndex;
            var b = src.Indices[i + 1] + baseIndex;
            var c = src.Indices[i + 2] + baseIndex;
            if (flip) (b, c) = (c, b);
            g.Indices.Add(a);
            g.Indices.Add(b);
            g.Indices.Add(c);
        }
    }

    private void Flush(Geometry g, List<RColor> colors, int band)
    {
        if (g.Indices.Count == 0) { g.Positions.Clear(); colors.Clear(); return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        _static.Add(new StaticBatch { Mesh = Upload(g, colors), Bounds = new BoundingBox(min, max), Band = band, Closed = g.Closed, Cover = band == 0 ? CoverSet.From(g) : null });
        g.Positions.Clear();
        g.Indices.Clear();
        colors.Clear();
    }
}
