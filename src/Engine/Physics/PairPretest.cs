using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine;

/// <summary>
/// Cheap answers for pairs the collision code would test in full every step although the answer is plain:
/// shapes whose bounds lie apart (a wheel above the track's next triangles), and a trigger box that holds the
/// other shape whole (the bike standing in the finish area). Only answers far from the boundary are given
/// (<see cref="Margin"/>), so the collision code would have said the same; anything closer is tested in full.
/// </summary>
internal static class PairPretest
{
    /// <summary>How clearly apart, or inside, a pair must be for the answer to stand without the full test.</summary>
    public const float Margin = 0.02f;

    /// <summary>The shape's bounds at its body's current pose (as the collision code sees it this step).</summary>
    public static void Bounds(RigidBodyShape s, out JBoundingBox box)
    {
        var body = s.RigidBody;
        var q = body.Orientation;
        var p = body.Position;
        s.CalculateBoundingBox(q, p, out box);
    }

    /// <summary>Whether the two shapes are certainly more than <see cref="Margin"/> apart.</summary>
    public static bool Apart(RigidBodyShape a, in JBoundingBox ba, RigidBodyShape b, in JBoundingBox bb) =>
        BoundsApart(ba, bb) || ShapesApart(a, ba, b, bb);

    /// <summary>Whether two bounding boxes lie more than <see cref="Margin"/> apart.</summary>
    public static bool BoundsApart(in JBoundingBox ba, in JBoundingBox bb) =>
        ba.Min.X - bb.Max.X > Margin || bb.Min.X - ba.Max.X > Margin
        || ba.Min.Y - bb.Max.Y > Margin || bb.Min.Y - ba.Max.Y > Margin
        || ba.Min.Z - bb.Max.Z > Margin || bb.Min.Z - ba.Max.Z > Margin;

    /// <summary>Whether the shapes themselves, bounds aside, are certainly more than <see cref="Margin"/> apart.</summary>
    public static bool ShapesApart(RigidBodyShape a, in JBoundingBox ba, RigidBodyShape b, in JBoundingBox bb)
    {
        if (a is TriangleShape ta) return OffPlane(ta, b, bb) || OffTriangle(ta, b);
        if (b is TriangleShape tb) return OffPlane(tb, a, ba) || OffTriangle(tb, a);
        return (a, b) switch
        {
            (SphereShape sa, SphereShape sb) => Vector3.Distance(Centre(sa), Centre(sb)) - sa.Radius - sb.Radius > Margin,
            (SphereShape sa, BoxShape xb) => SphereOffBox(sa, xb),
            (BoxShape xa, SphereShape sb) => SphereOffBox(sb, xa),
            _ => false,
        };
    }

    private static Vector3 Centre(RigidBodyShape s) => s.RigidBody.Position;

    /// <summary>
    /// A ball beside a triangle whose plane runs on under it (a mesh's next triangle along): the bounds overlap and
    /// the plane test cannot tell, but the triangle itself is clear of the ball. (A box's separating axes cost more
    /// than the collision tests they spare.)
    /// </summary>
    private static bool OffTriangle(TriangleShape t, RigidBodyShape other)
    {
        if (other is not SphereShape sphere) return false;
        t.GetWorldVertices(out var a, out var b, out var c);
        var centre = Centre(sphere);
        return Vector3.Distance(centre, ClosestOnTriangle(centre, a, b, c)) - sphere.Radius > Margin;
    }

    /// <summary>The point of triangle abc nearest to p (by the triangle's feature regions: vertex, edge or face).</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + d1 / (d1 - d3) * ab;
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + d2 / (d2 - d6) * ac;
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (d4 - d3) / (d4 - d3 + (d5 - d6)) * (c - b);
        // A degenerate triangle gives NaN here, and NaN is never called apart.
        var denom = 1 / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    private static Matrix4x4 Axes(RigidBodyShape s) => Matrix4x4.CreateFromQuaternion(s.RigidBody.Orientation);

    private static bool SphereOffBox(SphereShape sphere, BoxShape box)
    {
        var axes = Axes(box);
        var offset = Centre(sphere) - Centre(box);
        var half = box.Size * 0.5f;
        // The sphere's centre in the box's frame, clamped into the box: the nearest point of the box.
        var local = new Vector3(
            Vector3.Dot(offset, new Vector3(axes.M11, axes.M12, axes.M13)),
            Vector3.Dot(offset, new Vector3(axes.M21, axes.M22, axes.M23)),
            Vector3.Dot(offset, new Vector3(axes.M31, axes.M32, axes.M33)));
        var nearest = Vector3.Clamp(local, -half, half);
        return Vector3.Distance(local, nearest) - sphere.Radius > Margin;
    }

    /// <summary>A triangle against a shape wholly on one side of the triangle's plane, clear of it.</summary>
    private static bool OffPlane(TriangleShape t, RigidBodyShape other, in JBoundingBox box)
    {
        t.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        if (!(len > 1e-12f)) return false;
        n /= len;
        Vector3 min = box.Min, max = box.Max;
        float distance, reach;
        if (other is SphereShape sphere)
        {
            distance = Vector3.Dot(((Vector3)sphere.RigidBody.Position) - a, n);
            reach = sphere.Radius;
        }
        else
        {
            var half = (max - min) * 0.5f;
            distance = Vector3.Dot((min + max) * 0.5f - a, n);
            reach = MathF.Abs(n.X) * half.X + MathF.Abs(n.Y) * half.Y + MathF.Abs(n.Z) * half.Z;
        }
        return MathF.Abs(distance) - reach > Margin;
    }

    /// <summary>Whether <paramref name="box"/> lies inside the trigger box <paramref name="trigger"/>, at least <see cref="Margin"/> from its faces.</summary>
    public static bool Inside(RigidBodyShape trigger, in JBoundingBox box)
    {
        Vector3 size;
        Vector3 centre = trigger.RigidBody.Position;
        Quaternion turn = trigger.RigidBody.Orientation;
        var axes = Matrix4x4.CreateFromQuaternion(turn);
        switch (trigger)
        {
            case BoxShape plain:
                size = plain.Size;
                break;
            case TransformedShape { OriginalShape: BoxShape inner } moved:
                size = inner.Size;
                var local = moved.Transformation;
                var shift = (Vector3)moved.Translation;
                centre += Vector3.Transform(shift, turn);
                // The shape's own turn, then the body's.
                axes = new Matrix4x4(
                    local.M11, local.M21, local.M31, 0,
                    local.M12, local.M22, local.M32, 0,
                    local.M13, local.M23, local.M33, 0,
                    0, 0, 0, 1) * axes;
                break;
            default:
                return false;
        }
        Vector3 min = box.Min, max = box.Max;
        var half = (max - min) * 0.5f;
        var offset = (min + max) * 0.5f - centre;
        return Within(new Vector3(axes.M11, axes.M12, axes.M13), size.X)
               && Within(new Vector3(axes.M21, axes.M22, axes.M23), size.Y)
               && Within(new Vector3(axes.M31, axes.M32, axes.M33), size.Z);

        bool Within(Vector3 axis, float extent)
        {
            var reach = MathF.Abs(axis.X) * half.X + MathF.Abs(axis.Y) * half.Y + MathF.Abs(axis.Z) * half.Z;
            return MathF.Abs(Vector3.Dot(offset, axis)) + reach < extent * 0.5f - Margin;
        }
    }
}
