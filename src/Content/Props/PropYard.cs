using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content;

/// <summary>
/// A proving ground with one of every prop along a straight run, two checkpoints and a finish, and a restore
/// row of its own that puts every prop back after a restart as it was placed. Props that the bike should only
/// set off stand behind the ride plane (z &gt; 3), their triggers on the track, low enough to stay in the follow
/// camera's frame; the plank, the touch surface and last the mine lie on the track. Used by the prop tests and
/// to look at the props in a window.
/// </summary>
public static class PropYard
{
    public const float WindX = 20f;
    public const float SlideTriggerX = 26f;
    public const float LiftTriggerX = 68f;
    public const float BarrelTriggerX = 110f;
    public const float PlankX = 210f;
    public const float TouchX = 222f;
    public const float MineX = 240f;
    /// <summary>How far behind the ride plane the props stand.</summary>
    public const float Behind = 5f;

    /// <summary>One prop of the yard: its name, the object that shows it going off, and the x at which the bike passes it.</summary>
    public sealed record YardProp(string Name, SceneObject Subject, float PassX);

    public sealed record Parts(
        LevelSkeleton Skeleton, PropKit.Placed Wind, PropKit.Placed Slide, PropKit.Placed Lift, PropKit.Placed Wheel,
        PropKit.Placed Lamp, SceneObject[] Barrels, PropKit.Placed Drop, PropKit.Placed FallingRamp,
        PropKit.Placed Plank, PropKit.Placed Touch, PropKit.Placed Mine, IReadOnlyList<YardProp> All, SceneObject[] Checkpoints);

