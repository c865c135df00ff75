using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine.Tests.Physics;

/// <summary>
/// A ball against a fixed triangle is measured by our own code in place of the library's penetration solve, so it
/// must find the library's contact: the same touching or not, the same normal and depth, over many placements
/// near the triangle's face, edges and corners, with the pair in either order.
/// </summary>
public class SphereContactTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheContactIsTheLibrarysOwn(bool triangleFirst)
    {
        using var world = new World();
        var mesh = new TriangleMesh([new JVector(-2, 0, -1), new JVector(2, 0.5f, -1), new JVector(0, -0.3f, 2)], [0, 1, 2]);
        // Shapes take their ids as they are made, and the pair's order follows the ids.
        TriangleShape triangle;
        SphereShape ball;
        if (triangleFirst)
        {
            triangle = new TriangleShape(mesh, 0);
            ball = new SphereShape(0.34f);
        }
        else
        {
            ball = new SphereShape(0.34f);
            triangle = new TriangleShape(mesh, 0);
        }
        foreach (var s in triangleFirst ? new RigidBodyShape[] { triangle, ball } : [ball, triangle])
        {
            var body = world.CreateRigidBody();
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            if (s == triangle) body.MotionType = MotionType.Static;
        }
        var (first, second) = triangle.ShapeId < ball.ShapeId ? ((RigidBodyShape)triangle, (RigidBodyShape)ball) : (ball, triangle);
        Assert.Equal(triangleFirst, first == triangle);
        var rnd = new DeterministicRandom(11);
        int touching = 0, apart = 0, close = 0;
        JVector sphere(JVector pa, JVector pb) => triangleFirst ? pb : pa;
        for (var i = 0; i < 4000; i++)
        {
            ball.RigidBody.Position = new JVector(rnd.Range(-2.6f, 2.6f), rnd.Range(-0.8f, 0.9f), rnd.Range(-1.6f, 2.6f));
            var mine = SphereContact.Measure(first, second, out var pa, out var pb, out var n, out var depth);
            var theirs = NarrowPhase.MprEpa(first, second, first.RigidBody.Orientation, second.RigidBody.Orientation,
                first.RigidBody.Position, second.RigidBody.Position, out var la, out var lb, out var ln, out var ldepth);
            Assert.NotNull(mine);
            // Right at the surface either answer is fair: the library's solve has a tolerance of its own.
            if (theirs && ldepth < 1e-3f || !theirs && mine == true && depth < 1e-3f) continue;
            Assert.Equal(theirs, mine);
            if (mine == false)
            {
                apart++;
                continue;
            }
            touching++;
            // Each point lies on its own shape, the depth apart along the normal.
            Assert.True(MathF.Abs(Vector3.Distance(sphere(pa, pb), ball.RigidBody.Position) - ball.Radius) < 1e-4f, $"placement {i}: the ball's point is off its surface");
            Assert.True(MathF.Abs(Vector3.Dot(pb - pa, n) + depth) < 1e-4f, $"placement {i}: points {pa} and {pb}");
            // The library's solve is loose off edges and corners (a normal some degrees out, depth a millimetre
            // or two): the same side always, and its very contact nearly always.
            Assert.True(Vector3.Dot(n, ln) > 0, $"placement {i}: normal {n} against {ln}");
            if (Vector3.Dot(n, ln) > 0.999f && MathF.Abs(depth - ldepth) < 1e-3f) close++;
        }
        Assert.True(close > touching * 0.95, $"only {close} of {touching} contacts match the library's");
        Assert.True(touching > 300 && apart > 300, $"{touching} touching and {apart} apart placements");
    }

    [Fact]
    public void TheNearestPointIsNearerThanAnyOtherPointOfTheTriangle()
    {
        Vector3 a = new(-2, 0, -1), b = new(2, 0.5f, -1), c = new(0, -0.3f, 2);
        var rnd = new DeterministicRandom(5);
        for (var i = 0; i < 2000; i++)
        {
            var p = new Vector3(rnd.Range(-4f, 4f), rnd.Range(-2f, 2f), rnd.Range(-3f, 4f));
            var q = PairPretest.ClosestOnTriangle(p, a, b, c);
            var best = Vector3.Distance(p, q);
            for (var k = 0; k < 60; k++)
            {
                float u = rnd.Range(0f, 1f), v = rnd.Range(0f, 1f);
                if (u + v > 1) (u, v) = (1 - u, 1 - v);
                var on = a + u * (b - a) + v * (c - a);
                Assert.True(Vector3.Distance(p, on) >= best - 1e-5f, $"{p}: {on} is nearer than {q}");
            }
        }
    }

    /// <summary>
    /// Two triangles of one mesh meeting along x = 0: the edge filter's rules applied to our exact contact answer as
    /// the library's own filter does (which solves the contact again near an edge): the same contacts kept, the
    /// same faces' normals taken.
    /// </summary>
    [Theory]
    [InlineData("flat", 0f)]
    [InlineData("crest", -0.4f)]
    [InlineData("valley", 0.4f)]
    public void NearASharedEdgeTheContactIsFilteredAsTheLibraryFiltersIt(string name, float rise)
    {
        using var world = new World();
        var mesh = new TriangleMesh(
            [new JVector(-2, rise, -1), new JVector(0, 0, -1), new JVector(0, 0, 1), new JVector(2, rise, -1), new JVector(-2, rise, 1)],
            [0, 2, 1, 1, 2, 3, 0, 4, 2]);
        var shapes = TriangleShape.CreateAllShapes(mesh).ToArray();
        var ground = world.CreateRigidBody();
        foreach (var t in shapes) ground.AddShape(t, MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var ball = new SphereShape(0.34f);
        world.CreateRigidBody().AddShape(ball);
        var library = new TriangleEdgeCollisionFilter();
        var faceNormals = mesh.Indices.ToArray().Select(f => (Vector3)f.Normal).ToArray();
        var rnd = new DeterministicRandom(3);
        int kept = 0, snapped = 0;
        for (var i = 0; i < 3000; i++)
        {
            ball.RigidBody.Position = new JVector(rnd.Range(-0.5f, 0.5f), rnd.Range(-0.1f, 0.5f), rnd.Range(-0.5f, 0.5f));
            foreach (var triangle in shapes)
            {
                if (SphereContact.Measure(triangle, ball, out var pa, out var pb, out var n, out var depth) != true || depth < 1e-3f) continue;
                JVector la = pa, lb = pb, ln = n;
                var ldepth = depth;
                var theirs = library.Filter(triangle, ball, ref la, ref lb, ref ln, ref ldepth);
                var mine = SphereContact.FilterEdges(library, triangle, ball, ref pa, ref pb, ref n, ref depth);
                Assert.True(theirs == mine, $"{name}, placement {i}: kept {mine}, the library's filter {theirs}");
                if (!mine) continue;
                kept++;
                Assert.True(Vector3.Dot(n, ln) > 0.999f, $"{name}, placement {i}: normal {n} against {ln}");
                // On the crease's rim (a normal along a face's own) the library's solve lands either side of it.
                var onRim = faceNormals.Any(f => MathF.Abs(Vector3.Dot(n, f)) > 1 - 1e-6f);
                if (!onRim) Assert.Equal(ldepth == 0, depth == 0);
                if (depth == 0) snapped++;
            }
        }
        Assert.True(kept > 500, $"{name}: {kept} contacts kept");
        Assert.True(snapped > 20, $"{name}: {snapped} contacts took a face's normal");
    }
}
