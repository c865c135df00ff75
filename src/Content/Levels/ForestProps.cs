using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// The working props of the Forest levels, each placed in one call on the track's ground, and the level's reset
/// lists filled from them in the order its restart row names them.
/// </summary>
internal static class ForestProps
{
    private static readonly Color Bark = Color.FromHex(0x6b4a2f);
    private static readonly Color CutEnd = Color.FromHex(0xc9a06a);

    /// <summary>A pose to come back to: the home the restart puts a prop back to.</summary>
    public static Transform Home(Scene scene, string name, SceneObject prop)
    {
        var home = scene.CreateObject(name + "Home");
        home.Transform.Position = prop.Transform.Position;
        home.Transform.Rotation = prop.Transform.Rotation;
        return home.Transform;
    }

    /// <summary>
    /// A log lying across the track that rolls toward the rider (−x) once the bike enters its trigger, and stops at
    /// <paramref name="stopX"/>, in the path. Round and half sunk in the soft ground, so a bike with some pace rolls over it.
    /// </summary>
    public static PropKit.Placed RollingLog(Scene scene, Profile p, float restX, float stopX, float triggerX, float radius = 0.34f, float standsOut = 0.3f, float speed = -7f)
    {
        var log = scene.CreateObject("RollingLog");
        log.Transform.Position = new Vector3(restX, ForestDressing.Ground(p, restX) + standsOut - radius, 0);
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
        var trig = PropKit.TriggerVolume(scene, "RollingLogTrigger", new Vector3(triggerX, ForestDressing.Ground(p, triggerX) + 2f, 0), new Vector3(1.5f, 6, 4));
        var m = trig.SceneObject.AddComponent<ForwardMoveRamp>();
        m.forwardRamp = log.Transform;
        m.rtrSpeed = speed;
        m.checkX = stopX;
        return new PropKit.Placed(log, log, trig);
    }

    /// <summary>A mine lying on the ground at <paramref name="x"/>, a warning post standing behind it.</summary>
    public static Collider Mine(Scene scene, Profile p, float x, LevelTwoManager manager)
    {
        var input = scene.FindWithTag("InputManager")!;
        var y = ForestDressing.Ground(p, x);
        var mine = PropKit.Mine(scene, new Vector3(x, y + 0.12f, -0.6f), input, manager);
        TrackKit.Deco(scene, "MinePost", Mesh.Box, new Vector3(x, y + 0.6f, 3.3f), new Vector3(0.08f, 1.2f, 0.08f), Color.FromHex(0x5a4030));
        TrackKit.Deco(scene, "MineSign", Mesh.Box, new Vector3(x, y + 1.15f, 3.25f), new Vector3(0.5f, 0.4f, 0.04f), Color.FromHex(0xe03a2a), emission: 0.25f);
        return mine.Trigger!;
    }

    /// <summary>Water lying in a hollow of the ground between two x, drawn only.</summary>
    public static void Water(Scene scene, float fromX, float toX, float y, float depth = 0.4f)
    {
        var w = toX - fromX;
        TrackKit.Deco(scene, "Water", Mesh.Box, new Vector3(fromX + w / 2, y - depth / 2, 0), new Vector3(w, depth, 2 * TrackKit.HalfDepth + 0.02f), Color.FromHex(0x3d8fc4), emission: 0.12f);
        TrackKit.Deco(scene, "Ripple", Mesh.Box, new Vector3(fromX + w / 2, y + 0.005f, -TrackKit.HalfDepth + 0.3f), new Vector3(w * 0.9f, 0.02f, 0.15f), Color.FromHex(0xbfe6f5), emission: 0.3f);
    }

    /// <summary>The level's reset lists, in the order its restart row reads them.</summary>
    public static void Lists(Scene scene, SceneObject?[] props, Transform?[] homes, Collider?[] triggers, Collider?[] mines)
    {
        var tp = scene.FindObjectOfType<TriggerProperties>()!;
        tp.triggerObjects = props;
        tp.triggerPositions = homes;
        tp.triggerColliders = triggers;
        tp.mines = mines;
    }
}
