/*
 * Checks which collision and trigger events the physics world reports to behaviours, how often,
 * and when a pair stops being reported. A test builds its own PhysicsScene, hangs an EventLog or a
 * small counter on the objects, flushes creation, and then advances a set number of fixed steps.
 * The log holds lines such as "CollisionStay:Ground", naming the phase and the other object, so
 * most expectations are plain line counts per step. The list of removal cases and the Remove
 * helper belong to the collision tests but also drive the trigger tests. The last class checks
 * that ignored pairs stay silent and pass through each other.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests.Physics;

public class CollisionEventTests
{
    [Fact]
    public void RestingBallSeesEnterThenOneStayPerStepThenExitWhenLifted()
    {
        var ps = new PhysicsScene();
        var ground = ps.Ground();
        var groundLog = ground.AddComponent<EventLog>();
        var (ball, rb) = ps.Ball(new Vector3(0, 0.6f, 0));
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();

        // The ball starts about 0.1 above its resting height, so the first steps log nothing and
        // the landing step isn't fixed. That is why the total is read afterwards rather than
        // written as a number.
        ps.Steps(30);
        Assert.Equal("CollisionEnter:Ground", log.Lines[0]);
        // Holds the number of lines logged so far, not the position of the first contact. Ten more
        // steps must add exactly ten lines to it, one Stay per step.
        var firstContact = log.Lines.Count;
        Assert.True(log.Lines.Skip(1).All(l => l == "CollisionStay:Ground"), log.Summary());
        ps.Steps(10);
        Assert.Equal(firstContact + 10, log.Lines.Count);

        // Moving the ball by hand separates the pair without any bounce. The velocity is cleared
        // too, and three steps are far too few to fall back from height 5, so no second Enter can
        // follow the Exit.
        ball.Transform.Position = new Vector3(0, 5, 0);
        rb.Velocity = Vector3.Zero;
        ps.Steps(3);
        Assert.Equal("CollisionExit:Ground", log.Lines[^1]);
        Assert.Single(log.Of("CollisionExit"));
        // The ground's own object hears the same story about the ball.
        Assert.Equal(log.Summary().Replace("Ground", "Ball"), groundLog.Summary());
    }

    /// <summary>
    /// Left unsealed because InheritedStayCounter derives from it. It is also used directly as the
    /// listener that joins a contact late.
    /// </summary>
    private class StayCounter : Behaviour
    {
        public int Stays;
        protected internal override void OnCollisionStay(Collision c) => Stays++;
    }

    // Takes its hook from its base class only.
    private sealed class InheritedStayCounter : StayCounter;

    /// <summary>
    /// Overrides the Enter hook alone, so it shows that a behaviour is found even when it handles
    /// just one of the phases.
    /// </summary>
    private sealed class EnterCounter : Behaviour
    {
        public int Enters;
        protected internal override void OnCollisionEnter(Collision c) => Enters++;
    }

    [Fact]
    public void AHookOverriddenOnlyInABaseClassOrOnlyForOnePhaseStillHearsItsEvents()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var (ball, _) = ps.Ball(new Vector3(0, 0.6f, 0));
        var log = ball.AddComponent<EventLog>();
        var inherited = ball.AddComponent<InheritedStayCounter>();
        var enters = ball.AddComponent<EnterCounter>();
        ps.Scene.FlushCreation();

        ps.Steps(30);

        // The EventLog on the same ball serves as the yardstick, since the landing step isn't
        // known. The next check, more than 10 stays, keeps two zero counts from passing as
        // agreement.
        Assert.Equal(log.Of("CollisionStay").Count(), inherited.Stays);
        Assert.True(inherited.Stays > 10, log.Summary());
        Assert.Equal(1, enters.Enters);
    }

    [Fact]
    public void AListenerAddedOrRemovedWhileTouchingHearsFromTheNextStepOnAndNoLonger()
    {
        // Who hears a pair's events is kept between steps while no component comes or goes.
        var ps = new PhysicsScene();
        ps.Ground();
        var (ball, _) = ps.Ball(new Vector3(0, 0.6f, 0));
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(30);
        var heard = log.Lines.Count;

        // Joins while the contact is already running, so it must be picked up without a new Enter.
        // Five steps then give it exactly five stays, and the older log gains the same five.
        var late = ball.AddComponent<StayCounter>();
        ps.Scene.FlushCreation();
        ps.Steps(5);
        Assert.Equal(5, late.Stays);
        Assert.Equal(heard + 5, log.Lines.Count);

        // The removed log must stay frozen at its count while the other listener goes on from 5 to
        // 10. This catches a kept listener list that isn't refreshed when a component leaves.
        log.DestroyComponent();
        ps.Steps(5);
        Assert.Equal(heard + 5, log.Lines.Count);
        Assert.Equal(10, late.Stays);
    }

    [Fact]
    public void ABallOnTheSeamOfAStripHearsOneEventPerStepForTheWholeMesh()
    {
        var ps = new PhysicsScene();
        var strip = ps.Scene.CreateObject("Track");
        // The profile has a point at x = 0, right under the ball, so the ball rests on the edge
        // between two segments and touches triangles on both sides.
        var (v, i) = MeshCollider.Strip([new Vector2(-4, 0), new Vector2(-1, 0), new Vector2(0, 0), new Vector2(1, 0), new Vector2(4, 0)], 2f);
        strip.AddComponent<MeshCollider>().SetMesh(v, i);
        ps.Scene.FlushCreation();
        var (ball, _) = ps.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(30);
        // Thirty steps give one Enter and 29 stays, or 28 if the first touch comes a step late.
        // One event per triangle would give at least twice as many.
        Assert.Matches(@"^CollisionEnter:Track x1, CollisionStay:Track x2[89]$", log.Summary());
        // Every triangle it touches adds its points to the one collision.
        Assert.True(log.Collisions[^1].Contacts.Count >= 2, $"{log.Collisions[^1].Contacts.Count} points");
    }

    [Fact]
    public void ContactsFaceTheReceiverAndSitWhereTheBodiesTouch()
    {
        var ps = new PhysicsScene();
        var ground = ps.Ground();
        var groundLog = ground.AddComponent<EventLog>();
        var (ball, _) = ps.Ball(new Vector3(1, 0.5f, 0));
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(5);

        var c = log.Collisions[^1];
        Assert.Same(ball.GetComponent<SphereCollider>(), c.OwnCollider);
        Assert.NotEmpty(c.Contacts);
        foreach (var p in c.Contacts)
        {
            // The ball receives a normal pointing up, away from the ground and towards itself. The
            // point checks use world coordinates: X lies near the ball's 1, not near the ground's
            // centre at 0.
            Assert.True(Vector3.Distance(p.Normal, Vector3.UnitY) < 1e-3f, $"{p.Normal}");
            Assert.InRange(p.Point.X, 0.95f, 1.05f);
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
            Assert.InRange(p.Separation, -0.05f, 0.01f);
        }
        // The same contact seen from the ground has its normal turned round, so each receiver gets
        // a normal pointing at itself.
        Assert.True(Vector3.Distance(groundLog.Collisions[^1].Contacts[0].Normal, -Vector3.UnitY) < 1e-3f);
    }

    /// <summary>
    /// These strings must match the cases in Remove. The property is public and static because
    /// xUnit reads it through MemberData, here and from the trigger tests.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable collider", "deactivate object", "destroy object", "destroy collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovingTheOtherColliderEndsTheContactWithAnExit(string how)
    {
        var ps = new PhysicsScene();
        var plank = ps.Ground(name: "Plank");
        var (ball, _) = ps.Ball(new Vector3(0, 0.55f, 0));
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(10);
        Assert.Equal("CollisionStay:Plank", log.Lines[^1]);

        // The collider is looked up before the call, while the plank still has it. One step must
        // then be enough to deliver the Exit, even when the other object is already destroyed.
        Remove(plank, plank.GetComponent<BoxCollider>()!, how);
        ps.Steps(1);
        Assert.Equal("CollisionExit:Plank", log.Lines[^1]);
        // Thirty more steps show that the Exit isn't repeated and leave the ball time to drop well
        // below the old surface.
        ps.Steps(30);
        Assert.Single(log.Of("CollisionExit"));
        Assert.True(ball.Transform.Position.Y < -0.5f, "whatever rested on it falls through");
    }

    [Fact]
    public void DisablingTheOwnColliderAlsoEndsTheContactForItsBehaviours()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var (ball, _) = ps.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(5);
        Assert.Equal("CollisionStay:Ground", log.Lines[^1]);
        // Only the collider goes; the ball and its log stay active, so there is still a behaviour
        // to receive the Exit.
        ball.GetComponent<SphereCollider>()!.Enabled = false;
        ps.Steps(2);
        Assert.Equal("CollisionExit:Ground", log.Lines[^1]);
    }

    [Fact]
    public void ColliderOnAChildReportsToTheChildAndToTheBodyObject()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var root = ps.Scene.CreateObject("Bike");
        root.Transform.Position = new Vector3(0, 1, 0);
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<EventLog>();
        // The wheel has no Rigidbody of its own, so its collider belongs to the body on the
        // parent. Its lowest point starts at 1 - 0.5 - 0.3 = 0.2 above the ground.
        var wheel = ps.Scene.CreateObject("Wheel", root);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.3f;
        var wheelLog = wheel.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(40);
        Assert.Contains("CollisionEnter:Ground", wheelLog.Lines);
        Assert.Equal(wheelLog.Lines, rootLog.Lines);
        // The parent hears the event too, but the collision still names the wheel's collider, so a
        // behaviour on the body can tell which part was hit.
        Assert.Same(wheel.GetComponent<SphereCollider>(), rootLog.Collisions[0].OwnCollider);
    }

    [Fact]
    public void CollidersOfOneBodyNeverCollide()
    {
        var ps = new PhysicsScene();
        var o = ps.Scene.CreateObject("Body");
        var rb = o.AddComponent<Rigidbody>();
        // With gravity off, any speed could only come from the two colliders pushing each other
        // apart. They overlap from the start: the box reaches x = 0.5 and the sphere is centred at
        // 0.3.
        rb.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var child = ps.Scene.CreateObject("Overlapping", o);
        child.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        child.AddComponent<SphereCollider>();
        var log = o.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(20);
        Assert.Empty(log.Lines);
        Assert.True(rb.Velocity.Length() < 1e-5f && rb.AngularVelocity.Length() < 1e-5f);
    }

    /// <summary>
    /// Shared by the collision and trigger tests. An unknown case throws, so a misspelt string
    /// fails the test instead of removing nothing.
    /// </summary>
    internal static void Remove(SceneObject obj, Collider col, string how)
    {
        switch (how)
        {
            case "disable collider": col.Enabled = false; break;
            case "deactivate object": obj.SetActive(false); break;
            case "destroy object": obj.Destroy(); break;
            case "destroy collider": col.DestroyComponent(); break;
            default: throw new ArgumentException(how);
        }
    }
}

public class TriggerEventTests
{
    [Fact]
    public void BallFallingThroughAZoneSeesEnterStaysExitAndIsNotSlowed()
    {
        var ps = new PhysicsScene();
        // The zone spans y from 4 to 6. A ball of radius 0.25 therefore enters when its centre
        // passes 6.25 and has left below 3.75, before the loop stops at 2.
        var zone = ps.Trigger(new Vector3(0, 5, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.AddComponent<EventLog>();
        var (ball, rb) = ps.Ball(new Vector3(0, 8, 0), radius: 0.25f);
        var (_, reference) = ps.Ball(new Vector3(10, 8, 0), radius: 0.25f, name: "Reference");
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();

        var steps = 0;
        // The cap of 200 steps ends the loop if the zone ever holds the ball up; the regex then
        // fails for want of an Exit.
        while (ball.Transform.Position.Y > 2f && steps < 200) { ps.Steps(1); steps++; }

        var s = log.Summary();
        Assert.Matches(@"^TriggerEnter:Zone x1, TriggerStay:Zone x\d+, TriggerExit:Zone x1$", s);
        Assert.Equal(s.Replace("Zone", "Ball"), zoneLog.Summary());
        // It falls exactly like a ball far from the zone.
        Assert.True(steps > 20);
        // Compared without tolerance: both balls start at the same height and take the same steps,
        // so the slightest push from the zone would show.
        Assert.Equal(reference.Velocity, rb.Velocity);
        Assert.Equal(reference.Transform.Position.Y, ball.Transform.Position.Y);
    }

    [Fact]
    public void TriggerOnADynamicBodyFallsThroughTheGroundAndReportsIt()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var o = ps.Scene.CreateObject("Sensor");
        o.Transform.Position = new Vector3(0, 1, 0);
        var c = o.AddComponent<BoxCollider>();
        // Only the sensor is a trigger and the ground stays solid. One trigger in a pair is enough
        // to turn its collisions into trigger events.
        c.IsTrigger = true;
        o.AddComponent<Rigidbody>();
        var log = o.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(60);
        Assert.True(o.Transform.Position.Y < -3f, "a trigger never rests on anything");
        Assert.Contains("TriggerEnter:Ground", log.Lines);
        Assert.Contains("TriggerExit:Ground", log.Lines);
        Assert.Empty(log.Of("CollisionEnter"));
    }

    [Theory]
    [MemberData(nameof(CollisionEventTests.Removals), MemberType = typeof(CollisionEventTests))]
    public void RemovingTheBodyInsideAZoneEndsTheOverlapWithAnExit(string how)
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var zone = ps.Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.AddComponent<EventLog>();
        var (ball, _) = ps.Ball(new Vector3(0, 0.5f, 0));
        ps.Scene.FlushCreation();
        ps.Steps(60);
        // A body at rest keeps being reported: nothing in the world falls asleep.
        var stays = zoneLog.Lines.Count;
        ps.Steps(100);
        Assert.Equal(stays + 100, zoneLog.Lines.Count);
        Assert.Equal("TriggerStay:Ball", zoneLog.Lines[^1]);
        var before = zoneLog.Lines.Count;

        CollisionEventTests.Remove(ball, ball.GetComponent<SphereCollider>()!, how);
        ps.Steps(5);
        // Exactly one line in five steps: the Exit arrives once, no Stay follows it, and it still
        // names the ball after the ball is destroyed.
        Assert.Equal(["TriggerExit:Ball"], zoneLog.Lines.Skip(before));
    }

    [Fact]
    public void AZoneSwitchedOffAndOnAgainReportsAFreshEnter()
    {
        var ps = new PhysicsScene();
        ps.Ground();
        var zone = ps.Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var (ball, _) = ps.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(5);
        zone.SetActive(false);
        ps.Steps(5);
        zone.SetActive(true);
        ps.Steps(5);
        // The ball also touches the ground, so the summary is narrowed to trigger lines before the
        // whole text is matched.
        Assert.Matches(@"^TriggerEnter:Zone x1, TriggerStay:Zone x\d+, TriggerExit:Zone x1, TriggerEnter:Zone x1, TriggerStay:Zone x\d+$",
            log.Summary("Trigger"));
    }
}

public class IgnoreRuleTests
{
    public static TheoryData<string, bool> Cases => new()
    {
        { "layer pair", false }, { "layer pair", true },
        { "same layer", false }, { "same layer", true },
        { "collider pair", false }, { "collider pair", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void IgnoredPairsMakeNeitherContactsNorTriggerEvents(string rule, bool trigger)
    {
        var ps = new PhysicsScene();
        var layers = ps.Host.Layers;
        var bike = layers.NameToLayer("Motorcycle");
        var rag = layers.NameToLayer("Ragdoll");
        var ground = ps.Ground();
        var groundCol = ground.GetComponent<BoxCollider>()!;
        // As a trigger the ground would let the ball fall anyway, so there the empty log is the
        // real proof. As a solid it is the fall that shows no contact was made.
        groundCol.IsTrigger = trigger;
        var (ball, _) = ps.Ball(new Vector3(0, 0.6f, 0));
        var log = ball.AddComponent<EventLog>();
        var ballCol = ball.GetComponent<SphereCollider>()!;
        switch (rule)
        {
            case "layer pair":
                ball.Layer = bike;
                ground.Layer = rag;
                // The layers are given in the opposite order to ball and ground, and the collider
                // case below asks IsIgnored with its arguments swapped. A rule must hold whichever
                // side comes first.
                ps.World.IgnoreLayerCollision(rag, bike);
                break;
            case "same layer":
                ball.Layer = ground.Layer = bike;
                layers.IgnoreLayerCollision(bike, bike);
                break;
            default:
                ps.World.IgnoreCollision(groundCol, ballCol);
                Assert.True(ps.World.IsIgnored(ballCol, groundCol));
                break;
        }
        ps.Scene.FlushCreation();
        ps.Steps(40);
        Assert.Empty(log.Lines);
        Assert.True(ball.Transform.Position.Y < -1f, "an ignored ground is fallen through");
    }

    [Fact]
    public void AnIgnoreSetWhileTouchingEndsTheContactAndClearingItRestoresIt()
    {
        var ps = new PhysicsScene();
        var ground = ps.Ground();
        var (ball, _) = ps.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<EventLog>();
        ps.Scene.FlushCreation();
        ps.Steps(5);
        ps.World.IgnoreCollision(ball.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        ps.Steps(2);
        Assert.Equal("CollisionExit:Ground", log.Lines[^1]);
        ps.World.IgnoreCollision(ball.GetComponent<Collider>()!, ground.GetComponent<Collider>()!, false);
        Assert.False(ps.World.IsIgnored(ball.GetComponent<Collider>()!, ground.GetComponent<Collider>()!));
        ps.Steps(2);
        // Enter is the last line but one because the second step already adds a Stay. In the two
        // ignored steps the ball sinks only about a centimetre, so the ground still catches it.
        Assert.Equal("CollisionEnter:Ground", log.Lines[^2]);
    }
}
