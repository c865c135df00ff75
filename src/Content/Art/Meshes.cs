using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Art;

/// <summary>The game's procedural models. Each call builds a fresh mesh; cache one per scene where it repeats.</summary>
public static class Meshes
{
    /// <summary>A spoked wheel about the z axis (the axle), centred on the origin: tyre, rim, spokes, hub.</summary>
    public static Mesh SpokedWheel(float radius = 0.36f, float tyreWidth = 0.14f, int spokes = 10, Color? tyre = null, Color? rim = null)
    {
        var t = tyre ?? Color.FromHex(0x26282b);
        var r = rim ?? Color.FromHex(0xc9ccd1);
        var b = new MeshBuilder();
        var tyreInner = radius * 0.78f;
        b.Ring(Vector3.Zero, radius, tyreInner, tyreWidth, 18, t);
        // Tread blocks so the tyre reads as knobbly from the side and shows it turning.
        for (var i = 0; i < 18; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / 18;
            var p = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (radius + 0.012f);
            b.Box(p, new Vector3(0.05f, 0.03f, tyreWidth * 0.9f), MeshBuilder.Shade(t, 1.2f), a * 180 / MathF.PI + 90);
        }
        b.Ring(Vector3.Zero, tyreInner, tyreInner * 0.9f, tyreWidth * 0.55f, 18, r);
        for (var i = 0; i < spokes; i++)
        {
            var a = MathF.Tau * i / spokes;
            var mid = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * tyreInner * 0.47f;
            b.Box(mid, new Vector3(tyreInner * 0.9f, 0.012f, 0.012f), r, a * 180 / MathF.PI);
        }
        b.Ring(Vector3.Zero, radius * 0.16f, radius * 0.05f, tyreWidth * 0.8f, 10, MeshBuilder.Shade(r, 0.7f));
        return b.Build();
    }

    /// <summary>A rider's helmet facing +x: a rounded shell, a dark visor and a peak.</summary>
    public static Mesh Helmet(Color shell, Color? visor = null)
    {
        var v = visor ?? Color.FromHex(0x1b2633);
        var b = new MeshBuilder();
        b.Blob(Vector3.Zero, new Vector3(0.15f, 0.14f, 0.13f), shell, 7, 0.03f);
        b.Box(new Vector3(0.11f, 0.0f, 0), new Vector3(0.07f, 0.07f, 0.2f), v);
        b.Box(new Vector3(0.13f, 0.09f, 0), new Vector3(0.12f, 0.018f, 0.16f), MeshBuilder.Shade(shell, 0.85f), -12);
        b.Box(new Vector3(0.12f, -0.09f, 0), new Vector3(0.06f, 0.06f, 0.1f), MeshBuilder.Shade(shell, 0.8f));
        return b.Build();
    }

    /// <summary>A lumpy rock sitting on y = 0, about <paramref name="size"/> metres across.</summary>
    public static Mesh Rock(ulong seed, float size, Color color)
    {
        var rng = new DeterministicRandom(seed);
        var radii = new Vector3(size * rng.Range(0.45f, 0.6f), size * rng.Range(0.3f, 0.45f), size * rng.Range(0.4f, 0.55f));
        return new MeshBuilder().Blob(new Vector3(0, radii.Y * 0.7f, 0), radii, color, seed, 0.22f).Build();
    }

