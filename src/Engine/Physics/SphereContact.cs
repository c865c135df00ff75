using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine;

/// <summary>
/// A ball against a fixed triangle (a wheel on the track, above all), measured exactly: the triangle's nearest
/// point to the ball's centre. The library's general penetration solve finds the same contact within its
/// tolerance, at many times the cost, and a ball's contact is always that one point.
/// </summary>
internal static class SphereContact
{
    /// <summary>Below this distance from the triangle the centre gives no direction: the general solve decides.</summary>
    private const float Degenerate = 1e-5f;

    /// <summary>
    /// The contact of a ball with a fixed triangle, for the pair in the library's order (<paramref name="first"/>
    /// has the lower shape id): a point on each shape, the normal from the first toward the second, and the depth.
    /// True when they touch, false when they are apart, and null when this is no such pair (or the ball's centre
    /// lies on the triangle, where only the general solve can tell which side it came from).
    /// </summary>
    public static bool? Measure(RigidBodyShape first, RigidBodyShape second, out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        pointA = pointB = normal = default;
        penetration = 0;
        SphereShape sphere;
        TriangleShape triangle;
        bool sphereFirst;
        switch (first, second)
        {
            case (SphereShape s, TriangleShape t):
                (sphere, triangle, sphereFirst) = (s, t, true);
                break;
            case (TriangleShape t, SphereShape s):
                (sphere, triangle, sphereFirst) = (s, t, false);
                break;
            default:
                return null;
        }
        if (triangle.RigidBody.MotionType != MotionType.Static) return null;
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 centre = sphere.RigidBody.Position;
        var nearest = PairPretest.ClosestOnTriangle(centre, ja, jb, jc);
        var away = centre - nearest;
        var distance = away.Length();
        if (!(distance >= Degenerate)) return null;
        if (distance >= sphere.Radius) return false;
        // From the triangle toward the ball's centre.
        var up = away / distance;
        var deepest = centre - up * sphere.Radius;
        penetration = sphere.Radius - distance;
        if (sphereFirst)
        {
            pointA = deepest;
            pointB = nearest;
            normal = -up;
        }
        else
        {
            pointA = nearest;
            pointB = deepest;
            normal = up;
        }
        return true;
    }

    /// <summary>
    /// The library's edge filter for a ball's exact contact with a fixed triangle of a mesh, by its own rules and
    /// settings: a contact into the triangle's back face goes; one within <c>EdgeThreshold</c> of an edge shared
    /// with a neighbour keeps its normal only inside the crease between the two faces (else it takes the nearer
    /// face's normal, with no depth of its own). The library's filter first solves such a contact again for a
    /// sharper point; this one is exact already. False when the contact goes.
    /// </summary>
    public static bool FilterEdges(TriangleEdgeCollisionFilter rules, RigidBodyShape first, RigidBodyShape second, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var triangleFirst = first is TriangleShape;
        var shape = (TriangleShape)(triangleFirst ? first : second);
        var cos = MathF.Cos(rules.AngleThreshold.Radian);
        ref readonly var face = ref shape.Mesh.Indices[shape.Index];
        var turn = shape.RigidBody.Orientation;
        Vector3 faceNormal = JVector.Transform(face.Normal, turn);
        // Normals as the library's filter reads them: seen from the pair's second shape when the triangle is that one.
        if (!triangleFirst) faceNormal = -faceNormal;
        Vector3 n = normal;
        if (Vector3.Dot(n, faceNormal) < -cos) return false;
        shape.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        Vector3 onTriangle = triangleFirst ? pointA : pointB;
        var plane = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var p = onTriangle - Vector3.Dot(onTriangle - a, plane) * plane;
        var toAb = OffLine(p, a, b - a);
        var toAc = OffLine(p, a, c - a);
        var toBc = OffLine(p, b, c - b);
        var threshold = rules.EdgeThreshold;
        if (MathF.Min(MathF.Min(toAb, toAc), toBc) > threshold * threshold) return true;
        var neighbour = toAb < toAc && toAb < toBc ? face.NeighborC : toAc < toBc ? face.NeighborB : face.NeighborA;
        if (neighbour == -1) return true;
        Vector3 otherNormal = JVector.Transform(shape.Mesh.Indices[neighbour].Normal, turn);
        if (!triangleFirst) otherNormal = -otherNormal;
        if (Vector3.Dot(faceNormal, otherNormal) <= cos)
        {
            // A crease: the contact's normal stands if it lies between the two faces' normals.
            var axis = Vector3.Cross(otherNormal, faceNormal);
            var across = n - Vector3.Dot(axis, n) / axis.LengthSquared() * axis;
            if (across.LengthSquared() < rules.ProjectionThreshold * rules.ProjectionThreshold) return false;
            // An exact normal along one of the faces' own lies on the crease's rim, and that counts as inside.
            const float Rim = 1e-5f;
            if (Vector3.Dot(Vector3.Cross(across, otherNormal), axis) <= Rim && Vector3.Dot(Vector3.Cross(across, faceNormal), axis) >= -Rim) return true;
        }
        // Flat across the edge, or outside the crease: the nearer face's normal, touching without depth.
        var middle = 0.5f * (pointA + pointB);
        penetration = 0;
        pointA = pointB = middle;
        normal = Vector3.Dot(n, otherNormal) > Vector3.Dot(n, faceNormal) ? otherNormal : faceNormal;
        return true;

        static float OffLine(Vector3 p, Vector3 origin, Vector3 along)
        {
            var v = p - origin;
            return (v - Vector3.Dot(v, along) * along * (1f / along.LengthSquared())).LengthSquared();
        }
    }
}
