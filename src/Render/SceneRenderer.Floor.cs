using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

// The near ground's floor on screen: far scenery wholly behind the ground is cut off where the ground hides it.
internal sealed unsafe partial class SceneRenderer
{
    // The near ground's coverage floor, per vertical strip of the screen.
    private const int FloorStrips = 8;
    // Triangles smaller than this (m²) hardly cover anything; leaving them out keeps the floor cheap.
    private const float MinCoverArea = 0.02f;
    private readonly OcclusionFloor _floor = new();
    private readonly int[] _floors = new int[FloorStrips];

    /// <summary>A near batch's covering triangles, ordered by their left edge so a frame looks at its own stretch only.</summary>
    private sealed class CoverSet
    {
        public Vector3[] Corners = [];
        public float[] Left = [];
        /// <summary>The widest triangle, for finding every one that reaches into a stretch from its left.</summary>
        public float Widest;

        public static CoverSet From(Geometry g)
        {
            var tris = new List<(float Left, Vector3 A, Vector3 B, Vector3 C)>();
            var widest = 0f;
            for (var i = 0; i + 2 < g.Indices.Count; i += 3)
            {
                var a = g.Positions[g.Indices[i]];
                var b = g.Positions[g.Indices[i + 1]];
                var c = g.Positions[g.Indices[i + 2]];
                if (Vector3.Cross(b - a, c - a).Length() * 0.5f < MinCoverArea) continue;
                var left = MathF.Min(a.X, MathF.Min(b.X, c.X));
                widest = MathF.Max(widest, MathF.Max(a.X, MathF.Max(b.X, c.X)) - left);
                tris.Add((left, a, b, c));
            }
            tris.Sort((x, y) => x.Left.CompareTo(y.Left));
            var set = new CoverSet { Corners = new Vector3[tris.Count * 3], Left = new float[tris.Count], Widest = widest };
            for (var i = 0; i < tris.Count; i++)
            {
                set.Left[i] = tris[i].Left;
                set.Corners[i * 3] = tris[i].A;
                set.Corners[i * 3 + 1] = tris[i].B;
                set.Corners[i * 3 + 2] = tris[i].C;
            }
            return set;
        }

        /// <summary>The first triangle that may reach <paramref name="x"/> or beyond.</summary>
        public int FirstFrom(float x)
        {
            var i = Array.BinarySearch(Left, x - Widest);
            return i < 0 ? ~i : i;
        }
    }

    /// <summary>
    /// Marks the far batches that lie wholly behind the near ground and finds the ground's floor on screen.
    /// False when nothing can be cut this frame.
    /// </summary>
    private bool FindFloor(Camera3D camera, Matrix4x4 viewProj, int width, int height, float fov, float near)
    {
        var eye = camera.Position;
        var fwd = Vector3.Normalize(camera.Target - camera.Position);
        // The near ground's farthest point along the view: scenery wholly beyond it is behind the ground
        // wherever the ground covers the screen, since depth only grows along a line of sight.
        var nearFar = float.MinValue;
        var anyNear = false;
        foreach (var b in _drawOrder)
        {
            b.BehindGround = false;
            if (b.Band != 0 || b.Cover == null || b.Cover.Left.Length == 0) continue;
            anyNear = true;
            nearFar = MathF.Max(nearFar, Depth(b.Bounds, eye, fwd, farthest: true));
        }
        if (!anyNear || nearFar <= 0) return false;
        var anyFar = false;
        foreach (var b in _drawOrder)
        {
            if (b.Band == 0 || Depth(b.Bounds, eye, fwd, farthest: false) < nearFar) continue;
            b.BehindGround = true;
            anyFar = true;
        }
        if (!anyFar) return false;

        // Only the stretch of ground the view takes in, out to the near band's far edge, can cover the screen.
        var (fromX, toX) = ViewStretch(camera, fwd, fov, width / (float)Math.Max(1, height), near, nearFar);
        _floor.Clear();
        foreach (var b in _drawOrder)
        {
            if (b.Band != 0 || b.Cover is not { } set) continue;
            var cover = set.Corners;
            for (var t = set.FirstFrom(fromX); t < set.Left.Length && set.Left[t] <= toX; t++)
            {
                var i = t * 3;
                if (!ToScreen(cover[i], viewProj, width, height, near, out var p) ||
                    !ToScreen(cover[i + 1], viewProj, width, height, near, out var q) ||
                    !ToScreen(cover[i + 2], viewProj, width, height, near, out var r)) continue;
                // A closed mesh's back faces lie behind its front faces: they add no cover.
                if (b.Closed && (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X) > 0) continue;
                _floor.Add(p, q, r);
            }
        }
        _floor.Compute(width, height, _floors);
        foreach (var f in _floors)
        {
            if (f < height) return true;
        }
        return false;
    }

