/*
 * Checks how a single body answers to forces, axis locks, speed caps, drag and non-finite numbers.
 * Most tests place a body high up, often without gravity, so that no contact disturbs the sums,
 * push it once or once a step, and compare velocity and position with a value worked out by hand.
 * The body is usually stepped once before it is pushed where the timing of the push matters. The
 * last test writes a NaN straight into the physics library's body to see whether the rest of the
 * world survives.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests.Physics;

public class ConstraintFlagTests
{
    // Flag, axis (0 x, 1 y, 2 z), linear?
    public static TheoryData<RigidbodyConstraints, int, bool> Flags => new()
    {
        { RigidbodyConstraints.FreezePositionX, 0, true },
        { RigidbodyConstraints.FreezePositionY, 1, true },
        { RigidbodyConstraints.FreezePositionZ, 2, true },
        { RigidbodyConstraints.FreezeRotationX, 0, false },
        { RigidbodyConstraints.FreezeRotationY, 1, false },
        { RigidbodyConstraints.FreezeRotationZ, 2, false },
    };

    /// <summary>
    /// The parts of Push and of Spin all differ, so a mix-up of axes gives a wrong number instead
    /// of passing by chance.
    /// </summary>
    private static readonly Vector3 Push = new(1f, 2f, 3f);
    private static readonly Vector3 Spin = new(0.5f, 0.6f, 0.7f);

    /// <summary>
    /// A box with no gravity and no angular drag, so Kick is the only source of motion. It is
    /// stepped once with the constraints already set.
    /// </summary>
    private static (PhysicsScene, SceneObject, Rigidbody) Floating(RigidbodyConstraints c)
    {
        var ps = new PhysicsScene();
        var (o, rb) = ps.Box(new Vector3(0, 5, 0), new Vector3(1, 1, 1), gravity: false);
        rb.AngularDrag = 0;
        rb.Constraints = c;
        ps.Steps(1);
        return (ps, o, rb);
    }

    private static void Kick(Rigidbody rb)
    {
        // VelocityChange ignores mass and inertia, so the free axes should show exactly the
        // numbers in Push and Spin.
        rb.AddForce(Push, ForceMode.VelocityChange);
        rb.AddTorque(Spin, ForceMode.VelocityChange);
    }

    [Theory]
    [MemberData(nameof(Flags))]
    public void EachFlagStopsExactlyItsAxis(RigidbodyConstraints flag, int axis, bool linear)
    {
        var (ps, o, rb) = Floating(flag);
        var start = o.Transform.Position;
        Kick(rb);
        ps.Steps(25);
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        var moved = o.Transform.Position - start;
        for (var i = 0; i < 3; i++)
        {
            var frozenLinear = linear && i == axis;
            var frozenAngular = !linear && i == axis;
            if (frozenLinear)
            {
                // A locked axis must have a velocity of exactly zero, not merely a small one.
                Assert.Equal(0f, v[i]);
                Assert.Equal(0f, moved[i], 1e-5f);
            }
            else
            {
                Assert.Equal(Push[i], v[i], 1e-3f);
                // For y this is 2 × 25 steps × 0.02 s = 1.
                Assert.Equal(Push[i] * 25 * Time.FixedStep, moved[i], 1e-3f);
            }
            if (frozenAngular) Assert.Equal(0f, w[i]);
            else Assert.True(MathF.Abs(w[i]) > 0.1f, $"spin about axis {i} is free: {w}");
        }
    }

    [Theory]
    [MemberData(nameof(Flags))]
    public void ClearingOneFlagFromAllFreesOnlyThatAxis(RigidbodyConstraints flag, int axis, bool linear)
    {
        var (ps, o, rb) = Floating(RigidbodyConstraints.FreezeAll);
        // 126 is 1111110 in binary: six set bits, one for each flag in the table, with the lowest
        // bit clear.
        Assert.Equal(126, (int)rb.Constraints);
        rb.Constraints &= ~flag;
        var start = o.Transform.Position;
        Kick(rb);
        ps.Steps(25);
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        for (var i = 0; i < 3; i++)
        {
            // With FreezePositionY cleared, for example, the velocity must be (0, 2, 0) and the
            // spin zero.
            Assert.Equal(linear && i == axis ? Push[i] : 0f, v[i], 1e-3f);
            Assert.Equal(!linear && i == axis ? Spin[i] : 0f, w[i], 1e-3f);
        }
        var moved = o.Transform.Position - start;
        Assert.Equal(linear ? Push[axis] * 25 * Time.FixedStep : 0f, moved[axis], 1e-3f);
    }

    [Fact]
    public void AFrozenPositionHoldsWhereTheBodyWasPlacedAfterTheLock()
    {
        // The restart locks a prop, places it, then frees some axes: the lock must follow the placement.
        var (ps, o, rb) = Floating(RigidbodyConstraints.FreezeAll);
        o.Transform.Position = new Vector3(3, 7, 0);
        rb.Constraints &= ~RigidbodyConstraints.FreezePositionX;
        rb.UseGravity = true;
        rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        ps.Steps(10);
        // Gravity is on, so y stays at 7 only because the lock holds it there. A lock that
        // remembered the first placement would pull it back to 5.
        Assert.Equal(7f, o.Transform.Position.Y, 1e-4f);
        Assert.Equal(3f + 2f * 10 * Time.FixedStep, o.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void LockedAxesIgnoreImpulsesAtAPoint()
    {
        var (ps, o, rb) = Floating(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY);
        // The lever arm gives a torque of (0.5, 0.5, 0) × (0, 0, 5) = (2.5, -2.5, 0). The push
        // along z and the turns about x and y all meet locked axes, so nothing may move.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), o.Transform.Position + new Vector3(0.5f, 0.5f, 0), ForceMode.Impulse);
        ps.Steps(5);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }
}

public class ForceTests
{
    // Mode, step length: a force acts over the step, an impulse at once.
    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Force, 0.01f)]
    [InlineData(ForceMode.Impulse, 0.02f)]
    [InlineData(ForceMode.Impulse, 0.01f)]
    [InlineData(ForceMode.Acceleration, 0.02f)]
    [InlineData(ForceMode.VelocityChange, 0.01f)]
    public void LinearAndAngularChangesScaleWithTheStepOnlyForForces(ForceMode mode, float dt)
    {
        var ps = new PhysicsScene();
        var (_, rb) = ps.Ball(new Vector3(0, 5, 0), radius: 0.5f, mass: 2f, gravity: false);
        rb.AngularDrag = 0;
        // An impulse of 3 on this ball gives 15 rad/s, which the default cap of 7 would cut short.
        rb.MaxAngularVelocity = 1000;
        ps.World.Step(dt);

        rb.AddForce(new Vector3(10, 0, 0), mode);
        rb.AddTorque(new Vector3(0, 0, 3), mode);
        ps.World.Step(dt);

        // Force and Acceleration are multiplied by the step, Force and Impulse divided by mass or
        // inertia. A Force of 10 on 2 kg over 0.02 s gives 0.1 m/s, while the same Impulse gives
        // 5.
        var perStep = mode is ForceMode.Force or ForceMode.Acceleration ? dt : 1f;
        var perMass = mode is ForceMode.Force or ForceMode.Impulse ? 1f / 2f : 1f;
        // A solid ball: I = 2/5 m r².
        var inertia = 0.4f * 2f * 0.25f;
        var perInertia = mode is ForceMode.Force or ForceMode.Impulse ? 1f / inertia : 1f;
        Assert.Equal(10f * perMass * perStep, rb.Velocity.X, 1e-3f);
        Assert.Equal(3f * perInertia * perStep, rb.AngularVelocity.Z, 2e-3f);

        // A force lasts one step only; an impulse is not repeated either.
        var v = rb.Velocity;
        ps.World.Step(dt);
        Assert.Equal(v.X, rb.Velocity.X, 1e-5f);
    }

    [Fact]
    public void GravityActsFromTheFirstStepAndAConstantForceCanCancelIt()
    {
        var ps = new PhysicsScene();
        var (_, falling) = ps.Ball(new Vector3(0, 50, 0), mass: 3f);
        var (hover, held) = ps.Ball(new Vector3(5, 50, 0), mass: 3f, name: "Hover");
        // This equals the ball's weight, 29.43. Since a plain force lasts one step, the component
        // has to act anew on each of the 50 steps for the ball to stay put.
        hover.AddComponent<ConstantForce>().Force = new Vector3(0, 3f * 9.81f, 0);
        ps.Scene.FlushCreation();
        ps.Steps(1);
        Assert.Equal(-9.81f * Time.FixedStep, falling.Velocity.Y, 1e-4f);
        ps.Steps(49);
        Assert.Equal(-9.81f * 50 * Time.FixedStep, falling.Velocity.Y, 1e-3f);
        Assert.Equal(0f, held.Velocity.Y, 1e-4f);
        Assert.Equal(50f, hover.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void AForceAtAPointOffTheCentreAlsoSpins()
    {
        var ps = new PhysicsScene();
        var (o, rb) = ps.Ball(new Vector3(0, 5, 0), gravity: false);
        rb.AddForceAtPosition(new Vector3(1, 0, 0), o.Transform.Position + new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        ps.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 1e-4f);
        // r × F = (0, .5, 0) × (1, 0, 0) = (0, 0, -.5): a push above the centre toward +x rolls it toward +x.
        Assert.True(rb.AngularVelocity.Z < -1f, $"{rb.AngularVelocity}");
        Assert.Equal(0f, rb.AngularVelocity.X, 1e-5f);
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(48f)]
    public void AngularVelocityIsCappedAfterEveryStep(float cap)
    {
        var ps = new PhysicsScene();
        var (_, rb) = ps.Ball(new Vector3(0, 5, 0), gravity: false);
        // For 7 the property is left alone, so that case tests the default cap, which the next
        // line confirms on a bare Rigidbody.
        if (cap != 7f) rb.MaxAngularVelocity = cap;
        Assert.Equal(7f, new Rigidbody().MaxAngularVelocity);
        rb.AngularDrag = 0;
        for (var i = 0; i < 20; i++)
        {
            // Each impulse alone is worth about 500 rad/s, far beyond either cap, so the limit has
            // to work on every step.
            rb.AddTorque(new Vector3(0, 0, -50), ForceMode.Impulse);
            ps.Steps(1);
            Assert.True(rb.AngularVelocity.Length() <= cap * 1.0001f, $"{rb.AngularVelocity.Length()}");
        }
        // The speed must sit at the cap and not below it, and the next check makes sure that
        // capping keeps the direction.
        Assert.Equal(cap, rb.AngularVelocity.Length(), cap * 1e-4f);
        Assert.True(rb.AngularVelocity.Z < 0);
    }

    [Fact]
    public void DragSlowsAndBadInputIsIgnored()
    {
        var ps = new PhysicsScene();
        var (_, rb) = ps.Ball(new Vector3(0, 5, 0), gravity: false);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(float.PositiveInfinity, 0, 0));
        rb.Mass = -3f;
        rb.Mass = float.NaN;
        // Neither the negative value nor NaN may replace the mass of 1.
        Assert.Equal(1f, rb.Mass);
        ps.Steps(1);
        // Drag divides the velocity by 1 + drag × step: 1 / 1.02 = 0.98039. Multiplying by 1 -
        // 0.02 would give 0.98, which the tolerance tells apart. A NaN push that got through would
        // fail here too.
        Assert.Equal(1f / (1f + Time.FixedStep), rb.Velocity.X, 1e-4f);
        Assert.True(float.IsFinite(rb.AngularVelocity.X));
    }
}

public class BlowUpTests
{
    [Fact]
    public void ABodyThatLeavesTheFiniteNumbersIsPutBackAndTheWorldGoesOn()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var (ball, rb) = ps.Ball(new Vector3(0, 0.5f, 0));
        var (other, otherRb) = ps.Ball(new Vector3(3, 2, 0), name: "Other");
        ps.Steps(5);
        var before = ball.Transform.Position;
        // As a joint fight or a solver failure would leave it.
        rb.Body!.Body.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
        ps.Steps(3);
        Assert.True(float.IsFinite(ball.Transform.Position.X));
        // The ball was resting, so being put back means ending up close to where it was before the
        // NaN.
        Assert.True(Vector3.Distance(before, ball.Transform.Position) < 0.1f);
        Assert.Contains(ps.Host.Debug.Lines, l => l.IsError && l.Text.Contains("finite", StringComparison.Ordinal));
        ps.Steps(60);
        // The second ball was still falling when the NaN struck. Landing and coming to rest at its
        // radius of 0.5 shows that the bad value did not spread to other bodies.
        Assert.Equal(0.5f, other.Transform.Position.Y, 0.03f);
        Assert.True(otherRb.Velocity.Length() < 0.1f);
    }
}
