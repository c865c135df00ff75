using System.Numerics;
using TorqueTrails.Content.Level;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content;

/// <summary>
/// A proving ground with one of every prop along a straight run: wind, a sliding ramp, a lift, turning wheels and
/// a swinging lamp, hanging barrels over the track, a falling ramp, a breaking plank, a touch-look surface and, last,
/// a mine. Props that the bike should only set off stand behind the ride plane (z &gt; 3), their triggers on the track.
/// Used by the prop tests and to look at the props in a window.
/// </summary>
public static class PropYard
{
    public const float WindX = 20f;
    public const float SlideTriggerX = 38f;
    public const float LiftTriggerX = 55f;
    public const float BarrelTriggerX = 72f;
    public const float PlankX = 95f;
    public const float TouchX = 110f;
    public const float MineX = 135f;

    public sealed record Parts(
        LevelSkeleton Skeleton, PropKit.Placed Wind, PropKit.Placed Slide, PropKit.Placed Lift, PropKit.Placed Wheel,
        PropKit.Placed Lamp, SceneObject[] Barrels, PropKit.Placed Drop, PropKit.Placed FallingRamp,
        PropKit.Placed Plank, PropKit.Placed Touch, PropKit.Placed Mine);

    public static Parts Build(Scene scene)
    {
        // Any Forest level's skeleton will do: the yard only needs the bike, controller, camera and canvas.
        var s = LevelSkeletonBuilder.Build(scene, 1);
        var input = scene.FindWithTag("InputManager")!;
        var floor = scene.CreateObject("YardFloor");
        var mc = floor.AddComponent<MeshCollider>();
        (mc.Vertices, mc.Indices) = MeshCollider.Strip([new Vector2(-30, 0), new Vector2(200, 0)], 16f);
        mc.Material = new PhysicsMaterial(1.0f);
        var slab = scene.CreateObject("Slab", floor);
        var r = slab.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Material = new Material { Color = Color.FromHex(0x6aa84f) };
        slab.Transform.LocalPosition = new Vector3(85, -1, 0);
        slab.Transform.LocalScale = new Vector3(230, 2, 16);

        var wind = PropKit.WindZone(scene, new Vector3(WindX, 3, 0), new Vector3(12, 6, 6), new Vector3(60, 0, 0), input);
        var slide = PropKit.SlidingRamp(scene, new Vector3(48, 0.6f, 5), new Vector3(5, 1.2f, 3), new Vector3(SlideTriggerX, 3, 0), checkX: 42);
        var lift = PropKit.Lift(scene, new Vector3(62, 0.25f, 5), new Vector3(4, 0.5f, 3), checkY: 4, triggerAt: new Vector3(LiftTriggerX, 3, 0));
        var wheel = PropKit.TurningWheel(scene, new Vector3(30, 3.5f, 6), 2.5f, 40);
        var lamp = PropKit.SwingingLamp(scene, new Vector3(80, 6, 4), 2f, 30);
        var barrels = new[]
        {
            PropKit.Barrel(scene, new Vector3(BarrelTriggerX + 6, 7, 4.5f)),
            PropKit.Barrel(scene, new Vector3(BarrelTriggerX + 8, 8, 4.5f)),
            PropKit.Rock(scene, new Vector3(BarrelTriggerX + 10, 9, 4.5f)),
        };
        var drop = PropKit.BarrelDrop(scene, new Vector3(BarrelTriggerX, 3, 0), new Vector3(1.5f, 6, 6), barrels);
        var falling = PropKit.FallingRamp(scene, new Vector3(BarrelTriggerX + 8, 2.5f, 4.5f), new Vector3(4, 0.4f, 2.5f), rotZ: 12);
        // Laid into the floor so the bike rolls onto it without a step.
        var plank = PropKit.BreakingPlank(scene, new Vector3(PlankX, -0.1f, 0), 6f);
        var touch = PropKit.TouchSurface(scene, new Vector3(TouchX, -0.03f, 0), new Vector3(8, 0.1f, 3), Color.FromHex(0x8e7cc3), Color.FromHex(0xffd966));
        var mine = PropKit.Mine(scene, new Vector3(MineX, 0.12f, 0), input, s.Manager);
        return new Parts(s, wind, slide, lift, wheel, lamp, barrels, drop, falling, plank, touch, mine);
    }
}
