/*
 * Exercises the wind, the breaking plank, the mine and the gravity releases, mostly by raising one
 * event by hand and then reading the bodies, colliders and effects it changes. Bare builds a small
 * scene through a callback, while the tests that need a whole bike start from BikeRig. Hooks
 * raises the events and GameHost moves time on in headless frames of 1/60 s. The callbacks fill
 * locals declared outside them, so those locals can be used only once the scene is built.
 */
using System.Numerics;
using TorqueTrails.Content.Bike;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Bike;

namespace TorqueTrails.Game.Tests.Props;

public class HazardTests
{
    /// <summary>
    /// Runs one frame after the start, so the components have been through a frame before a test
    /// raises events on them.
    /// </summary>
    private static (GameHost Host, Scene Scene) Bare(Action<Scene> build)
    {
        var host = new GameHost();
        host.Scenes.Register(0, "Hazards", build);
        host.Start(0);
        host.RunFrame(GameHost.HeadlessFrame);
        return (host, host.ActiveScene!);
    }

    [Fact]
    public void Wind_gaps_for_one_step_when_one_of_two_colliders_leaves_and_follows_a_new_bike()
    {
        WIndScript? wind = null;
        AccordController? controller = null;
        Rigidbody? first = null, second = null;
        Bare(s =>
        {
            var im = s.CreateObject("InputManager");
            controller = im.AddComponent<AccordController>();
            first = NewBody(s, "Body1");
            second = NewBody(s, "Body2");
            controller.body = first;
            wind = s.CreateObject("Wind").AddComponent<WIndScript>();
            // The wind reaches its target through the controller on this object, which is why the
            // hooks below can leave the collider out.
            wind.iManager = im;
            wind.forceWnd = new Vector3(-40, 0, 0);
        });
        var w = wind!;
        Hooks.TriggerEnter(w);
        Hooks.TriggerEnter(w);
        // step: stays reported after the first step's work
        Hooks.PhysicsStep(w);
        Hooks.TriggerStay(w);
        Hooks.TriggerStay(w);
        Hooks.PhysicsStep(w);
        Assert.Equal(new Vector3(-40, 0, 0), Force(first!));
        // one collider leaves while the other stays: off for this step ...
        Hooks.TriggerStay(w);
        // The exit clears the force at once, without waiting for a step. The stay reported just
        // before it does not carry over either, since the next step still leaves the force at
        // zero.
        Hooks.TriggerExit(w);
        Assert.Equal(Vector3.Zero, Force(first!));
        Hooks.PhysicsStep(w);
        Assert.Equal(Vector3.Zero, Force(first!));
        // ... and on again after the next stay report
        Hooks.TriggerStay(w);
        Hooks.PhysicsStep(w);
        Assert.Equal(new Vector3(-40, 0, 0), Force(first!));
        // a restart gives the controller a new body: the wind moves with it
        controller!.body = second;
        // No stay is reported between the previous step and this one, so the flow lasts from step
        // to step until an exit, and the body is read from the controller again here.
        Hooks.PhysicsStep(w);
        Assert.Equal(new Vector3(-40, 0, 0), Force(second!));
    }

    [Fact]
    public void A_plank_touched_twice_within_its_delay_breaks_at_the_first_time_and_splinters_again_at_the_second()
    {
        BrakPlankScript? plank = null;
        Bare(s =>
        {
            var p = s.CreateObject("Plank");
            p.AddComponent<MeshRenderer>();
            p.AddComponent<BoxCollider>();
            s.CreateObject("Splinters", p).AddComponent<ParticleEffect>().Loop = false;
            plank = p.AddComponent<BrakPlankScript>();
        });
        var host = plank!.Host;
        var box = plank.GetComponent<BoxCollider>()!;
        var renderer = plank.GetComponent<MeshRenderer>()!;
        // The test never assigns bitsObj; the script has filled it with the effect on the child
        // object.
        var bits = plank.bitsObj!;
        Hooks.CollisionEnter(plank);
        host.RunHeadless(18); // 0.3 s
        Hooks.CollisionEnter(plank);
        // 18 + 23 = 41 frames is 0.683 s, and two more make 43, or 0.717 s. The break falls
        // between them, so the second touch has not pushed it back.
        host.RunHeadless(23); // 0.68 s after the first touch
        Assert.True(box.Enabled);
        host.RunHeadless(2);
        Assert.False(box.Enabled);
        Assert.False(renderer.Enabled);
        Assert.True(bits.IsPlaying);
        // Stopping the effect by hand makes the last check prove a second burst. By then 61 frames
        // have passed, or 1.017 s, which is the second touch at 0.3 s plus the same delay of about
        // 0.7 s.
        bits.Stop();
        host.RunHeadless(18);
        Assert.True(bits.IsPlaying);
    }

    [Fact]
    public void A_broken_plank_comes_back_when_a_crash_is_flagged_and_when_the_bike_is_replaced()
    {
        var rig = BikeRig.Floating();
        var plankObj = rig.Scene.CreateObject("Plank");
        plankObj.AddComponent<MeshRenderer>();
        var box = plankObj.AddComponent<BoxCollider>();
        var plank = plankObj.AddComponent<BrakPlankScript>();
        rig.Scene.FlushCreation();
        rig.Host.RunFrame(GameHost.HeadlessFrame);
        // A direct call skips the delay that follows a touch, so one frame is enough before the
        // check.
        plank.BreakFuc();
        rig.Host.RunFrame(GameHost.HeadlessFrame);
        Assert.False(box.Enabled);
        rig.Fall.crashed = true;
        rig.Host.RunFrame(GameHost.HeadlessFrame);
        Assert.True(box.Enabled);

        // The run manager may clear the flag before the plank looks; the replaced bike still restores it.
        rig.Fall.crashed = false;
        plank.BreakFuc();
        // With the flag down, the change of bike is the only cue left. The new bike is built and
        // flushed before the frame runs, so the plank can find it in that frame.
        rig.Bike.Destroy();
        BikeTemplate.Build(rig.Scene, new Vector3(0, 10, 0), Quaternion.Identity);
        rig.Scene.FlushCreation();
        rig.Host.RunFrame(GameHost.HeadlessFrame);
        Assert.True(box.Enabled);
    }

