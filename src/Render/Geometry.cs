using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Render;

/// <summary>
/// Triangle soup on the CPU, already in the window's right-handed frame (engine z mirrored) with
/// counter-clockwise front faces, ready to upload or to merge into a static batch.
/// </summary>
internal sealed class Geometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();
    /// <summary>Whether every face is known to face outward, so back faces may be culled.</summary>
    public bool Closed { get; init; }

    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The engine's model matrix turned into the window's frame (mirror, model, mirror).</summary>
    public static Matrix4x4 ToWindow(Matrix4x4 engineModel) => Mirror * engineModel * Mirror;

    public static Vector3 ToWindow(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Builds from an engine mesh: z mirrored; for convex primitives each face turned outward.</summary>
    public static Geometry FromEngine(Mesh mesh)
    {
        if (mesh.Kind != MeshKind.Custom) return Primitive(mesh.Kind);
        var g = new Geometry { Closed = false };
        foreach (var v in mesh.Vertices) g.Positions.Add(ToWindow(v));
        var colors = mesh.Colors;
        if (colors != null && colors.Length == mesh.Vertices.Length) g.Colors.AddRange(colors);
        var n = mesh.Indices.Length - mesh.Indices.Length % 3;
        for (var i = 0; i < n; i++)
        {
            var ix = mesh.Indices[i];
            if ((uint)ix >= (uint)mesh.Vertices.Length) return new Geometry(); // a broken mesh draws nothing rather than reading past its end
            g.Indices.Add(ix);
        }
        return g;
    }

    private static readonly Dictionary<MeshKind, Geometry> s_primitives = new();

    public static Geometry Primitive(MeshKind kind)
    {
        lock (s_primitives)
        {
            if (s_primitives.TryGetValue(kind, out var g)) return g;
            g = kind switch
            {
                MeshKind.Sphere => Lathe(Ring(0.5f, 7), 12),
                MeshKind.Cylinder => Lathe([new(0, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0, 0.5f)], 12),
                MeshKind.Capsule => Lathe(CapsuleProfile(), 12),
                MeshKind.Cone => Lathe([new(0, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)], 12),
                _ => Box(),
            };
            Orient(g);
            s_primitives[kind] = g;
            return g;
        }
    }

    private static Geometry Box()
    {
        var g = new Geometry { Closed = true };
        // Six faces of four corners each, so every face stays a clean flat quad.
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var b = g.Positions.Count;
            g.Positions.Add(c - u * 0.5f - v * 0.5f);
            g.Positions.Add(c + u * 0.5f - v * 0.5f);
            g.Positions.Add(c + u * 0.5f + v * 0.5f);
            g.Positions.Add(c - u * 0.5f + v * 0.5f);
            g.Indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return g;
    }

    private static List<Vector2> Ring(float r, int rings)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i <= rings; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / rings;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        pts[0] = new Vector2(0, -r);
        pts[^1] = new Vector2(0, r);
        return pts;
    }

    private static List<Vector2> CapsuleProfile()
    {
        // Height 2, diameter 1 along y: two half-spheres joined by a straight side.
        var pts = new List<Vector2>();
        for (var i = 0; i <= 3; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI / 2 * i / 3;
            pts.Add(new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f - 0.5f));
        }
        for (var i = 0; i <= 3; i++)
        {
            var a = MathF.PI / 2 * i / 3;
            pts.Add(new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f + 0.5f));
        }
        pts[0] = new Vector2(0, -1);
        pts[^1] = new Vector2(0, 1);
        return pts;
    }

    /// <summary>Turns a profile (radius, y) about the y axis; every segment becomes its own flat facets.</summary>
    private static Geometry Lathe(List<Vector2> profile, int slices)
    {
        var g = new Geometry { Closed = true };
        for (var s = 0; s < slices; s++)
        {
            var a0 = MathF.Tau * s / slices;
            var a1 = MathF.Tau * (s + 1) / slices;
            for (var i = 0; i + 1 < profile.Count; i++)
            {
                var p = profile[i];
                var q = profile[i + 1];
                var v00 = new Vector3(MathF.Cos(a0) * p.X, p.Y, MathF.Sin(a0) * p.X);
                var v01 = new Vector3(MathF.Cos(a1) * p.X, p.Y, MathF.Sin(a1) * p.X);
                var v10 = new Vector3(MathF.Cos(a0) * q.X, q.Y, MathF.Sin(a0) * q.X);
                var v11 = new Vector3(MathF.Cos(a1) * q.X, q.Y, MathF.Sin(a1) * q.X);
                if (p.X > 1e-5f) AddTri(g, v00, v01, v11);
                if (q.X > 1e-5f) AddTri(g, v00, v11, v10);
            }
        }
        return g;
    }

    private static void AddTri(Geometry g, Vector3 a, Vector3 b, Vector3 c)
    {
        var i = g.Positions.Count;
        g.Positions.Add(a);
        g.Positions.Add(b);
        g.Positions.Add(c);
        g.Indices.AddRange([i, i + 1, i + 2]);
    }

    /// <summary>Convex shapes about the origin: make each triangle counter-clockwise seen from outside.</summary>
    private static void Orient(Geometry g)
    {
        for (var i = 0; i < g.Indices.Count; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var c = g.Positions[g.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3) < 0) (g.Indices[i + 1], g.Indices[i + 2]) = (g.Indices[i + 2], g.Indices[i + 1]);
        }
    }
}
