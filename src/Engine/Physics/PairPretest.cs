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
    public static bool Apart(RigidBodyShape a, in JBoundingBox ba, RigidBodyShape b, in JBoundingBox bb)
    {
        if (ba.Min.X - bb.Max.X > Margin || bb.Min.X - ba.Max.X > Margin
            || ba.Min.Y - bb.Max.Y > Margin || bb.Min.Y - ba.Max.Y > Margin
            || ba.Min.Z - bb.Max.Z > Margin || bb.Min.Z - ba.Max.Z > Margin)
        {
            return true;
        }
        if (a is TriangleShape ta) return OffPlane(ta, b, bb);
        if (b is TriangleShape tb) return OffPlane(tb, a, ba);
        return false;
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