    [Fact]
    public void A_mine_set_off_by_a_barrel_still_acts_on_the_current_bike_and_leaves_the_rider_connected()
    {
        var rig = BikeRig.Floating();
        var scene = rig.Scene;
        var manager = scene.CreateObject("RunManager").AddComponent<MineRunManager>();
        // The rider's parts are picked by child position, so this relies on the order in which the
        // bike is put together. The blast switches child 3 off, and detaches child 2 and leaves it
        // active.
        var body = rig.Bike.Transform.GetChild(1).GetChild(0);
        manager.bikerObjectAnim = body.GetChild(3).SceneObject;
        manager.currentbikerObject = body.GetChild(2).SceneObject;
        var mineObj = scene.CreateObject("Mine");
        mineObj.AddComponent<MeshRenderer>();
        var box = mineObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        scene.CreateObject("Blast", mineObj).AddComponent<ParticleEffect>().Loop = false;
        var mine = mineObj.AddComponent<Explosion>();
        mine.InputManager = scene.FindWithTag("InputManager") ?? rig.Controller.SceneObject;
        mine.lvlInstance = manager;
        scene.FlushCreation();
        rig.Host.RunFrame(GameHost.HeadlessFrame);

        var barrel = scene.CreateObject("Barrel").AddComponent<SphereCollider>();
        // The collider belongs to a barrel, yet the checks below read the bike: the mine gets to
        // it through the references set above, not through what touched it.
        Hooks.TriggerEnter(mine, barrel);

        var c = rig.Controller;
        Assert.Equal(RigidbodyConstraints.None, c.body!.Constraints);
        Assert.Equal(RigidbodyConstraints.FreezePositionX, c.rearWheel!.Constraints);
        Assert.Equal(RigidbodyConstraints.FreezePositionX, c.frontWheel!.Constraints);
        Assert.True(rig.Fall.crashed);
        Assert.True(rig.Fall.isCon);
        Assert.False(manager.bikerObjectAnim.ActiveSelf);
        Assert.True(manager.currentbikerObject.ActiveSelf);
        // A null parent shows that the figure has left the bike's hierarchy and no longer moves
        // with it.
        Assert.Null(manager.currentbikerObject.Transform.Parent);
        Assert.False(box.Enabled);
        Assert.True(mine.explode!.IsPlaying);
        // The collider goes off at once but the object stays for a while: it is still active after
        // 36 frames and gone after 38, or 0.633 s.
        rig.Host.RunHeadless(36); // 0.6 s
        Assert.True(mineObj.ActiveSelf);
        rig.Host.RunHeadless(2);
        Assert.False(mineObj.ActiveSelf);
    }

    [Theory]
    [InlineData("barrels")]
    [InlineData("spheres")]
    [InlineData("seesaw")]
    [InlineData("bottom")]
    public void Gravity_releases_switch_gravity_on_for_their_bodies(string kind)
    {
        var bodies = new List<Rigidbody>();
        Behaviour? release = null;
        Bare(s =>
        {
            for (var i = 0; i < 4; i++)
            {
                var rb = NewBody(s, "Hanging" + i);
                rb.UseGravity = false;
                bodies.Add(rb);
            }
            var t = s.CreateObject("Trigger");
            release = kind switch
            {
                "barrels" => With(t.AddComponent<BarrelsGravity>(), g => g.barallelRigidbodies = bodies.ToArray()),
                "spheres" => With(t.AddComponent<SphereFall>(), g => (g.barallels1, g.barallels2, g.barallels3, g.barallels4) = (bodies[0], bodies[1], bodies[2], bodies[3])),
                "seesaw" => With(t.AddComponent<SeeSawTrigger>(), g => g.sphereFall = bodies[0].SceneObject),
                _ => With(t.AddComponent<BottomTrigger>(), g => g._rampTrans = bodies[0].Transform),
            };
        });
        Hooks.TriggerEnter(release!);
        // Four bodies hang in every case, but the seesaw and bottom triggers are given only the
        // first, so a count of 1 also shows that the other three were left alone.
        var expected = kind is "barrels" or "spheres" ? 4 : 1;
        Assert.Equal(expected, bodies.Count(b => b.UseGravity));
        // The seesaw trigger switches its own object off when entered; the other three kinds stay
        // active.
        Assert.Equal(kind != "seesaw", release!.SceneObject.ActiveSelf);
    }

    private sealed class MineRunManager : LevelTwoManager
    {
        // Only the fields the mine reads; none of the run manager's own start-up.
        protected override void OnStart() { }
        protected override void OnFrame() { }
    }

    /// <summary>
    /// The ConstantForce is needed by Force, which reads it without a null check.
    /// </summary>
    private static Rigidbody NewBody(Scene s, string name)
    {
        var o = s.CreateObject(name);
        var rb = o.AddComponent<Rigidbody>();
        o.AddComponent<ConstantForce>();
        return rb;
    }

    private static Vector3 Force(Rigidbody rb) => rb.GetComponent<ConstantForce>()!.Force;

    /// <summary>
    /// Returns the component it was given, so a switch arm can add, set up and yield it in one
    /// expression.
    /// </summary>
    private static T With<T>(T c, Action<T> init)
    {
        init(c);
        return c;
    }
}
