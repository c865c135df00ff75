using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// The working props of the Forest levels that the kit does not hold, each placed in one call on the track's ground
/// and made entry <c>prop</c> of the reset lists (its trigger entry <c>trigger</c>) when given.
/// </summary>
internal static class ForestProps
{
    private static readonly Color Bark = Color.FromHex(0x6b4a2f);
    private static readonly Color CutEnd = Color.FromHex(0xc9a06a);

    /// <summary>
    /// A log lying across the track that rolls toward the rider (−x) once the bike enters its trigger, and stops at
    /// <paramref name="stopX"/>, in the path. Round and half sunk in the soft ground, so a bike with some pace rolls over it.
    /// </summary>
    public static PropKit.Placed RollingLog(Scene scene, Profile p, float restX, float stopX, float triggerX, float radius = 0.34f, float standsOut = 0.3f, float speed = -7f, int? prop = null, int? trigger = null)
    {
        var log = scene.CreateObject("RollingLog");
        log.Transform.Position = new Vector3(restX, p.GroundAt(restX) + standsOut - radius, 0);
        var rb = log.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var col = log.AddComponent<CapsuleCollider>();
        col.Radius = radius;
        col.Height = 2 * TrackKit.HalfDepth;
        col.Direction = 2;
        col.Material = new PhysicsMaterial(1.0f);
        var look = TrackKit.Deco(scene, "LogBark", Mesh.Cylinder, log.Transform.Position, new Vector3(radius * 2, 2 * TrackKit.HalfDepth, radius * 2), Bark, parent: log);
        look.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        look.GetComponent<MeshRenderer>()!.Static = false;
        var end = TrackKit.Deco(scene, "LogEnd", Mesh.Cylinder, log.Transform.Position + new Vector3(0, 0, -TrackKit.HalfDepth - 0.01f), new Vector3(radius * 1.7f, 0.03f, radius * 1.7f), CutEnd, parent: log);
        end.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        end.GetComponent<MeshRenderer>()!.Static = false;
        var trig = PropKit.TriggerVolume(scene, "RollingLogTrigger", new Vector3(triggerX, p.GroundAt(triggerX) + 2f, 0), PropKit.TriggerLine);
        var m = trig.SceneObject.AddComponent<ForwardMoveRamp>();
        m.forwardRamp = log.Transform;
        m.rtrSpeed = speed;
        m.checkX = stopX;
        return Register(scene, new PropKit.Placed(log, log, trig), prop, trigger);
    }

    /// <summary>
    /// A wooden wedge, <paramref name="length"/> long and rising at <paramref name="degrees"/>, that slides out toward
    /// the rider (−x) once the bike enters its trigger, and stops with its high end at <paramref name="lipX"/>.
    /// </summary>
    public static PropKit.Placed SlidingWedge(Scene scene, Profile p, float lipX, float travel, float triggerX, float length = 3f, float degrees = 14f, float speed = -6f, int? prop = null, int? trigger = null)
    {
        var a = degrees * MathUtil.Deg2Rad;
        const float thick = 0.3f;
        var ground = p.GroundAt(lipX);
        // The box's centre, so that its top face runs from the ground up to the lip.
        var centre = new Vector3(lipX - MathF.Cos(a) * length / 2 + MathF.Sin(a) * thick / 2, ground + MathF.Sin(a) * length / 2 - MathF.Cos(a) * thick / 2, 0);
        var wedge = PropKit.Block(scene, "SlidingWedge", centre + new Vector3(travel, 0, 0), new Vector3(length, thick, 2.4f), PropColors.Plank, rotZ: degrees);
        var rb = wedge.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var trig = PropKit.TriggerVolume(scene, "SlidingWedgeTrigger", new Vector3(triggerX, p.GroundAt(triggerX) + 2f, 0), PropKit.TriggerLine);
        var m = trig.SceneObject.AddComponent<ForwardMoveRamp>();
        m.forwardRamp = wedge.Transform;
        m.rtrSpeed = speed;
        m.checkX = centre.X;
        return Register(scene, new PropKit.Placed(wedge, wedge, trig), prop, trigger);
    }

