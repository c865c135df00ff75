/*
 * Checks the prop kit against the restart code: it builds a level skeleton with a track, places a
 * prop, sets it off and crashes the bike. Kinds holds a row for each prop, and the main theory
 * takes from it both how to set the prop off and what must hold afterwards. A restart is
 * recognised by the manager's current bike instance changing, so the old one is captured before
 * the wait. A second theory restarts movers that are still travelling, and a last test covers two
 * props claiming one index.
 */
using System.Numerics;
using TorqueTrails.Content;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Props;

/// <summary>
/// Every kind of prop the kit places, in a real level scene with the real bike: placed into the reset lists at
/// the index its row names, set off (the bike starts inside its trigger, or it is knocked), then put back by a
/// real restart from checkpoint 0 through that level's row, with the result read off the real bodies.
/// </summary>
public class PropKitTests
{
    /// <summary>
    /// Taking four flags out of FreezeAll leaves position Z and rotation Z locked, so the prop can
    /// fall, drift along X and tumble about X and Y.
    /// </summary>
    private const RigidbodyConstraints Fall15 = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY
        | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY);
    /// <summary>
    /// Only position Y and rotation X are free here, so the prop drops straight down and may turn
    /// about X alone.
    /// </summary>
    private const RigidbodyConstraints Drop20 = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX);

    /// <summary>
    /// One kind of prop: the level whose row puts it back, how it is placed (the bike stands at x = 0, so a
    /// trigger there is entered by the bike), an optional knock, how to tell it went off, and what the row leaves:
    /// the locks and gravity of prop <see cref="Prop"/>, its rotation put back too or not, trigger zone <see cref="Armed"/> active.
    /// </summary>
    public sealed record Kind(int Level, Action<Scene, TrackKit.Layout> Place, Func<SceneObject, bool> Fired,
        int Prop = 0, RigidbodyConstraints? Locks = null, bool? Gravity = null, bool Turned = false, int? Armed = null,
        Action<Rigidbody>? Knock = null, bool Mine = false);

    /// <summary>
    /// Added to a place given without a depth, it sets a hanging prop 5 units along Z from the
    /// trigger that releases it.
    /// </summary>
    private static readonly Vector3 Behind = new(0, 0, 5);

    /// <summary>
    /// The limits in the Fired checks repeat the bounds given to the kit, so change both together.
    /// The sliding ramp starts at 6 and must reach its checkX of 2. The script effect negates its
    /// bound, so a checkX of -5 is tested as X &gt;= 5. Locks, Gravity and Armed are checked only
    /// where a row sets them.
    /// </summary>
    public static readonly Dictionary<string, Kind> Kinds = new()
    {
        ["sliding ramp"] = new(14, (s, t) => PropKit.SlidingRamp(s, t.At(6, 0.5f, 5), new Vector3(3, 0.5f, 2), t.At(0, 2), checkX: 2, prop: 0, trigger: 0),
            o => o.Transform.Position.X <= 2, Armed: 0),
        ["push platform"] = new(2, (s, t) => PropKit.PushPlatform(s, t.At(2, 0.5f, 5), new Vector3(3, 0.5f, 2), t.At(0, 2), checkX: 6, speed: 5, prop: 0, trigger: 0),
            o => o.Transform.Position.X >= 6, Armed: 0),
        ["ramp translation"] = new(7, (s, t) => PropKit.RampTranslation(s, t.At(6, 0.5f, 5), new Vector3(3, 0.5f, 2), t.At(0, 2), checkX: 3, speed: -4, prop: 0, trigger: 0),
            o => o.Transform.Position.X <= 3, Armed: 0),
        ["ramp translation moon"] = new(7, (s, t) => PropKit.RampTranslationMoon(s, t.At(2, 0.5f, 5), new Vector3(3, 0.5f, 2), t.At(0, 2), checkX: 5, speed: 4, prop: 0, trigger: 0),
            o => o.Transform.Position.X >= 5, Armed: 0),
        ["script effect"] = new(7, (s, t) => PropKit.ScriptEffect(s, t.At(2, 0.5f, 5), new Vector3(3, 0.5f, 2), t.At(0, 2), checkX: -5, speed: 4, prop: 0, trigger: 0),
            o => o.Transform.Position.X >= 5, Armed: 0),
        ["lift"] = new(5, (s, t) => PropKit.Lift(s, t.At(3, 0.25f, 5), new Vector3(3, 0.5f, 2), checkY: 3, triggerAt: t.At(0, 2), prop: 0),
            o => o.Transform.Position.Y >= 3),
        ["barrel drop"] = new(17, (s, t) => PropKit.BarrelDrop(s, t.At(0, 2), PropKit.TriggerLine, [PropKit.Barrel(s, t.At(3, 6) + Behind, prop: 0)]),
            Fell, Locks: PropKit.Planar, Gravity: false, Turned: true),
        ["release once (self-retiring)"] = new(4, (s, t) => PropKit.ReleaseOnce(s, t.At(0, 2), PropKit.TriggerLine, PropKit.Crate(s, t.At(3, 6) + Behind, new Vector3(2, 0.5f, 0.5f), prop: 2), trigger: 1),
            Fell, Prop: 2, Locks: PropKit.Planar, Gravity: false, Turned: true, Armed: 1),
        ["sphere fall, free to tumble"] = new(15, (s, t) => PropKit.SphereFall(s, t.At(0, 2), PropKit.TriggerLine, [PropKit.Rock(s, t.At(3, 6) + Behind, locks: Fall15, prop: 3)]),
            Fell, Prop: 3, Locks: Fall15, Gravity: false, Turned: true),
        ["bottom trigger, straight drop"] = new(20, (s, t) => PropKit.BottomTrigger(s, t.At(0, 2), PropKit.TriggerLine, PropKit.Crate(s, t.At(3, 6) + Behind, new Vector3(3, 0.4f, 2), locks: Drop20, prop: 1)),
            Fell, Prop: 1, Locks: Drop20, Gravity: false, Turned: true),
        ["falling ramp"] = new(8, (s, t) => PropKit.FallingRamp(s, t.At(0, 1.6f), new Vector3(4, 0.3f, 2.5f), prop: 0),
            Fell, Locks: PropKit.Planar, Gravity: false, Turned: true),
        ["swinging beam"] = new(18, (s, t) => PropKit.Swinging(s, t.At(4, 7, 4), 3, new Vector3(2.5f, 0.5f, 0.5f), prop: 0),
            o => MathF.Abs(o.Transform.EulerAngles.X - 35f) > 5f, Locks: PropKit.SwingX, Gravity: true, Turned: true),
        ["sliding log"] = new(4, (s, t) => PropKit.SlidingLog(s, t.At(6, 0.45f, 1.5f), prop: 1),
            o => o.Transform.Position.X > 7, Prop: 1, Locks: PropKit.SlideX, Gravity: true, Turned: true, Knock: rb => rb.Velocity = new Vector3(4, 0, 0)),
        ["see-saw"] = new(19, (s, t) => PropKit.SeeSaw(s, t.At(6, 0.9f, 5), prop: 0),
            o => MathF.Abs(MathF.Sin(o.Transform.EulerAngles.Z * MathUtil.Deg2Rad)) > 0.1f, Locks: PropKit.TipZ, Gravity: true, Turned: true, Knock: rb => rb.AngularVelocity = new Vector3(0, 0, 2)),
        ["loose plank"] = new(19, (s, t) => PropKit.LoosePlank(s, t.At(6, 0.15f, 1.5f), prop: 0),
            o => o.Transform.Position.X > 7, Locks: PropKit.Planar, Gravity: true, Turned: true, Knock: rb => rb.Velocity = new Vector3(5, 1, 0)),
        ["mine"] = new(6, (s, t) => PropKit.Mine(s, t.At(0, 0.12f), t.InputManager, t.Skeleton.Manager),
            o => !o.ActiveSelf, Mine: true),
    };

    /// <summary>
    /// Hanging props start at a height of 6, so they must be released and also drop 2 units. The
    /// falling ramp starts at 1.6, already under the limit, so for it the gravity flag alone
    /// decides.
    /// </summary>
    private static bool Fell(SceneObject o) => o.GetComponent<Rigidbody>()!.UseGravity && o.Transform.Position.Y < 4f;

    /// <summary>
    /// Only the names are handed to xUnit: strings can be serialised and shown for each case, while
    /// the rows hold delegates. The test looks its row up by name.
    /// </summary>
    public static TheoryData<string> Names => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Placed_set_off_and_put_back_by_its_row(string name)
    {
        var kind = Kinds[name];
        TrackKit.Layout? layout = null;
        var host = new GameHost();
        // The scene is registered under the level number plus one, and Start below must use the
        // same sum.
        host.Scenes.Register(kind.Level + 1, "Fixture", scene =>
        {
            // The order matters: the track is laid on the skeleton, and placing a prop needs the
            // finished layout for its positions. The layout is also kept for the checkpoint used
            // in the restart.
            var s = LevelSkeletonBuilder.Build(scene, kind.Level);
            layout = TrackKit.Lay(scene, s, new Profile(-30, 0, Surface.Dirt).Flat(TrackKit.WorldXOfMark(LevelCanvas.BarEnd, 2f) + 60));
            kind.Place(scene, layout);
        });
        host.Start(kind.Level + 1);
        host.RunFrame(GameHost.HeadlessFrame);
        Assert.True(host.Input.ClickByName("GoButton"));
        var scene = host.ActiveScene!;
        var tp = PropKit.Lists(scene);
        var manager = scene.FindObjectOfType<LevelTwoManager>()!;

        // Looks the prop up in the lists at every call, so the checks after the restart read what
        // the lists hold then. A mine is kept in a list of its own and has no recorded home.
        SceneObject Subject() => kind.Mine ? tp.mines[0]!.SceneObject : tp.triggerObjects[kind.Prop]!;
        var home = kind.Mine ? null : tp.triggerPositions[kind.Prop]!;
        if (!kind.Mine)
        {
            // The recorded home must match the placed pose exactly before the prop goes off,
            // because the checks after the restart compare against that record.
            Assert.Equal(home!.Position, Subject().Transform.Position);
            Assert.Equal(home.Rotation, Subject().Transform.Rotation);
        }
        host.RunHeadless(5);
        // The blast jolts the view: the camera shakes in its rig.
        if (kind.Mine) Assert.True(scene.FindObjectOfType<CameraShake>()!.shakeDuration > 0, "the mine's blast did not shake the camera");
        // Props without a trigger are set off by giving their body a velocity or a spin directly.
        if (kind.Knock != null) kind.Knock(Subject().GetComponent<Rigidbody>()!);
        // With the 5 frames above this makes 95, or about 1.6 s, in which a mover must finish. The
        // push platform covers 4 units at speed 5, which takes 0.8 s.
        host.RunHeadless(90);
        Assert.True(kind.Fired(Subject()), $"{name} did not go off: at {Subject().Transform.Position}, turned {Subject().Transform.EulerAngles}");
        // The single | binds tighter than &&, so the three name tests form one group behind the
        // Armed test. Kinds whose trigger stays active after use, such as the lift or the ramp
        // translations, match none of the names.
        if (kind.Armed is int spent && name.Contains("sliding ramp") | name.Contains("push") | name.Contains("release"))
            Assert.False(tp.triggerColliders[spent]!.SceneObject.ActiveSelf, "a spent trigger that retires itself stayed on");

        // A restart from checkpoint 0: the mine has crashed the bike already, every other prop needs a crash.
        manager.currentCheckpointindex = 0;
        manager.checkpoints[0] = layout!.Checkpoints[0].Transform;
        // Taken before the crash is raised, so that a different instance can only be the
        // replacement.
        var wreck = manager.currentObjectInstance;
        if (!kind.Mine) scene.FindObjectOfType<Fall>()!.FallFunc();
        // The limit is 300 frames, or 5 s; the wait ends as soon as the bike has been replaced.
        Assert.True(host.RunUntil(() => manager.currentObjectInstance != wreck, 60 * 5), "no restart");

        if (kind.Mine)
        {
            // The blast turned the object off, so being active again is not enough: the renderer
            // and the collider must be enabled too.
            var mine = Subject();
            Assert.True(mine.ActiveSelf);
            Assert.True(mine.GetComponent<MeshRenderer>()!.Enabled);
            Assert.True(mine.GetComponent<BoxCollider>()!.Enabled);
            return;
        }
        var o = Subject();
        var rb = o.GetComponent<Rigidbody>()!;
        Assert.Equal(home!.Position, o.Transform.Position);
        // The rotation is compared only for rows that say it is put back; the plain movers leave
        // Turned false.
        if (kind.Turned) Assert.Equal(home.Rotation, o.Transform.Rotation);
        // Kinematic bodies are moved by script rather than by forces, so the rest check covers
        // only the simulated ones.
        if (!rb.IsKinematic)
        {
            Assert.Equal(Vector3.Zero, rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }
        if (kind.Locks is { } locks) Assert.Equal(locks, rb.Constraints);
        if (kind.Gravity is { } gravity) Assert.Equal(gravity, rb.UseGravity);
        if (kind.Armed is int zone) Assert.True(tp.triggerColliders[zone]!.SceneObject.ActiveSelf, "trigger zone not armed again");

        // The real bodies hold what the row left: a hung prop stays up, a locked pivot stays put.
        host.RunHeadless(30);
        // A further 30 frames is half a second, long enough for a prop whose gravity was left on
        // to sink visibly below its home height.
        if (kind.Gravity == false) Assert.Equal(home.Position.Y, o.Transform.Position.Y, 3);
        // Applies only when all three position axes are locked. Fall15 keeps just the Z flag under
        // this mask, so it does not equal FreezePosition and the check is skipped.
        if (kind.Locks is { } held && (held & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition)
            Assert.True(Vector3.Distance(home.Position, o.Transform.Position) < 1e-3f, $"{name} left its pivot: {o.Transform.Position}");
    }

    /// <summary>Movers caught mid-move by a restart, each with a bound far off so the move is still under way.</summary>
    public static TheoryData<string> MidMove => new() { "lift", "ramp translation moon", "push platform" };

    [Theory]
    [MemberData(nameof(MidMove))]
    public void A_restart_mid_move_leaves_the_prop_at_home_until_its_trigger_is_entered_again(string name)
    {
        TrackKit.Layout? layout = null;
        var host = new GameHost();
        host.Scenes.Register(15, "Fixture", scene =>
        {
            var s = LevelSkeletonBuilder.Build(scene, 14);
            layout = TrackKit.Lay(scene, s, new Profile(-30, 0, Surface.Dirt).Flat(TrackKit.WorldXOfMark(LevelCanvas.BarEnd, 2f) + 60));
            var t = layout;
            var size = new Vector3(3, 0.5f, 2);
            // The bounds of 400 keep each mover busy far beyond the test: the push platform would
            // need about 80 s at speed 5 to get there.
            _ = name switch
            {
                "lift" => PropKit.Lift(scene, t.At(3, 0.25f, 5), size, checkY: 400, triggerAt: t.At(0, 2), prop: 0, trigger: 0),
                "ramp translation moon" => PropKit.RampTranslationMoon(scene, t.At(2, 0.5f, 5), size, t.At(0, 2), checkX: 400, speed: 4, prop: 0, trigger: 0),
                _ => PropKit.PushPlatform(scene, t.At(2, 0.5f, 5), size, t.At(0, 2), checkX: 400, speed: 5, prop: 0, trigger: 0),
            };
        });
        host.Start(15);
        host.RunFrame(GameHost.HeadlessFrame);
        Assert.True(host.Input.ClickByName("GoButton"));
        var scene = host.ActiveScene!;
        var tp = PropKit.Lists(scene);
        var prop = tp.triggerObjects[0]!;
        var home = tp.triggerPositions[0]!.Position;
        var manager = scene.FindObjectOfType<LevelTwoManager>()!;
        // Waiting for more than 1 unit of travel proves the move is under way when the crash
        // comes.
        Assert.True(host.RunUntil(() => Vector3.Distance(prop.Transform.Position, home) > 1f, 60 * 3), $"{name} never set off");

        manager.currentCheckpointindex = 0;
        manager.checkpoints[0] = layout!.Checkpoints[0].Transform;
        var wreck = manager.currentObjectInstance;
        scene.FindObjectOfType<Fall>()!.FallFunc();
        Assert.True(host.RunUntil(() => manager.currentObjectInstance != wreck, 60 * 5), "no restart");

        // A mover that was put back but not stopped would show here: in these 60 frames the push
        // platform would travel 5 units, against a tolerance of 0.001.
        host.RunHeadless(60);
        Assert.True(Vector3.Distance(prop.Transform.Position, home) < 1e-3f, $"{name} set off again on its own: at {prop.Transform.Position}, home {home}");
    }

    [Fact]
    public void Two_props_at_one_index_are_refused()
    {
        var host = new GameHost();
        Exception? thrown = null;
        host.Scenes.Register(3, "Fixture", scene =>
        {
            LevelSkeletonBuilder.Build(scene, 2);
            PropKit.Barrel(scene, new Vector3(0, 5, 5), prop: 1);
            // The exception is caught inside the build callback, so the scene still finishes
            // building and its lists can be inspected afterwards.
            thrown = Record.Exception(() => PropKit.Rock(scene, new Vector3(2, 5, 5), prop: 1));
        });
        host.Start(3);
        Assert.IsType<InvalidOperationException>(thrown);
        var tp = PropKit.Lists(host.ActiveScene!);
        // The lists grew to the index with a hole before it, which only a row naming prop 0 would trip over.
        Assert.Equal(2, tp.triggerObjects.Length);
        Assert.Null(tp.triggerObjects[0]);
        // The first prop keeps its place; the refused one has not overwritten it.
        Assert.Equal("Barrel", tp.triggerObjects[1]!.Name);
    }
}
