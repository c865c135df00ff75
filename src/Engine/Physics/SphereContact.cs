using System.Numerics;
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
}
