/*
 * Exercises small level scripts in a headless game by reading back the state they leave behind.
 * The marker, camera and trigger tests start level 1 through LevelRun with the goals panel
 * dismissed, then add probe objects to the live scene or call the manager's Reset. The store test
 * builds a bare host with one scene of its own, since it needs no level. The scripts act as frames
 * run, so each test steps the game between its setup and its assertions.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>The small level helpers: progress marker, animation starters, the store wiper.</summary>
public class LevelHelperTests
{
    [Theory]
    [InlineData(6f, 1f, 18f)]
    [InlineData(-4f, 1f, -12f)]
    [InlineData(6f, 0f, 0f)]
    public void Progress_marker_follows_the_bike_speed_along_x(float vx, float timeScale, float expectedShift)
    {
        var run = LevelRun.Start(1, go: true);
        run.Frames(1);
        var marker = run.Scene.FindWithTag("UIMG")!.RectTransform!;
        var map = run.Scene.FindObjectOfType<MiniMapScript>()!;
        // Read before the body is swapped, because the check below is on the shift and not on an
        // absolute position.
        var start = marker.AnchoredPosition.X;
        // Replace the body by a stand-in with a fixed speed, so the marker moves by dead reckoning alone.
        var probeObject = run.Scene.CreateObject("Probe");
        probeObject.Transform.Position = new Vector3(0, 50, 30);
        var probe = probeObject.AddComponent<Rigidbody>();
        // Without gravity the probe keeps its set velocity, so 6 m/s over one second at 3 units
        // per metre gives the table's 18.
        probe.UseGravity = false;
        probe.Velocity = new Vector3(vx, 0, 0);
        map.mainMotorCycleBody = probe;
        run.Host.Time.Scale = timeScale;
        run.Seconds(1f);
        // The table's shifts are for 3 bar units per metre; each level's track sets its own scale.
        Assert.Equal(start + expectedShift * map.normalizationfactor / 3f, marker.AnchoredPosition.X, 0.2f);
        Assert.Equal(19.3f, marker.AnchoredPosition.Y, 0.001f);
    }

    [Fact]
    public void Progress_marker_picks_up_the_new_bike_after_a_restart()
    {
        var run = LevelRun.Start(1, go: true);
        var map = run.Scene.FindObjectOfType<MiniMapScript>()!;
        run.Frames(1);
        var old = map.mainMotorCycleBody;
        run.Manager.Reset();
        run.Frames(2);
        Assert.NotSame(old, map.mainMotorCycleBody);
        Assert.Same(LevelTwoManager.BodyOf(run.Bike)!.SceneObject.GetComponent<Rigidbody>(), map.mainMotorCycleBody);
    }

    [Fact]
    public void Camera_panner_plays_its_pan_from_0_88_seconds_on()
    {
        var run = LevelRun.Start(1, go: true);
        var o = run.Scene.CreateObject("Pan");
        var anim = o.AddComponent<Animator>();
        anim.Controller = new AnimatorController().State("Idle", new AnimationClip("Idle", 1)).State("camAnim", new AnimationClip("camAnim", 5));
        o.AddComponent<CameraPanner>();
        // 48 frames end short of 0.88 s; the next 12 reach 1.0 s, where a pan started just once
        // would already be about 0.12 s in.
        run.Seconds(0.8f);
        Assert.Equal("Idle", anim.CurrentState);
        run.Seconds(0.2f);
        Assert.Equal("camAnim", anim.CurrentState);
        // Asked again every frame, it keeps starting over.
        Assert.True(anim.StateTime < 0.05f);
    }

    [Fact]
    public void Animation_trigger_sets_play_anim_and_effects_are_collected()
    {
        var run = LevelRun.Start(1, go: true);
        var target = run.Scene.CreateObject("Rock").AddComponent<Animator>();
        var zone = run.Scene.CreateObject("RockZone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 4);
        zone.AddComponent<AnimationPlayScript>().rmAnim = target;
        var fx = run.Scene.CreateObject("Effects");
        // A is created before B under the same parent, and the script is expected to list them in
        // that order.
        var a = run.Scene.CreateObject("A", fx).AddComponent<ParticleEffect>();
        var b = run.Scene.CreateObject("B", fx).AddComponent<ParticleEffect>();
        var effects = fx.AddComponent<EffectPlayScript>();
        var ball = run.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 6, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        // The zone spans y 0 to 4 and the ball starts at 6, so it has to fall in and raise a real
        // physics trigger.
        zone.Transform.Position = new Vector3(0, 2, 0);
        run.Until(() => target.GetBool("PlayAnim"), 3, "the ball to enter the zone");
        Assert.Same(a, effects.psys[0]);
        Assert.Same(b, effects.psys[1]);
    }

    [Fact]
    public void Store_wiper_deletes_every_key_and_saves()
    {
        var host = new GameHost();
        host.Prefs.SetInt("ca", 900);
        host.Prefs.SetInt("16", 1);
        host.Scenes.Register(0, "Wipe", scene => scene.CreateObject("Wiper").AddComponent<DummyScript>());
        host.Start(0);
        host.RunHeadless(1);
        Assert.Empty(host.Prefs.All);
        // Setting and deleting keys changes the store, so a clean flag shows the wiper also saved
        // it.
        Assert.False(host.Prefs.IsDirty);
    }
}
