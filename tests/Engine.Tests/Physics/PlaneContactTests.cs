using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine.Tests.Physics;

/// <summary>
/// A wheel held in the x-y plane (depth position and x, y rotation locked, as the bike's parts are) rolling on a
/// floor, with the floor contact's normal given a depth component as the collision code sometimes leaves it. One
/// that small once made the friction along the depth axis divide by zero, and the whole island went non-finite
/// (a nose stand on the front wheel after a burst of presses did it). Whatever the component, the wheel rolls on.
/// </summary>
public class PlaneContactTests
{
    /// <summary>Stands in for the collision code: every contact normal leaves it with this depth component.</summary>
    private sealed class DepthNoise(float z) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            normal.Z = z;
            return true;
        }
    }

    private static (Vector3 Velocity, int Errors) Roll(float? depth)
    {
        var p = new PhysicsScene();
        p.Ground();
        if (depth is float z) p.World.InnerContactFilter = new DepthNoise(z);
        var (_, wheel) = p.Ball(new Vector3(0, 0.34f, 0), radius: 0.34f, mass: 5f);
        wheel.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        for (var s = 0; s < 250; s++)
        {
            // Driven for two seconds, then left to roll.
            if (s < 100) wheel.AddTorque(new Vector3(0, 0, 5f));
            p.Steps(1);
        }
        return (wheel.Velocity, p.Host.Debug.Lines.Count(l => l.IsError));
    }

    [Theory]
    [InlineData(1e-22f)]
    [InlineData(-1e-22f)]
    [InlineData(3e-20f)]
    [InlineData(0f)]
    [InlineData(1e-10f)]
    public void A_wheel_in_the_plane_rolls_on_whatever_depth_its_contact_normal_has(float depth)
    {
        var clean = Roll(null);
        var (velocity, errors) = Roll(depth);
        Assert.Equal(0, errors);
        Assert.True(clean.Velocity.X < -1f, $"the driven wheel rolled at {clean.Velocity}");
        Assert.Equal(clean.Velocity.X, velocity.X, 3);
        Assert.Equal(0f, velocity.Z);
    }
}
