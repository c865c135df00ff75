/*
 * Tests the physics world as a whole: colliders moved through their transforms, raycasts and
 * pointer presses, repeatable results, and the cost of static ground. Each test builds its own
 * PhysicsScene, flushes creation after adding objects by hand, and advances it in fixed steps of
 * 0.02 s. Positions and sizes are chosen so that the expected values follow from simple geometry,
 * with tolerances for what the solver may add. Some tests also look into the library's broad
 * phase, where a correct motion alone would not show the extra work.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests.Physics;

/// <summary>
/// Moves colliders by writing their transforms between steps, as game code does, and checks that
/// the simulation follows: kinematic and body-less colliders push or carry others, and a dynamic
/// body continues from its new place.
/// </summary>
public class MovingColliderTests
{
    [Fact]
    public void AKinematicLiftCarriesABoxUpWithoutLaunchingIt()
    {
        var ps = new PhysicsScene();
        // The lift's top face is at 0.25 and the box below starts with its centre at 0.75, so the
        // two touch without overlap and the box is not thrown off at the start.
        var (lift, liftRb) = ps.Box(new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), name: "Lift");
        liftRb.IsKinematic = true;
        // Locks hold simulated bodies; a kinematic one still goes wherever its transform goes.
        liftRb.Constraints = RigidbodyConstraints.FreezeAll;
        var (box, rb) = ps.Box(new Vector3(0, 0.75f, 0), new Vector3(1, 1, 1));
        ps.Steps(10);
        for (var i = 0; i < 100; i++)
        {
            // Each step moves the lift 4.5 × 0.02 = 0.09, so 100 steps make 9.
            lift.Transform.Position += new Vector3(0, 4.5f * Time.FixedStep, 0);
            ps.Steps(1);
        }
        // Lifted 9 m at 4.5 m/s: the box rides on top, moving with the lift.
        Assert.Equal(9f, lift.Transform.Position.Y, 1e-3f);
        Assert.Equal(9.75f, box.Transform.Position.Y, 0.05f);
        Assert.Equal(4.5f, rb.Velocity.Y, 0.3f);
        // Only the transform was written, yet the kinematic body must report the speed of that
        // movement.
        Assert.Equal(4.5f, liftRb.Velocity.Y, 1e-2f);
    }

    [Fact]
    public void GroundMovedByGameCodePushesWhatItMeets()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var ramp = ps.Scene.CreateObject("Ramp");
        ramp.Transform.Position = new Vector3(-3, 0.5f, 0);
        // The ramp gets a collider but no Rigidbody, so it is moved ground and not a simulated
        // body.
        ramp.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
        var (box, rb) = ps.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        ps.Scene.FlushCreation();
        ps.Steps(10);
        for (var i = 0; i < 100; i++)
        {
            ramp.Transform.Position += new Vector3(2f * Time.FixedStep, 0, 0);
            ps.Steps(1);
        }
        // The ramp went from x = -3 to x = 1 and shoved the box ahead of it, never through it.
        Assert.Equal(1f, ramp.Transform.Position.X, 1e-3f);
        // The ramp's front face ends at 1.5 and the box is half a unit deep, so its centre belongs
        // at 2 or beyond; the missing 0.1 allows for some overlap in the contact.
        Assert.True(box.Transform.Position.X > 1.9f, $"{box.Transform.Position}");
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void AChildColliderOfARotatingParentFollowsIt()
    {
        var ps = new PhysicsScene();
        var wheel = ps.Scene.CreateObject("Wheel");
        wheel.Transform.Position = new Vector3(0, 5, 0);
        // Only the parent is turned below. The paddle's own local position never changes, so its
        // collider has to follow the world transform it inherits.
        var paddle = ps.Scene.CreateObject("Paddle", wheel);
        paddle.Transform.LocalPosition = new Vector3(2, 0, 0);
        paddle.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        ps.Scene.FlushCreation();
        ps.Steps(1);
        for (var i = 0; i < 45; i++)
        {
            // 45 turns of 2 degrees make the quarter turn.
            wheel.Transform.Rotate(0, 0, 2f);
            ps.Steps(1);
        }
        // After a quarter turn about z the paddle sits above the hub: a ray from above meets it there.
        Assert.True(ps.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(paddle.GetComponent<BoxCollider>(), hit.Collider);
        // The paddle's centre swings from (2, 5) to (0, 7) and its 1-unit length now points
        // upwards, so its upper end is at 7.5.
        Assert.Equal(7.5f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void ADynamicBodyMovedByGameCodeJumpsThereAndKeepsSimulating()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var (ball, rb) = ps.Ball(new Vector3(0, 0.5f, 0));
        ps.Steps(10);
        ball.Transform.Position = new Vector3(5, 3, 0);
        ps.Steps(1);
        Assert.Equal(5f, ball.Transform.Position.X, 1e-4f);
        // One step of gravity lowers the ball by only about 0.004. Being slightly below 3 shows
        // that it is simulated from the new place and was not pulled back to the old one.
        Assert.True(ball.Transform.Position.Y is < 3f and > 2.9f);
        // Falling 2.5 m takes about 0.7 s, so 60 steps, or 1.2 s, leave time to settle on the
        // ground at the ball's radius.
        ps.Steps(60);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
    }
}

/// <summary>
/// Covers questions put to the world rather than motion: which collider a ray meets, which
/// behaviour a pointer press reaches, and which ray a camera gives for a screen point.
/// </summary>
public class QueryTests
{
    [Fact]
    public void RaycastFindsTheNearestSolidColliderAndSkipsTriggers()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        ps.Trigger(new Vector3(0, 3, 0), new Vector3(2, 2, 2));
        var (ball, _) = ps.Ball(new Vector3(0, 1, 0), gravity: false);
        ps.Steps(1);
        // The direction has length 2, but the distance must still come out in world units: from 10
        // down to the ball's top at 1.5 is 8.5. The zone, from 2 to 4, is nearer and has to be
        // skipped.
        Assert.True(ps.World.Raycast(new Vector3(0, 10, 0), new Vector3(0, -2, 0), 50, out var hit));
        Assert.Equal("Ball", hit.Collider.Name);
        Assert.Equal(8.5f, hit.Distance, 1e-3f);
        Assert.Equal(1.5f, hit.Point.Y, 1e-3f);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f);

        Assert.True(ps.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 50, out var withTriggers, ~0, includeTriggers: true));
        Assert.Equal("Zone", withTriggers.Collider.Name);
        // A reach of 8 ends at height 2, short of the ball's top, so the limit is respected. A
        // zero direction, below, is answered with no hit.
        Assert.False(ps.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 8f, out _));
        Assert.False(ps.World.Raycast(new Vector3(0, 10, 0), Vector3.Zero, 50, out _));

        // No step runs in between, so switching an object off must take it out of queries at once.
        ball.SetActive(false);
        Assert.True(ps.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 50, out var ground));
        Assert.Equal("Ground", ground.Collider.Name);
    }

    /// <summary>
    /// Counts the presses delivered to its object, so a test can tell which collider was picked and
    /// that it was picked only once.
    /// </summary>
    private sealed class Tap : Behaviour
    {
        public int Presses;
        protected internal override void OnPointerDown() => Presses++;
    }

    // Canvas point (1280×720, y down) → which of three boxes in front of a camera at z = -10 it picks.
    [Theory]
    [InlineData(640f, 360f, "Middle")]
    [InlineData(890f, 360f, "Right")]
    [InlineData(390f, 360f, "Left")]
    [InlineData(640f, 100f, "Top")]
    [InlineData(640f, 700f, null)]
    public void APressReachesTheBehaviourOnTheColliderUnderThePointer(float x, float y, string? expected)
    {
        var ps = new PhysicsScene();
        var cam = ps.Scene.CreateObject("Camera");
        // PointerPick is given no camera, so the scene holds one tagged as the main camera for it
        // to look through.
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var taps = new Dictionary<string, Tap>();
        // At distance 10 a 60 degree view is about 5.77 high on each side of the centre, or 0.016
        // per pixel. The point 250 pixels right of centre therefore looks at x = 4, and the one
        // 340 pixels below it at y = -5.4, where there is no box.
        foreach (var (name, at) in new[] { ("Middle", Vector3.Zero), ("Right", new Vector3(4, 0, 0)), ("Left", new Vector3(-4, 0, 0)), ("Top", new Vector3(0, 3.5f, 0)) })
        {
            var o = ps.Scene.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 1.5f);
            taps[name] = o.AddComponent<Tap>();
        }
        // A wind zone in front of everything: the presses go through it to what lies behind.
        ps.Trigger(new Vector3(0, 0, -3), new Vector3(30, 30, 1));
        ps.Scene.FlushCreation();
        ps.Steps(1);
        ps.World.PointerPick(new Vector2(x, y), new Vector2(1280, 720));
        // Checks each box, not just the expected one, so a press delivered to two of them fails as
        // well. With null expected, no box may have been pressed.
        foreach (var (name, tap) in taps) Assert.Equal(name == expected ? 1 : 0, tap.Presses);
    }

    [Fact]
    public void ATriggerThatListensForPressesTakesThemButASolidWallInFrontBlocksThem()
    {
        var ps = new PhysicsScene();
        var cam = ps.Scene.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        // This zone carries a Tap, unlike the wind zone in the test above, and that is what makes
        // a trigger stop a press.
        var button = ps.Trigger(Vector3.Zero, new Vector3(2, 2, 2), name: "Button");
        var tap = button.AddComponent<Tap>();
        ps.Scene.FlushCreation();
        ps.Steps(1);
        var centre = new Vector2(640, 360);
        ps.World.PointerPick(centre, new Vector2(1280, 720));
        Assert.Equal(1, tap.Presses);

        var wall = ps.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, -4);
        wall.AddComponent<BoxCollider>().Size = new Vector3(5, 5, 0.5f);
        ps.Scene.FlushCreation();
        // The wall stands between camera and button and has no Tap. It must absorb the press, so
        // the count stays at 1, and it must do so without a step after its creation.
        ps.World.PointerPick(centre, new Vector2(1280, 720));
        Assert.Equal(1, tap.Presses);
    }

    [Fact]
    public void TheCameraRayMatchesTheFieldOfViewAndTurnsWithTheCamera()
    {
        var ps = new PhysicsScene();
        var o = ps.Scene.CreateObject("Camera");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        ps.Scene.FlushCreation();
        // The top edge of a 90° vertical view is 45° up; the right edge is further out by the aspect.
        var top = cam.ScreenPointToRay(new Vector2(640, 0), new Vector2(1280, 720)).Direction;
        // For a direction of length 1, 45 degrees up means a Y of sin 45° = √0.5.
        Assert.Equal(MathF.Sqrt(0.5f), top.Y, 1e-4f);
        var right = cam.ScreenPointToRay(new Vector2(1280, 360), new Vector2(1280, 720)).Direction;
        // At 45 degrees the half-height equals the depth, so the half-width over the depth is the
        // aspect itself, 1280 / 720 = 16 / 9.
        Assert.Equal(16f / 9f, right.X / right.Z, 1e-3f);
        // A quarter turn about Y carries the forward direction from +Z to +X, which the centre ray
        // must follow.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var centre = cam.ScreenPointToRay(new Vector2(640, 360), new Vector2(1280, 720)).Direction;
        Assert.True(Vector3.Distance(centre, Vector3.UnitX) < 1e-4f, $"{centre}");
    }
}

/// <summary>
/// Plays the same mixed scene twice from scratch and compares the results bit by bit, so any
/// dependence on leftover state or on varying order shows up.
/// </summary>
public class DeterminismTests
{
    /// <summary>
    /// Builds stacked crates, falling balls, a hinged rod and a sprung cart, runs 300 steps, and
    /// returns seven pose values for each surviving body plus the cart's vertical speed. With 16
    /// bodies and one destroyed that makes 15 × 7 + 1 = 106 numbers.
    /// </summary>
    private static float[] Run()
    {
        var ps = new PhysicsScene();
        ps.Ground(width: 60);
        var bodies = new List<Transform>();
        // Each crate is shifted 0.05 sideways and starts 0.01 above the one below, so the stack
        // leans and has many contacts to resolve.
        for (var i = 0; i < 8; i++) bodies.Add(ps.Box(new Vector3(0.05f * i, 0.5f + 1.01f * i, 0), new Vector3(1, 1, 1), name: "Crate" + i).Obj.Transform);
        for (var i = 0; i < 6; i++) bodies.Add(ps.Ball(new Vector3(-3 + i * 0.3f, 2 + i, 0.1f * i), radius: 0.3f, name: "Ball" + i).Obj.Transform);
        var (rod, rodRb) = ps.Box(new Vector3(5.5f, 4, 0), new Vector3(1, 0.1f, 0.1f), name: "Rod");
        // The anchor is the rod's left end, half its length from the centre, so the torque below
        // swings it about that end.
        rod.AddComponent<HingeJoint>().Anchor = new Vector3(-0.5f, 0, 0);
        var (cart, cartRb) = ps.Box(new Vector3(8, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 2, name: "Cart");
        var spring = cart.AddComponent<SliderJoint>();
        spring.Spring = 300;
        spring.Damper = 3;
        spring.Limits = new JointLimits(-1, 1);
        ps.Scene.FlushCreation();
        bodies.Add(rod.Transform);
        bodies.Add(cart.Transform);
        for (var i = 0; i < 300; i++)
        {
            if (i % 20 == 0) rodRb.AddTorque(new Vector3(0, 0, 2), ForceMode.Impulse);
            // Removes Crate3 from the middle of the stack, so the run also covers a body leaving
            // while others rest on it.
            if (i == 100) bodies[3].SceneObject.Destroy();
            ps.Steps(1);
        }
        // The destroyed crate is still in the list, so it has to be filtered out before its pose
        // is read.
        return bodies.Where(t => !t.SceneObject.IsDestroyed)
            .SelectMany(t => new[] { t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W })
            .Append(cartRb.Velocity.Y).ToArray();
    }

    [Fact]
    public void TwoIdenticalRunsEndBitIdentical()
    {
        var a = Run();
        var b = Run();
        Assert.Equal(a.Length, b.Length);
        // Comparing bits leaves no tolerance: even 0 and -0 count as different.
        for (var i = 0; i < a.Length; i++) Assert.Equal(BitConverter.SingleToInt32Bits(a[i]), BitConverter.SingleToInt32Bits(b[i]));
    }
}

/// <summary>
/// Looks into the library's broad phase to check that static ground costs little and that trimming
/// the pair table loses no contacts.
/// </summary>
public class StaticGroundTests
{
    [Fact]
    public void GroundStaysOutOfTheActiveSetWhileBodiesRollOverIt()
    {
        // Awake ground would have every triangle refitted and paired on every step.
        var ps = new PhysicsScene();
        var strip = ps.Scene.CreateObject("Track");
        // Forty points from x = -5 to 34, alternating between heights 0 and 0.1, give the ball a
        // bumpy track of many triangles.
        var profile = Enumerable.Range(0, 40).Select(i => new Vector2(i - 5, 0.1f * (i % 2))).ToList();
        var (v, idx) = MeshCollider.Strip(profile, 2f);
        strip.AddComponent<MeshCollider>().SetMesh(v, idx);
        ps.Ground(y: -2f);
        ps.Scene.FlushCreation();
        var (_, rb) = ps.Ball(new Vector3(0, 1, 0));
        ps.Steps(20);
        rb.Velocity = new Vector3(5, 0, 0);
        ps.Steps(100);
        // The ball's shape is the only one allowed to be active; a higher count means that ground
        // triangles or the floor were woken.
        Assert.Equal(1, ps.World.World.DynamicTree.Proxies.ActiveCount);
        Assert.True(rb.Transform.Position.X > 5f, $"{rb.Transform.Position}");
    }

    [Fact]
    public void TheBroadPhasePairTableShrinksToTheLevelAndStillHoldsACrowd()
    {
        // The library's own table never drops below 16,384 slots and is swept every step; ours is trimmed
        // between steps. A crowd makes the library grow it again mid-step: every pair must still be found.
        var ps = new PhysicsScene();
        ps.Ground(width: 60f);
        Assert.True(ps.World.PairTableTrimmed);
        var balls = new List<Rigidbody>();
        // Integer division puts twelve balls in each of ten layers. Neighbours in a layer differ
        // in depth and the layers are 1.01 apart, so no two balls of diameter 1 overlap at the
        // start.
        for (var i = 0; i < 120; i++) balls.Add(ps.Ball(new Vector3(-6 + i % 12, 0.5f + i / 12 * 1.01f, (i % 3 - 1) * 1.01f), radius: 0.5f).Body);
        ps.Steps(1);
        ps.Steps(150);
        // A lost pair between ball and ground would let the ball sink through, so a centre above
        // 0.3 shows that contacts held while the table grew.
        Assert.All(balls, b => Assert.True(b.Transform.Position.Y > 0.3f, $"{b.SceneObject.Name} fell through at {b.Transform.Position}"));
        Assert.True(ps.World.World.DynamicTree.HashSetInfo.Count > 64, "the crowd should make more pairs than a small table holds");

        foreach (var b in balls.Skip(1)) b.SceneObject.Destroy();
        // The table is trimmed between steps, so a few steps are needed after the crowd has gone
        // before its size is read.
        ps.Steps(3);
        var (slots, pairs) = ps.World.World.DynamicTree.HashSetInfo;
        Assert.True(slots <= 1024, $"{slots} slots for {pairs} pairs");
        Assert.True(balls[0].Transform.Position.Y > 0.3f);
    }
}