    public static Parts Build(Scene scene)
    {
        // Any Forest level's skeleton will do: the yard only needs the bike, controller, camera and canvas.
        var s = LevelSkeletonBuilder.Build(scene, 1);
        var input = scene.FindWithTag(SceneNames.InputManager)!;
        var floor = scene.CreateObject("YardFloor");
        var mc = floor.AddComponent<MeshCollider>();
        var finishX = TrackKit.WorldXOfMark(LevelCanvas.BarEnd, TrackKit.DefaultBarUnits);
        var end = finishX + 40;
        (mc.Vertices, mc.Indices) = MeshCollider.Strip([new Vector2(-30, 0), new Vector2(end, 0)], 16f);
        mc.Material = new PhysicsMaterial(1.0f);
        var slab = scene.CreateObject("Slab", floor);
        var r = slab.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Material = new Material { Color = Color.FromHex(0x6aa84f) };
        slab.Transform.LocalPosition = new Vector3((end - 30) / 2, -1, 0);
        slab.Transform.LocalScale = new Vector3(end + 30, 2, 16);
        var track = new Profile(-30, 0, Surface.Grass).Flat(end + 30);
        TrackKit.BarScale(s, TrackKit.DefaultBarUnits);
        var marks = s.CheckpointMarks;
        var checkpoints = marks.Select((m, i) => TrackKit.Checkpoint(scene, s, track, i, TrackKit.WorldXOfMark(m, TrackKit.DefaultBarUnits))).ToArray();
        TrackKit.Finish(scene, track, finishX);
        TrackKit.RunOut(scene, track, finishX, GroundStyle.Forest);

        var all = new List<YardProp>();
        SceneObject Add(string name, SceneObject subject, float passX)
        {
            all.Add(new YardProp(name, subject, passX));
            return subject;
        }
        Vector3 At(float x, float y) => new(x, y, Behind);
        Vector3 Line(float x) => new(x, 3, 0);
        var block = new Vector3(3, 0.5f, 2);

        var wind = PropKit.WindZone(scene, new Vector3(WindX, 3, 0), new Vector3(12, 6, 6), new Vector3(60, 0, 0), input);
        Add("wind", wind.Root, WindX);
        var wheel = PropKit.TurningWheel(scene, new Vector3(14, 3f, 6), 2.2f, 40);
        Add("turning wheel", wheel.Root, 14);
        var slide = PropKit.SlidingRamp(scene, At(36, 0.6f), new Vector3(5, 1.2f, 3), Line(SlideTriggerX), checkX: 31, prop: 0, trigger: 0);
        Add("sliding ramp", slide.Moving!, 33);
        Add("ramp translation", PropKit.RampTranslation(scene, At(44, 0.3f), block, Line(34), checkX: 40, speed: -4, prop: 1, trigger: 1).Moving!, 42);
        Add("ramp translation moon", PropKit.RampTranslationMoon(scene, At(47, 0.3f), block, Line(42), checkX: 51, speed: 4, prop: 2, trigger: 2).Moving!, 49);
        Add("script effect", PropKit.ScriptEffect(scene, At(54, 0.3f), block, Line(50), checkX: -58, speed: 4, prop: 3, trigger: 3).Moving!, 56);
        var lift = PropKit.Lift(scene, At(74, 0.25f), new Vector3(4, 0.5f, 3), checkY: 3.5f, triggerAt: Line(LiftTriggerX), prop: 4, trigger: 4);
        Add("lift", lift.Moving!, 74);
        // A log chute: a pusher shoves the log along it.
        Add("sliding log", PropKit.SlidingLog(scene, At(88.5f, 0.45f), length: 2.5f, prop: 5).Root, 90);
        Add("push platform", PropKit.PushPlatform(scene, At(85.5f, 0.45f), new Vector3(1, 0.7f, 1), Line(80), checkX: 90, speed: 6, prop: 6, trigger: 5).Moving!, 88);
        Add("swinging beam", PropKit.Swinging(scene, At(96, 5.5f), 2.5f, new Vector3(2.5f, 0.5f, 0.5f), prop: 7).Root, 96);
        var lamp = PropKit.SwingingLamp(scene, new Vector3(104, 5f, 4), 1.5f, 30);
        Add("swinging lamp", lamp.Root, 104);
        var barrels = new[]
        {
            PropKit.Barrel(scene, At(BarrelTriggerX + 5, 4.5f), prop: 8),
            PropKit.Barrel(scene, At(BarrelTriggerX + 7, 5f), prop: 9),
            PropKit.Rock(scene, At(BarrelTriggerX + 9, 5.5f), prop: 10),
        };
        for (var i = 0; i < barrels.Length; i++) Add($"barrel drop {i}", barrels[i], BarrelTriggerX + 5 + 2 * i);
        var drop = PropKit.BarrelDrop(scene, Line(BarrelTriggerX), new Vector3(1.5f, 6, 6), barrels, trigger: 6);
        var falling = PropKit.FallingRamp(scene, At(BarrelTriggerX + 7, 2.2f), new Vector3(4, 0.4f, 2.5f), rotZ: 12, prop: 11);
        Add("falling ramp", falling.Root, BarrelTriggerX + 7);
        const RigidbodyConstraints tumble = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY
            | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY);
        var rocks = Enumerable.Range(0, 4).Select(i => PropKit.Rock(scene, At(132 + 2 * i, 4.5f + 0.4f * i), size: 0.9f, locks: tumble, prop: 12 + i)).ToArray();
        for (var i = 0; i < rocks.Length; i++) Add($"sphere fall {i}", rocks[i], 132 + 2 * i);
        PropKit.SphereFall(scene, Line(128), PropKit.TriggerLine, rocks, trigger: 7);
        Add("loose plank", PropKit.LoosePlank(scene, At(135, 0.15f), length: 4, rotZ: 0, prop: 19).Root, 135);
        const RigidbodyConstraints straightDown = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX);
        var hungRamp = PropKit.Crate(scene, At(148, 4f), new Vector3(3, 0.4f, 2), rotZ: -10, locks: straightDown, prop: 16);
        Add("bottom trigger", hungRamp, 148);
        PropKit.BottomTrigger(scene, Line(144), PropKit.TriggerLine, hungRamp, trigger: 8);
        // A barrel let go above one end of a see-saw, which tips under it.
        var seeSaw = PropKit.SeeSaw(scene, At(164, 0.9f), prop: 18);
        Add("see-saw", seeSaw.Root, 164);
        var perched = PropKit.Barrel(scene, At(166.3f, 3.5f), mass: 25, prop: 17);
        Add("release once", perched, 166);
        PropKit.ReleaseOnce(scene, Line(160), PropKit.TriggerLine, perched, trigger: 9);
        // A boom gate that lifts as the bike comes.
        var gate = scene.CreateObject("Gate");
        gate.Transform.Position = At(177.5f, 1.2f);
        PropKit.Block(scene, "GatePost", At(177.5f, 0.6f), new Vector3(0.3f, 1.2f, 0.3f), PropColors.Metal, solid: false);
        PropKit.Block(scene, "GateArm", At(180, 1.2f), new Vector3(5, 0.25f, 0.25f), Color.FromHex(0xd9534f), gate, solid: false);
        Add("animation play", gate, 180);
        PropKit.AnimationPlay(scene, Line(175), PropKit.TriggerLine, gate, PropKit.Clips.Turn(Vector3.Zero, new Vector3(0, 0, 70), 0.8f), trigger: 10);
        var sign = PropKit.Block(scene, "PanSign", At(186, 2.5f), new Vector3(2, 1.2f, 0.2f), Color.FromHex(0xf0ad4e), solid: false);
        Add("camera panner", sign, 186);
        PropKit.CameraPanner(scene, sign, PropKit.Clips.Move(sign.Transform.LocalPosition + new Vector3(0, 0.6f, 0), Vector3.Zero, 1f));
        Add("effect pair", PropKit.EffectPair(scene, At(192, 0.3f), new Color(0.35f, 0.35f, 0.35f, 0.7f), new Color(1f, 0.6f, 0.2f, 0.9f)).Root, 192);
        // Laid into the floor so the bike rolls onto it without a step.
        var plank = PropKit.BreakingPlank(scene, new Vector3(PlankX, -0.1f, 0), 6f);
        Add("breaking plank", plank.Root, PlankX);
        var touch = PropKit.TouchSurface(scene, new Vector3(TouchX, -0.03f, 0), new Vector3(8, 0.1f, 3), Color.FromHex(0x8e7cc3), Color.FromHex(0xffd966));
        Add("touch surface", touch.Root, TouchX);
        var mine = PropKit.Mine(scene, new Vector3(MineX, 0.12f, 0), input, s.Manager);
        Add("mine", mine.Root, MineX);
        scene.CreateObject("YardRow").AddComponent<YardRow>().manager = s.Manager;
        return new Parts(s, wind, slide, lift, wheel, lamp, barrels, drop, falling, plank, touch, mine, all, checkpoints);
    }
}

