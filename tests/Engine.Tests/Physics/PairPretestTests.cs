using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTrails.Engine.Tests.Physics;

/// <summary>
/// The pair pretest answers for the collision code without running it, so every answer it gives must be the
/// one the full test gives: checked against the library's own overlap test over many placements.
/// </summary>
public class PairPretestTests
{
    public static TheoryData<string> Pairs => new()
    {
        "sphere-triangle", "box-triangle", "turned box-triangle", "capsule-triangle", "sphere-box", "sphere-sphere", "trigger box-sphere",
        "moved trigger box-turned box",
    };

    // Pairs the shortcut measures in full (not by bounds and planes alone): every placement clearly apart must be
    // called apart.
    private static readonly HashSet<string> Measured = ["sphere-triangle", "sphere-box", "sphere-sphere"];

    [Theory]
    [MemberData(nameof(Pairs))]
    public void EveryAnswerTheShortcutGivesIsTheFullTestsAnswer(string pair)
    {
        using var world = new World();
        var (a, b) = Make(world, pair);
        var rnd = new DeterministicRandom(7);
        int apart = 0, inside = 0, overlapping = 0, clear = 0, clearCalled = 0;
        const int samples = 4000;
        for (var i = 0; i < samples; i++)
        {
            // Every other placement is a near one: the shapes' bounds mostly overlap, as a wheel's do on the track.
            var spread = i % 2 == 0 ? 2.5f : 0.9f;
            Place(a.RigidBody, rnd, spread);
            Place(b.RigidBody, rnd, spread);
            var overlap = Overlap(a, b);
            if (overlap) overlapping++;
            PairPretest.Bounds(a, out var ba);
            PairPretest.Bounds(b, out var bb);
            var called = PairPretest.Apart(a, ba, b, bb);
            if (called)
            {
                apart++;
                Assert.False(overlap, $"{pair}: called apart at sample {i}, but they overlap");
            }
            if (!overlap && Distance(a, b) > 2 * PairPretest.Margin)
            {
                clear++;
                if (called) clearCalled++;
            }
            if (pair.StartsWith("trigger", StringComparison.Ordinal) || pair.StartsWith("moved trigger", StringComparison.Ordinal))
            {
                if (PairPretest.Inside(a, bb))
                {
                    inside++;
                    Assert.True(overlap, $"{pair}: called inside at sample {i}, but they do not overlap");
                }
            }
        }
        // The shortcut must also be taken, or it saves nothing: most separated pairs, and some held ones (a shape
        // only partly inside is left to the full test).
        Assert.True(apart > (samples - overlapping) / 2, $"{pair}: only {apart} of {samples - overlapping} separated placements called apart");
        if (pair.Contains("trigger", StringComparison.Ordinal)) Assert.True(inside > overlapping / 20, $"{pair}: only {inside} of {overlapping} overlaps called inside");
        if (Measured.Contains(pair))
        {
            Assert.True(clearCalled == clear, $"{pair}: only {clearCalled} of {clear} placements more than twice the margin apart called apart");
        }
    }

    [Fact]
    public void ABoundaryCaseIsLeftToTheFullTest()
    {
        using var world = new World();
        var (trigger, ball) = Make(world, "trigger box-sphere");
        // The zone is 3 x 2 x 4 at the origin; the ball of radius 0.4 sits just inside its top face, and just above it.
        foreach (var y in new[] { 1f - 0.4f - PairPretest.Margin / 2, 1f + 0.4f + PairPretest.Margin / 2 })
        {
            ball.RigidBody.Position = new JVector(0, y, 0);
            trigger.RigidBody.Position = JVector.Zero;
            trigger.RigidBody.Orientation = JQuaternion.Identity;
            PairPretest.Bounds(ball, out var bb);
            PairPretest.Bounds(trigger, out var bt);
            Assert.False(PairPretest.Inside(trigger, bb));
            Assert.False(PairPretest.Apart(trigger, bt, ball, bb));
        }
    }

    private static (RigidBodyShape A, RigidBodyShape B) Make(World world, string pair)
    {
        RigidBodyShape Turned(RigidBodyShape s, Vector3 by, float angle) =>
            new TransformedShape(s, by, JMatrix.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), angle)));
        RigidBodyShape Triangle()
        {
            var mesh = new TriangleMesh([new JVector(-2, 0, -1), new JVector(2, 0.5f, -1), new JVector(0, -0.3f, 2)], [0, 1, 2]);
            return new TriangleShape(mesh, 0);
        }
        (RigidBodyShape, RigidBodyShape) shapes = pair switch
        {
            "sphere-triangle" => (new SphereShape(0.34f), Triangle()),
            "box-triangle" => (new BoxShape(0.9f, 0.3f, 0.5f), Triangle()),
            "turned box-triangle" => (Turned(new BoxShape(0.6f, 0.36f, 0.24f), new Vector3(0.1f, 0.2f, 0), 0.7f), Triangle()),
            "capsule-triangle" => (new CapsuleShape(0.1f, 0.4f), Triangle()),
            "sphere-box" => (new SphereShape(0.5f), new BoxShape(1, 2, 0.5f)),
            "sphere-sphere" => (new SphereShape(0.34f), new SphereShape(0.2f)),
            "trigger box-sphere" => (new BoxShape(3, 2, 4), new SphereShape(0.4f)),
            "moved trigger box-turned box" => (Turned(new BoxShape(3, 2, 4), new Vector3(0.5f, -0.3f, 0.2f), 1.1f), Turned(new BoxShape(0.6f, 0.4f, 0.3f), Vector3.Zero, 0.4f)),
            _ => throw new ArgumentException(pair),
        };
        foreach (var s in new[] { shapes.Item1, shapes.Item2 })
        {
            var body = world.CreateRigidBody();
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        return shapes;
    }

    private static void Place(RigidBody body, DeterministicRandom rnd, float spread)
    {
        float R() => rnd.Range(-1f, 1f);
        body.Position = new JVector(R() * spread, R() * spread, R() * spread);
        body.Orientation = Quaternion.Normalize(new Quaternion(R(), R(), R(), R() + 0.01f));
    }

    private static float Distance(RigidBodyShape a, RigidBodyShape b)
    {
        var qa = a.RigidBody.Orientation;
        var qb = b.RigidBody.Orientation;
        var pa = a.RigidBody.Position;
        var pb = b.RigidBody.Position;
        return NarrowPhase.Distance(a, b, qa, qb, pa, pb, out _, out _, out _, out var distance) ? distance : 0;
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var qa = a.RigidBody.Orientation;
        var qb = b.RigidBody.Orientation;
        var pa = a.RigidBody.Position;
        var pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }
}
