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

    /// <summary>A static piece as the frame it was taken in left it: what to merge and where.</summary>
    private readonly record struct StaticPiece(Engine.Mesh Mesh, Matrix4x4 Model, Vector3 Position, EColor Color, float Emission);

    /// <summary>A merged batch before upload: window-space triangles, laid out for upload, and where they stand.</summary>
    private sealed record MergedBatch(Geometry Geometry, FlatMesh? Flat, int Band, BoundingBox Bounds, CoverSet? Cover);

    // How long the last merge on a worker took (read once its task is done).
    private double _workerMergeMs;

    // The merge of a scene's static pieces begun on a worker when the scene was loaded, and what it was begun from.
    private (Scene Scene, List<StaticPiece> Pieces, Task<List<MergedBatch>> Work)? _merging;

    /// <summary>
    /// Begins merging a freshly loaded scene's static pieces on a worker, so its first frame (which also runs every
    /// new object's first update) only uploads them. The pieces are read here, on the game's thread; if by the first
    /// frame any of them has been shown, hidden, moved or recoloured, that frame merges again from what it finds.
    /// </summary>
    public void PrepareStatic(Scene scene)
    {
        var pieces = TakeStatic(scene);
        _merging = (scene, pieces, Task.Run(() =>
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            var merged = Merge(pieces);
            _workerMergeMs = Ms(start, System.Diagnostics.Stopwatch.GetTimestamp());
            return merged;
        }));
    }

    /// <summary>
    /// Merges a few stand-in pieces once, on the calling thread, so that a level's first merge (on a worker while its
    /// first update runs) finds its code compiled and does not keep the level's first frame waiting for it.
    /// </summary>
    public static void WarmUpMerge()
    {
        var box = Engine.Mesh.Box;
        var open = new Engine.Mesh { Kind = MeshKind.Custom, Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };
        List<StaticPiece> pieces =
        [
            new(box, Matrix4x4.Identity, Vector3.Zero, EColor.White, 0),
            new(open, Matrix4x4.Identity, new Vector3(1, 0, 20), EColor.White, 0.5f),
        ];
        _ = Merge(pieces);
    }

    private static long StaticKey(Scene scene)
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
        return key * 31 + count;
    }

    private static List<StaticPiece> TakeStatic(Scene scene)
    {
        var pieces = new List<StaticPiece>();
        var list = scene.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer { Static: true } mr || !mr.IsActiveAndEnabled) continue;
            var mat = mr.Material;
            pieces.Add(new StaticPiece(mr.Mesh, Geometry.ToWindow(mr.LocalMatrix * mr.Transform.LocalToWorld), mr.Transform.Position, mat.Color, mat.Emission));
        }
        return pieces;
    }

    /// <summary>What the last frame that changed the static batches spent on them, and in which frame.</summary>
    public StaticLoadTimes LastStaticLoad { get; private set; }

    private void EnsureStatic(Scene scene)
    {
        var key = StaticKey(scene);
        if (scene == _staticScene && key == _staticKey) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var pieces = TakeStatic(scene);
        var prepared = _merging is { } m && m.Scene == scene && m.Pieces.SequenceEqual(pieces);
        var merged = prepared ? _merging!.Value.Work.GetAwaiter().GetResult() : Merge(pieces);
        var mergedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _merging = null;
        foreach (var b in _static) UnloadMesh(b.Mesh);
        _static.Clear();
        _staticScene = scene;
        _staticKey = key;
        var triangles = 0;
        foreach (var b in merged)
        {
            _static.Add(new StaticBatch { Mesh = Upload(b.Flat), Bounds = b.Bounds, Band = b.Band, Closed = b.Geometry.Closed, Cover = b.Cover });
            triangles += b.Geometry.Indices.Count / 3;
        }
        var end = System.Diagnostics.Stopwatch.GetTimestamp();
        LastStaticLoad = new StaticLoadTimes(_frame, prepared, Ms(start, mergedAt), Ms(mergedAt, end), merged.Count, triangles, prepared ? _workerMergeMs : 0);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Merges pieces into batches; touches nothing of the scene, so it may run on any thread.</summary>
    private static List<MergedBatch> Merge(List<StaticPiece> pieces)
    {
        // Merged by stretch of track, depth band, and whether back faces may be culled: open meshes are drawn
        // once with culling off rather than twice (once per winding) with it on.
        var groups = new SortedDictionary<(int Chunk, int Band, bool Closed), List<(StaticPiece P, Geometry G)>>();
        // Scenery repeats a few meshes many times over; each is turned into window geometry once.
        var shared = new Dictionary<Engine.Mesh, Geometry>(ReferenceEqualityComparer.Instance);
        foreach (var piece in pieces)
        {
            var pos = piece.Position;
            var cx = (int)MathF.Floor(pos.X / ChunkWidth);
            var band = 0;
            while (band < s_bandEdges.Length && pos.Z >= s_bandEdges[band]) band++;
            Geometry src;
            if (piece.Mesh.Kind != MeshKind.Custom) src = Geometry.Primitive(piece.Mesh.Kind);
            else if (!shared.TryGetValue(piece.Mesh, out src!)) shared[piece.Mesh] = src = Geometry.FromEngine(piece.Mesh);
            var group = (cx, band, src.Closed);
            if (!groups.TryGetValue(group, out var l)) groups[group] = l = new();
            l.Add((piece, src));
        }
        var merged = new List<MergedBatch>();
        foreach (var ((_, band, closed), l) in groups)
        {
            // Near the camera first, so the depth test turns away most of what lies behind.
            l.Sort((a, b) => a.P.Position.Z.CompareTo(b.P.Position.Z));
            var g = new Geometry { Closed = closed };
            var colors = new List<RColor>();
            foreach (var (piece, src) in l)
            {
                if (g.Indices.Count + src.Indices.Count > MaxBatchVertices * 3)
                {
                    Cut(merged, g, colors, band);
                    g = new Geometry { Closed = closed };
                    colors = new List<RColor>();
                }
                Append(g, colors, src, piece);
            }
            Cut(merged, g, colors, band);
        }
        return merged;
    }

    private static void Append(Geometry g, List<RColor> colors, Geometry src, StaticPiece piece)
    {
        var model = piece.Model;
        var flip = model.GetDeterminant() < 0;
        var baseIndex = g.Positions.Count;
        var tint = piece.Color;
        for (var i = 0; i < src.Positions.Count; i++)
        {
            g.Positions.Add(Vector3.Transform(src.Positions[i], model));
            var c = src.Colors.Count == src.Positions.Count ? src.Colors[i] : EColor.White;
            // Emission rides in the alpha channel of merged vertices (the shader reads 1 - alpha).
            colors.Add(ToRl(new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, 1f - Math.Clamp(piece.Emission, 0, 1))));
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

    private static void Cut(List<MergedBatch> merged, Geometry g, List<RColor> colors, int band)
    {
        if (g.Indices.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        merged.Add(new MergedBatch(g, Flatten(g, colors), band, new BoundingBox(min, max), band == 0 ? CoverSet.From(g) : null));
    }
}

/// <summary>
/// One change of a scene's merged static batches: the frame it was drawn in, whether the merge begun at the load was
/// used, the milliseconds spent getting the merge (waiting for the worker, or merging there and then) and uploading,
/// and how long the worker's merge took.
/// </summary>
public readonly record struct StaticLoadTimes(long Frame, bool Prepared, double MergeMs, double UploadMs, int Batches, int Triangles, double WorkerMs);