    /// <summary>
    /// A log lying along the ride over a pit between <paramref name="fromX"/> and <paramref name="toX"/>, its top
    /// level with the banks, loose in its chute: it slides along the ride a hand's breadth each way when the wheels
    /// drive on it, between the chute's stops under the banks' edges.
    /// </summary>
    public static SceneObject ChuteLog(Scene scene, float fromX, float toX, float topY, float slack = 0.25f, float radius = 0.3f, int? prop = null)
    {
        var log = PropKit.SlidingLog(scene, new Vector3((fromX + toX) / 2, topY - radius, 0), length: toX - fromX - 2 * slack, radius: radius, prop: prop).Root;
        log.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(1.0f);
        foreach (var x in (float[])[fromX - 0.2f, toX + 0.2f])
        {
            PropKit.Block(scene, "ChuteStop", new Vector3(x, topY - 0.5f, 0), new Vector3(0.4f, 0.9f, 2 * TrackKit.HalfDepth), PropColors.DarkWood);
        }
        return log;
    }

    /// <summary>
    /// A log hanging from a crane over the track (gravity off), released to fall when the bike enters the trigger
    /// at <paramref name="triggerX"/>; it drops in the ride's plane and rolls to rest on the ground within a couple of
    /// seconds, as a log does in soft ground.
    /// </summary>
    public static (SceneObject Log, PropKit.Placed Drop) CraneLog(Scene scene, Profile p, float x, float height, float triggerX, float radius = 0.3f, int? prop = null, int? trigger = null)
    {
        var y = p.GroundAt(x);
        var log = scene.CreateObject("CraneLog");
        log.Transform.Position = new Vector3(x, y + height, 0);
        var col = log.AddComponent<CapsuleCollider>();
        col.Radius = radius;
        col.Height = 2 * TrackKit.HalfDepth - 0.4f;
        col.Direction = 2;
        var rb = log.AddComponent<Rigidbody>();
        rb.Mass = 40f;
        rb.UseGravity = false;
        rb.Constraints = PropKit.Planar;
        // The soft ground it lands in takes its roll: without that it rocks in the hollow for the rest of the
        // level. Only its turning is slowed, so it drops from the crane as fast as ever.
        rb.AngularDrag = 6f;
        var look = TrackKit.Deco(scene, "LogBark", Mesh.Cylinder, log.Transform.Position, new Vector3(radius * 2, col.Height, radius * 2), Bark, parent: log);
        look.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        look.GetComponent<MeshRenderer>()!.Static = false;
        // The crane: a mast behind the track, a jib over it, and the hook the log hung from.
        TrackKit.Deco(scene, "CraneMast", Mesh.Box, new Vector3(x + 1.5f, y + (height + 2.5f) / 2, 4.2f), new Vector3(0.5f, height + 2.5f, 0.5f), Color.FromHex(0xd9a21b));
        TrackKit.Deco(scene, "CraneJib", Mesh.Box, new Vector3(x + 0.5f, y + height + 2.3f, 0.8f), new Vector3(0.35f, 0.35f, 7.5f), Color.FromHex(0xd9a21b));
        TrackKit.Deco(scene, "CraneRope", Mesh.Box, new Vector3(x, y + height + 1.3f, 0), new Vector3(0.05f, 2f, 0.05f), Color.FromHex(0x333333));
        if (prop is int i) PropKit.RegisterProp(scene, i, log);
        var drop = PropKit.BarrelDrop(scene, new Vector3(triggerX, p.GroundAt(triggerX) + 2f, 0), PropKit.TriggerLine, [log], trigger);
        return (log, drop);
    }