    /// <summary>A pine: a trunk and three stacked cones, standing on y = 0.</summary>
    public static Mesh PineTree(float height, Color leaves, Color trunk)
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, height * 0.05f, height * 0.035f, height * 0.3f, 6, trunk);
        for (var i = 0; i < 3; i++)
        {
            var y = height * (0.2f + i * 0.22f);
            var r = height * (0.3f - i * 0.07f);
            b.Frustum(new Vector3(0, y, 0), r, 0, height * 0.42f, 7, MeshBuilder.Shade(leaves, 0.9f + i * 0.07f), i * 0.4f);
        }
        return b.Build();
    }

    /// <summary>A broadleaf tree: a trunk and a lumpy crown, standing on y = 0.</summary>
    public static Mesh RoundTree(float height, Color leaves, Color trunk, ulong seed)
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, height * 0.06f, height * 0.04f, height * 0.55f, 6, trunk);
        b.Blob(new Vector3(0, height * 0.68f, 0), new Vector3(height * 0.34f, height * 0.3f, height * 0.32f), leaves, seed, 0.2f);
        return b.Build();
    }

    /// <summary>A low bush on y = 0.</summary>
    public static Mesh Bush(float size, Color leaves, ulong seed) =>
        new MeshBuilder().Blob(new Vector3(0, size * 0.3f, 0), new Vector3(size * 0.55f, size * 0.4f, size * 0.45f), leaves, seed, 0.25f).Build();

    /// <summary>A cactus (desert): a column with two arms, on y = 0.</summary>
    public static Mesh Cactus(float height, Color color)
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, height * 0.09f, height * 0.08f, height, 7, color);
        b.Frustum(new Vector3(height * 0.05f, height * 0.45f, 0), height * 0.05f, height * 0.05f, height * 0.05f, 6, color);
        b.Frustum(new Vector3(height * 0.2f, height * 0.45f, 0), height * 0.055f, height * 0.045f, height * 0.3f, 6, color);
        b.Frustum(new Vector3(-height * 0.18f, height * 0.3f, 0), height * 0.05f, height * 0.04f, height * 0.25f, 6, color);
        b.Box(new Vector3(-height * 0.1f, height * 0.32f, 0), new Vector3(height * 0.16f, height * 0.08f, height * 0.08f), color);
        b.Box(new Vector3(height * 0.12f, height * 0.47f, 0), new Vector3(height * 0.16f, height * 0.08f, height * 0.08f), color);
        return b.Build();
    }

    /// <summary>A wooden crate of the given edge length centred on the origin.</summary>
    public static Mesh Crate(float size, Color wood)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(size), wood);
        var dark = MeshBuilder.Shade(wood, 0.7f);
        var e = size * 0.52f;
        foreach (var z in new[] { -e, e })
        {
            b.Box(new Vector3(0, 0, z), new Vector3(size * 1.02f, size * 0.14f, size * 0.04f), dark, 45);
            b.Box(new Vector3(0, size * 0.45f, z), new Vector3(size * 1.02f, size * 0.1f, size * 0.04f), dark);
            b.Box(new Vector3(0, -size * 0.45f, z), new Vector3(size * 1.02f, size * 0.1f, size * 0.04f), dark);
        }
        return b.Build();
    }

    /// <summary>
    /// A ground strip under a track profile: a grassy (or sandy) top band over an earth face, extruded
    /// from z = -depth/2 to +depth/2, down to <paramref name="bottom"/>. Profile points run along +x.
    /// </summary>
    public static Mesh GroundStrip(IReadOnlyList<Vector2> profile, float depth, float bottom, Color top, Color face)
    {
        var b = new MeshBuilder();
        var hz = depth / 2;
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            var p = profile[i];
            var q = profile[i + 1];
            var tone = i % 2 == 0 ? 1f : 0.95f;
            b.Quad(new(p.X, p.Y, -hz), new(p.X, p.Y, hz), new(q.X, q.Y, hz), new(q.X, q.Y, -hz), MeshBuilder.Shade(top, tone));
            var band = 0.35f;
            b.Quad(new(p.X, p.Y - band, -hz), new(p.X, p.Y, -hz), new(q.X, q.Y, -hz), new(q.X, q.Y - band, -hz), MeshBuilder.Shade(top, 0.85f));
            b.Quad(new(p.X, bottom, -hz), new(p.X, p.Y - band, -hz), new(q.X, q.Y - band, -hz), new(q.X, bottom, -hz), MeshBuilder.Shade(face, tone));
        }
        return b.Build();
    }
}
