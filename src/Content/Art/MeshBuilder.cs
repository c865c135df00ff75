/*
 * Turns triangles, boxes, rings, cones and lumpy balls into the vertex, index and colour arrays of
 * one mesh. The shape methods all end in Triangle, directly or through Quad, while Add copies in
 * another builder's lists. Each call appends to the same three lists and returns the builder, so
 * calls chain and shapes pile up until Build copies the lists out. Nothing is merged: overlapping
 * shapes keep their hidden faces.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Art;

/// <summary>
/// Builds low-poly custom meshes face by face. Faces are flat-shaded by the window, so every facet
/// keeps its own colour; sizes are metres in the mesh's own frame (x along the track, y up, z away).
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Runs in step with _c, one colour per vertex, and _i holds three indices into it per
    /// triangle, so an append must grow all three lists together.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // Read before the appends, so it is the index of the first new corner: with two triangles
        // stored it is 6, and the new indices are 6, 7 and 8.
        var n = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _i.Add(n); _i.Add(n + 1); _i.Add(n + 2);
        return this;
    }

    /// <summary>
    /// The corners must run round the edge, because the split is along a to c; four corners not in
    /// one plane fold along that diagonal.
    /// </summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        Triangle(a, b, c, color).Triangle(a, c, d, color);

    /// <summary>An axis-aligned box about <paramref name="center"/>, optionally turned about z by degrees.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, float rollDegrees = 0)
    {
        var h = size / 2;
        var rot = Matrix4x4.CreateRotationZ(rollDegrees * MathF.PI / 180f);
        // Takes corner signs of -1 or 1, scales them by the half size and turns them before adding
        // the centre, so a roll leaves the centre in place.
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rot);
        var shade = Shade(color, 0.9f);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), shade);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), shade);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), shade);
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), shade);
        return this;
    }

    /// <summary>A ring (tube section) about the z axis: outer and inner walls and both faces.</summary>
    public MeshBuilder Ring(Vector3 center, float outer, float inner, float width, int segments, Color color)
    {
        var hz = width / 2;
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            // The last segment ends at a full turn, where the first began, which closes the ring.
            var a1 = MathF.Tau * (s + 1) / segments;
            Vector3 P(float a, float r, float z) => center + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
            Quad(P(a0, outer, -hz), P(a1, outer, -hz), P(a1, outer, hz), P(a0, outer, hz), color);
            Quad(P(a0, inner, -hz), P(a0, inner, hz), P(a1, inner, hz), P(a1, inner, -hz), Shade(color, 0.8f));
            Quad(P(a0, inner, -hz), P(a1, inner, -hz), P(a1, outer, -hz), P(a0, outer, -hz), Shade(color, 0.92f));
            Quad(P(a0, inner, hz), P(a0, outer, hz), P(a1, outer, hz), P(a1, inner, hz), Shade(color, 0.92f));
        }
        return this;
    }

    /// <summary>A cone or frustum standing on y: radius r0 at y0 up to r1 at y1.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float r0, float r1, float height, int segments, Color color, float twist = 0)
    {
        for (var s = 0; s < segments; s++)
        {
            // The twist is added to both angles at both heights, so it turns the whole shape and
            // does not spiral the wall.
            var a0 = MathF.Tau * s / segments + twist;
            var a1 = MathF.Tau * (s + 1) / segments + twist;
            Vector3 P(float a, float r, float y) => baseCenter + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            var c = Shade(color, 0.92f + 0.08f * MathF.Cos(a0));
            // A top radius of about zero would make one triangle of the quad collapse, so the wall
            // becomes a single triangle to the tip and the top cap is left out.
            if (r1 > 1e-4f) Quad(P(a0, r0, 0), P(a0, r1, height), P(a1, r1, height), P(a1, r0, 0), c);
            else Triangle(P(a0, r0, 0), P(a0, 0, height), P(a1, r0, 0), c);
            Triangle(P(a0, r0, 0), P(a1, r0, 0), baseCenter, Shade(color, 0.7f));
            if (r1 > 1e-4f) Triangle(P(a0, r1, height), baseCenter + new Vector3(0, height, 0), P(a1, r1, height), color);
        }
        return this;
    }

    /// <summary>A lumpy ball: an octahedron split twice, its points pushed in and out by the seed.</summary>
    public MeshBuilder Blob(Vector3 center, Vector3 radii, Color color, ulong seed, float roughness = 0.18f)
    {
        var rng = new DeterministicRandom(seed);
        var tris = new List<(Vector3, Vector3, Vector3)>
        {
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX),
            (Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ), (Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };
        for (var k = 0; k < 2; k++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>();
            foreach (var (a, b, c) in tris)
            {
                // Normalizing puts each midpoint back on the unit sphere; the two passes take 8
                // triangles to 32, then 128.
                var ab = Vector3.Normalize(a + b);
                var bc = Vector3.Normalize(b + c);
                var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca)); next.Add((ab, b, bc)); next.Add((ca, bc, c)); next.Add((ab, bc, ca));
            }
            tris = next;
        }
        var bumps = new Dictionary<Vector3, float>();
        float Bump(Vector3 p)
        {
            // Triangles that meet at a point compute it separately, so rounding gives them one key
            // and one bump; with separate bumps the surface would crack open. Bumps are drawn in
            // the order points are first met, so reordering the triangles changes the shape a seed
            // gives. A draw of 0.75 at roughness 0.18 gives 1.09.
            var key = new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
            if (!bumps.TryGetValue(key, out var f)) bumps[key] = f = 1 + (rng.NextFloat() * 2 - 1) * roughness;
            return f;
        }
        foreach (var (a, b, c) in tris)
        {
            Vector3 P(Vector3 d) => center + d * radii * Bump(d);
            // Uses the directions before bumping: faces near the top approach full colour, those
            // near the bottom 0.8 of it.
            var tone = 0.9f + 0.1f * ((a.Y + b.Y + c.Y) / 3);
            Triangle(P(a), P(b), P(c), Shade(color, tone));
        }
        return this;
    }

    /// <summary>Appends another builder's faces moved by a matrix.</summary>
    public MeshBuilder Add(MeshBuilder other, Matrix4x4 transform)
    {
        // The offset must be taken before the vertices are appended: after 30 existing vertices,
        // the other builder's index 4 becomes 34.
        var n = _v.Count;
        foreach (var v in other._v) _v.Add(Vector3.Transform(v, transform));
        _c.AddRange(other._c);
        foreach (var i in other._i) _i.Add(n + i);
        return this;
    }

    /// <summary>
    /// The arrays are copies, so faces added later do not reach a mesh already built.
    /// </summary>
    public Mesh Build() => new() { Kind = MeshKind.Custom, Vertices = _v.ToArray(), Indices = _i.ToArray(), Colors = _c.ToArray() };

    /// <summary>
    /// Factors above 1 lighten, with each channel stopping at 1 (0.9 times 1.2 gives 1); alpha is
    /// kept.
    /// </summary>
    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);
}