/// <summary>
/// The yard's restore row: after every restart, whatever checkpoint it is from, each prop goes back to its pose
/// with the locks and gravity it was placed with, every trigger zone is armed again and the mines come back,
/// using the same operations the levels' rows use.
/// </summary>
public sealed class YardRow : Behaviour
{
    internal LevelTwoManager? manager;
    private SceneObject? _bike;
    private (RigidbodyConstraints Locks, bool Gravity, bool Kinematic)[] _placed = [];

    protected override void OnStart()
    {
        var tp = PropKit.Lists(Scene);
        _placed = tp.triggerObjects.Select(o => o?.GetComponent<Rigidbody>() is { } rb ? (rb.Constraints, rb.UseGravity, rb.IsKinematic) : default).ToArray();
    }

    // After the scheduler, so a restart made this frame is answered before the next physics step.
    protected override void OnLateFrame()
    {
        if (!manager.IsAlive()) return;
        var bike = manager!.currentObjectInstance;
        if (bike == null || bike == _bike) return;
        var first = _bike == null;
        _bike = bike;
        if (!first) Restore();
    }

    private void Restore()
    {
        var tp = PropKit.Lists(Scene);
        var ops = new RestoreTable.Props(tp);
        for (var i = 0; i < tp.triggerObjects.Length; i++)
        {
            if (tp.triggerObjects[i] == null) continue;
            var (locks, gravity, kinematic) = _placed[i];
            if (kinematic)
            {
                ops.Move(i);
                continue;
            }
            if (!gravity) ops.Float(i);
            ops.Lock(i);
            ops.Place(i);
            ops.Free(i, RigidbodyConstraints.FreezeAll & ~locks);
        }
        for (var i = 0; i < tp.triggerColliders.Length; i++) ops.Arm(i);
        RestoreTable.Mines(tp);
    }
}