    /// <summary>Draws a far batch cut off at the highest floor of the strips it spans, where the ground hides the rest.</summary>
    private void DrawAboveFloor(StaticBatch b, Matrix4x4 viewProj, int width, int height)
    {
        var (minX, maxX) = ScreenSpan(b.Bounds, viewProj, width);
        var floor = 0;
        for (var s = 0; s < FloorStrips; s++)
        {
            var x0 = width * s / FloorStrips;
            var x1 = width * (s + 1) / FloorStrips;
            if (x1 > minX && x0 < maxX) floor = Math.Max(floor, _floors[s]);
        }
        if (floor <= 0) return;
        if (floor >= height)
        {
            DrawMesh(b.Mesh, _material, Matrix4x4.Identity);
            DrawCalls++;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The scissor box counts rows up from the bottom edge.
        Rlgl.Scissor(0, height - floor, width, floor);
        DrawMesh(b.Mesh, _material, Matrix4x4.Identity);
        DrawCalls++;
        Rlgl.DisableScissorTest();
    }

    /// <summary>The x range of the part of the view between two depths.</summary>
    private static (float From, float To) ViewStretch(Camera3D camera, Vector3 fwd, float fov, float aspect, float near, float far)
    {
        var right = Vector3.Normalize(Vector3.Cross(fwd, camera.Up));
        var up = Vector3.Cross(right, fwd);
        var ty = MathF.Tan(fov * MathF.PI / 360f);
        var tx = ty * aspect;
        var from = float.MaxValue;
        var to = float.MinValue;
        foreach (var d in (ReadOnlySpan<float>)[near, far])
        {
            for (var i = 0; i < 4; i++)
            {
                var p = camera.Position + fwd * d + right * (d * tx * ((i & 1) != 0 ? 1 : -1)) + up * (d * ty * ((i & 2) != 0 ? 1 : -1));
                from = MathF.Min(from, p.X);
                to = MathF.Max(to, p.X);
            }
        }
        return (from, to);
    }

    private static float Depth(BoundingBox b, Vector3 eye, Vector3 fwd, bool farthest)
    {
        var d = farthest ? float.MinValue : float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var p = Corner(b, i);
            var v = Vector3.Dot(p - eye, fwd);
            d = farthest ? MathF.Max(d, v) : MathF.Min(d, v);
        }
        return d;
    }

    private static bool ToScreen(Vector3 p, Matrix4x4 viewProj, int width, int height, float near, out Vector2 s)
    {
        var c = Vector4.Transform(new Vector4(p, 1), viewProj);
        // Nearer than the near plane a triangle is clipped, not drawn; such a triangle is left out of the cover.
        if (c.W < near)
        {
            s = default;
            return false;
        }
        s = new Vector2((c.X / c.W + 1) * 0.5f * width, (1 - c.Y / c.W) * 0.5f * height);
        return true;
    }

    /// <summary>The columns a box covers on screen, or the whole width when part of it is behind the eye.</summary>
    private static (float Min, float Max) ScreenSpan(BoundingBox b, Matrix4x4 viewProj, int width)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            if (!ToScreen(Corner(b, i), viewProj, width, 1, 1e-3f, out var s)) return (0, width);
            min = MathF.Min(min, s.X);
            max = MathF.Max(max, s.X);
        }
        return (min, max);
    }

    /// <summary>Corner <paramref name="i"/> (0 to 7) of a box: bit 0 picks x, bit 1 y, bit 2 z.</summary>
    private static Vector3 Corner(BoundingBox b, int i) =>
        new((i & 1) != 0 ? b.Max.X : b.Min.X, (i & 2) != 0 ? b.Max.Y : b.Min.Y, (i & 4) != 0 ? b.Max.Z : b.Min.Z);

    private static bool Visible(BoundingBox b, Matrix4x4 viewProj)
    {
        // Outside when all eight corners lie beyond the same clip plane.
        int outL = 0, outR = 0, outB = 0, outT = 0, outN = 0;
        for (var i = 0; i < 8; i++)
        {
            var p = Corner(b, i);
            var c = Vector4.Transform(new Vector4(p, 1), viewProj);
            if (c.X < -c.W) outL++;
            if (c.X > c.W) outR++;
            if (c.Y < -c.W) outB++;
            if (c.Y > c.W) outT++;
            if (c.W < 0) outN++;
        }
        return outL < 8 && outR < 8 && outB < 8 && outT < 8 && outN < 8;
    }
}