    /// <summary>
    /// A saw carriage behind the track carrying a log to the saw: it runs toward +x once the bike enters its trigger,
    /// until <paramref name="toX"/>.
    /// </summary>
    public static PropKit.Placed SawCarriage(Scene scene, Profile p, float x, float toX, float triggerX, float speed = 5f, int? prop = null, int? trigger = null)
    {
        var y = p.GroundAt(x);
        var z = 4.6f;
        var c = PropKit.PushPlatform(scene, new Vector3(x, y + 0.5f, z), new Vector3(3.2f, 0.5f, 1.6f), new Vector3(triggerX, p.GroundAt(triggerX) + 2f, 0), toX, speed, PropColors.DarkWood, prop, trigger);
        // A stack of sawn planks riding on it (its scale is the carriage's times this).
        var cargo = TrackKit.Deco(scene, "CarriagePlanks", Mesh.Box, new Vector3(x, y + 1.05f, z), new Vector3(0.9f, 1.6f, 0.8f), PropColors.Plank, parent: c.Root);
        cargo.GetComponent<MeshRenderer>()!.Static = false;
        // The rails it runs on, from its rest to its stop.
        TrackKit.Deco(scene, "CarriageRail", Mesh.Box, new Vector3((x + toX) / 2 + 1, y + 0.15f, z), new Vector3(toX - x + 5, 0.2f, 1.8f), PropColors.Metal);
        return c;
    }

    /// <summary>A mine lying on the ground at <paramref name="x"/> (it joins the mines of the reset lists), a warning post standing behind it.</summary>
    public static Collider Mine(Scene scene, Profile p, float x, LevelTwoManager manager)
    {
        var input = scene.FindWithTag(SceneNames.InputManager)!;
        var y = p.GroundAt(x);
        var mine = PropKit.Mine(scene, new Vector3(x, y + 0.12f, -0.6f), input, manager);
        TrackKit.Deco(scene, "MinePost", Mesh.Box, new Vector3(x, y + 0.6f, 3.3f), new Vector3(0.08f, 1.2f, 0.08f), Color.FromHex(0x5a4030));
        TrackKit.Deco(scene, "MineSign", Mesh.Box, new Vector3(x, y + 1.15f, 3.25f), new Vector3(0.5f, 0.4f, 0.04f), Color.FromHex(0xe03a2a), emission: 0.25f);
        return mine.Trigger!;
    }

    private static PropKit.Placed Register(Scene scene, PropKit.Placed placed, int? prop, int? trigger)
    {
        if (prop is int i) PropKit.RegisterProp(scene, i, placed.Moving ?? placed.Root);
        if (trigger is int t) PropKit.RegisterTrigger(scene, t, placed.Trigger!);
        return placed;
    }

    /// <summary>
    /// Far hills that follow the track down: the world's own hills stand at the start's height, and where a level
    /// runs far below it they would leave bare sky under the horizon.
    /// </summary>
    public static void LowHills(Scene scene, Profile p, float fromX, float toX)
    {
        var rnd = new DeterministicRandom(23);
        for (var x = fromX; x < toX; x += 30)
        {
            var y = p.GroundAt(x);
            TrackKit.Deco(scene, "LowHill", Mesh.Sphere, new Vector3(x + rnd.Range(-5f, 5f), y - 8f, rnd.Range(40f, 52f)), new Vector3(rnd.Range(50f, 66f), rnd.Range(26f, 32f), 20f), Color.FromHex(0x6aa35b));
        }
    }

    /// <summary>Water lying in a hollow of the ground between two x, drawn only.</summary>
    public static void Water(Scene scene, float fromX, float toX, float y, float depth = 0.4f)
    {
        var w = toX - fromX;
        TrackKit.Deco(scene, "Water", Mesh.Box, new Vector3(fromX + w / 2, y - depth / 2, 0), new Vector3(w, depth, 2 * TrackKit.HalfDepth + 0.02f), Color.FromHex(0x3d8fc4), emission: 0.12f);
        TrackKit.Deco(scene, "Ripple", Mesh.Box, new Vector3(fromX + w / 2, y + 0.005f, -TrackKit.HalfDepth + 0.3f), new Vector3(w * 0.9f, 0.02f, 0.15f), Color.FromHex(0xbfe6f5), emission: 0.3f);
    }

}
