using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Level;

/// <summary>
/// A flat track with the start, two checkpoints and the finish in the places the progress bar shows them, for a
/// level whose own track is still to be built.
/// </summary>
public static class PlaceholderTrack
{
    /// <summary>
    /// The reached checkpoint: a green disc with a light rim, drawn as a texture because the icon keeps the open
    /// icon's tint when only its sprite is swapped, so a plain shape would stay grey.
    /// </summary>
    public static readonly Sprite GreenIcon = new(GreenDisc(32)) { Name = "checkpoint-reached" };

    private static Texture GreenDisc(int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var i = (y * size + x) * 4;
            var alpha = Math.Clamp(r - d, 0f, 1f);
            var rim = d > r - 3.5f;
            rgba[i] = rim ? (byte)255 : (byte)0x4c;
            rgba[i + 1] = rim ? (byte)255 : (byte)0xd0;
            rgba[i + 2] = rim ? (byte)255 : (byte)0x5f;
            rgba[i + 3] = (byte)(alpha * 255);
        }
        return new Texture(size, size, rgba);
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var mode = Catalogue.Level(s.Level).Mode;
        var ground = mode switch { EModeType.Coal => Color.FromHex(0x4a4039), EModeType.Desert => Color.FromHex(0xd9b26f), _ => Color.FromHex(0x5c9e48) };
        Ground(scene, -30, LevelSkeleton.FinishX + 40, ground);
        // Run-out hills at both ends: after the finish the controls are off but the bike still coasts, and a
        // flat track that simply ended let it fall for ever behind the result panel.
        Slope(scene, new Vector2(LevelSkeleton.FinishX + 40, 0), new Vector2(LevelSkeleton.FinishX + 240, RunOutHeight), ground);
        Slope(scene, new Vector2(-130, RunOutHeight), new Vector2(-30, 0), ground);
        var marks = s.CheckpointMarks;
        for (var i = 0; i < marks.Length; i++) Checkpoint(scene, s, i, LevelSkeleton.WorldXOfMark(marks[i]));
        Finish(scene, LevelSkeleton.FinishX);
        if (mode == EModeType.Coal) MineStop(scene, s, LevelSkeleton.FinishX + 4f);
    }

    /// <summary>
    /// Past the mine finish: whatever rolls on into this zone ends the run for good, so a bike that crossed the
    /// line in the air and kept its controls cannot crash away a life behind the results.
    /// </summary>
    public static SceneObject MineStop(Scene scene, LevelSkeleton s, float x)
    {
        var zone = TriggerZone(scene, "MineStop", Fall.LevelTriggerTag, new Vector3(x, 0, 0), height: 6f);
        var stop = zone.AddComponent<FinshTrig>();
        stop._inslvlMang = s.Manager;
        stop._instInputMang = s.Manager.inputMangerInstance?.GetComponent<AccordController>();
        return zone;
    }

    /// <summary>Height of the run-out hills: a bike needs over 30 m/s to top them, far beyond its coasting speed.</summary>
    public const float RunOutHeight = 50f;

    /// <summary>A straight slope of ground from <paramref name="from"/> to <paramref name="to"/> (x along the track, y up).</summary>
    public static SceneObject Slope(Scene scene, Vector2 from, Vector2 to, Color color)
    {
        var g = scene.CreateObject("Slope");
        var mc = g.AddComponent<MeshCollider>();
        (mc.Vertices, mc.Indices) = MeshCollider.Strip([from, to], 6f);
        mc.Material = new PhysicsMaterial(1.0f);
        var along = to - from;
        var length = along.Length();
        var angle = MathF.Atan2(along.Y, along.X);
        var down = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var slab = scene.CreateObject("Slab", g);
        var r = slab.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Static = true;
        r.Material = new Material { Color = color };
        var mid = (from + to) / 2 + down;
        slab.Transform.LocalPosition = new Vector3(mid.X, mid.Y, 0);
        slab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // A little longer than the slope so it meets the flat slab without a notch.
        slab.Transform.LocalScale = new Vector3(length + 1f, 2f, 6f);
        return g;
    }

    public static SceneObject Ground(Scene scene, float fromX, float toX, Color color)
    {
        var g = scene.CreateObject("Ground");
        var mc = g.AddComponent<MeshCollider>();
        (mc.Vertices, mc.Indices) = MeshCollider.Strip([new Vector2(fromX, 0), new Vector2(toX, 0)], 6f);
        mc.Material = new PhysicsMaterial(1.0f);
        var slab = scene.CreateObject("Slab", g);
        var r = slab.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Static = true;
        r.Material = new Material { Color = color };
        slab.Transform.LocalPosition = new Vector3((fromX + toX) / 2, -1f, 0);
        slab.Transform.LocalScale = new Vector3(toX - fromX, 2f, 6f);
        return g;
    }

    /// <summary>A checkpoint zone tagged "Checkpoint" with its flag; reaching it greens icon <paramref name="index"/>.</summary>
    public static SceneObject Checkpoint(Scene scene, LevelSkeleton s, int index, float x)
    {
        var zone = CheckpointZone(scene, s, index, new Vector3(x, 0, 0), height: 6f);
        Flag(scene, zone, Color.FromHex(0x2f9be0));
        return zone;
    }

    /// <summary>
    /// The working part of a checkpoint, without its looks: the tagged trigger standing on <paramref name="foot"/>,
    /// wired to the run manager and to icon <paramref name="index"/> of the progress bar.
    /// </summary>
    public static SceneObject CheckpointZone(Scene scene, LevelSkeleton s, int index, Vector3 foot, float height)
    {
        var zone = TriggerZone(scene, $"Checkpoint{index + 1}", Fall.CheckpointTag, foot, height);
        var cp = zone.AddComponent<levleTwoCheckpointIntegration>();
        cp.lvlinstance = s.Manager;
        cp.changIMG = index < s.CheckpointIcons.Length ? s.CheckpointIcons[index] : null;
        cp.greenIMG = GreenIcon;
        return zone;
    }

    /// <summary>A line across the track the bike rides through: a trigger 1.5 m wide standing on <paramref name="foot"/>.</summary>
    public static SceneObject TriggerZone(Scene scene, string name, string tag, Vector3 foot, float height)
    {
        var zone = scene.CreateObject(name);
        zone.Tag = tag;
        zone.Transform.Position = foot;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f, height, 6f);
        box.Center = new Vector3(0, 3f, 0);
        return zone;
    }

    /// <summary>The finish line: a level trigger the rider may pass through, carrying the finish.</summary>
    public static SceneObject Finish(Scene scene, float x)
    {
        var finish = TriggerZone(scene, "Finish", Fall.LevelTriggerTag, new Vector3(x, 0, 0), height: 6f);
        if (Catalogue.Level(scene.BuildIndex is >= 2 and <= GameInfo.LastBuildIndex ? scene.BuildIndex - 1 : 1).Mode == EModeType.Coal) finish.AddComponent<FinishTrigMine>();
        else finish.AddComponent<FinishScript>();
        Flag(scene, finish, Color.FromHex(0xf2f2f2));
        return finish;
    }

    private static void Flag(Scene scene, SceneObject parent, Color color)
    {
        var pole = scene.CreateObject("Pole", parent);
        pole.Transform.LocalPosition = new Vector3(0, 1.5f, 2.2f);
        pole.Transform.LocalScale = new Vector3(0.08f, 3f, 0.08f);
        pole.AddComponent<MeshRenderer>().Material = new Material { Color = Color.FromHex(0x333333) };
        var cloth = scene.CreateObject("Cloth", parent);
        cloth.Transform.LocalPosition = new Vector3(0.4f, 2.7f, 2.2f);
        cloth.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.04f);
        cloth.AddComponent<MeshRenderer>().Material = new Material { Color = color, Emission = 0.2f };
    }
}
