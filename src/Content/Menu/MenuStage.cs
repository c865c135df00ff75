using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Menu;

/// <summary>
/// The lit 3D stage behind the menus: a forest clearing at late afternoon with a dirt track, a kicker ramp,
/// logs and rocks, and the bike waiting on its stand spot. The camera has two poses: close to the bike
/// (home) and pulled back (selection).
/// </summary>
internal static class MenuStage
{
    /// <summary>Where the bike and rider stand; the bike template is placed here.</summary>
    public static readonly Vector3 BikeSpot = new(0, 0, 0);

    public sealed record Poses(Transform Home, Transform Distant, SceneObject Camera);

    public static Poses Build(Scene scene)
    {
        var look = scene.CreateObject("SceneLook").AddComponent<SceneLook>();
        look.SkyTop = Color.FromHex(0x4f86c6);
        look.SkyHorizon = Color.FromHex(0xf6d7a7);
        look.Ambient = new Color(0.42f, 0.44f, 0.5f);
        look.SunColor = new Color(1f, 0.9f, 0.74f);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.8f, 0.45f));
        look.FogColor = Color.FromHex(0xf1d6ae);
        look.FogStart = 25f;
        look.FogEnd = 110f;

        var stage = scene.CreateObject("Stage");
        // Ground and track in tiles: fog is shaded per vertex, so no vertex may sit far from the near view.
        for (var x = -48f; x < 48f; x += 8f)
        {
            for (var z = -8f; z < 32f; z += 8f)
            {
                Block(scene, stage, "Ground", Mesh.Box, new Vector3(x + 4, -0.5f, z + 4), new Vector3(8, 1, 8), Color.FromHex(0x4f8a3a));
            }
            for (var t = 0f; t < 8f; t += 4f)
            {
                Block(scene, stage, "Track", Mesh.Box, new Vector3(x + t + 2, -0.48f, 0), new Vector3(4, 1, 2.6f), Color.FromHex(0x8a6a45));
            }
        }
        // A kicker ramp ahead of the bike, the first thing a rider looks at.
        // Its low end sinks just under the track, so the dark end face never shows as a sliver above the dirt.
        Block(scene, stage, "Ramp", Mesh.Box, new Vector3(5.2f, 0.32f, 0), new Vector3(3.2f, 0.25f, 2.2f), Color.FromHex(0x9c7048), rotZ: 16);
        Block(scene, stage, "RampLeg", Mesh.Box, new Vector3(6.5f, 0.3f, 0), new Vector3(0.25f, 0.8f, 2f), Color.FromHex(0x6e4c2e));
        Block(scene, stage, "LogA", Mesh.Cylinder, new Vector3(-3.6f, 0.22f, 1.4f), new Vector3(0.45f, 2.4f, 0.45f), Color.FromHex(0x7a5232), rotX: 90);
        Block(scene, stage, "LogB", Mesh.Cylinder, new Vector3(-3.3f, 0.6f, 1.5f), new Vector3(0.4f, 2f, 0.4f), Color.FromHex(0x6b4629), rotX: 90);
        Prop(scene, stage, "RockA", Art.Meshes.Rock(11, 1.1f, Color.FromHex(0x8d8f93)), new Vector3(2.6f, 0, 1.9f));
        Prop(scene, stage, "RockB", Art.Meshes.Rock(23, 1.6f, Color.FromHex(0x7d8085)), new Vector3(9.5f, 0, -1.8f));
        Prop(scene, stage, "RockC", Art.Meshes.Rock(37, 0.8f, Color.FromHex(0x909398)), new Vector3(-6.5f, 0, -1.6f));
        Prop(scene, stage, "BushA", Art.Meshes.Bush(1.2f, Color.FromHex(0x3f7d3a), 5), new Vector3(-2.2f, 0, 2.6f));
        Prop(scene, stage, "BushB", Art.Meshes.Bush(1.5f, Color.FromHex(0x356d33), 9), new Vector3(7.4f, 0, 2.8f));
        // Hills and a tree line give the sky a horizon.
        Block(scene, stage, "HillA", Mesh.Sphere, new Vector3(-14, -4, 34), new Vector3(40, 16, 14), Color.FromHex(0x3d6e35));
        Block(scene, stage, "HillB", Mesh.Sphere, new Vector3(20, -6, 38), new Vector3(50, 20, 16), Color.FromHex(0x36632f));
        var trees = new (float X, float Z, float H)[]
        {
            (-9, 6, 4.5f), (-5.5f, 8, 5.5f), (-1.5f, 7, 4.2f), (2.5f, 9, 6f), (6.5f, 6.5f, 4.8f), (10, 8.5f, 5.8f),
            (13.5f, 6, 4.4f), (-12.5f, 9, 6.2f), (17, 9.5f, 5f), (-16, 7, 4.6f), (4, 13, 6.5f), (-7, 14, 7f),
        };
        foreach (var (x, z, h) in trees) Tree(scene, stage, x, z, h);
        StandingBike(scene);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 42;
        cam.AddComponent<AudioListener>();
        var home = Pose(scene, "CameraHome", new Vector3(1.9f, 1.35f, -4.6f), new Vector3(1.25f, 0.75f, 0));
        var distant = Pose(scene, "CameraDistant", new Vector3(3.6f, 2.9f, -10.5f), new Vector3(2.4f, 0.9f, 0));
        cam.Transform.Position = home.Position;
        cam.Transform.Rotation = home.Rotation;
        return new Poses(home, distant, cam);
    }

    private static Transform Pose(Scene scene, string name, Vector3 at, Vector3 target)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.LookAt(target, Vector3.UnitY);
        return o.Transform;
    }

    /// <summary>The ridden bike and its rider, held still on its spot: every part kinematic, nothing to steer it.</summary>
    private static void StandingBike(Scene scene)
    {
        var bike = Bike.BikeTemplate.Build(scene, BikeSpot, Quaternion.Identity);
        bike.Name = "MenuBike";
        foreach (var rb in bike.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
    }

    private static void Tree(Scene scene, SceneObject parent, float x, float z, float h) =>
        Prop(scene, parent, "Pine", Art.Meshes.PineTree(h, Color.FromHex(0x2f6b34), Color.FromHex(0x5d4128)), new Vector3(x, 0, z));

    private static void Prop(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 pos)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Static = true;
    }

    private static void Block(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 pos, Vector3 scale, Color color,
        float rotX = 0, float rotZ = 0, float gloss = 0.1f)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = new Vector3(rotX, 0, rotZ);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Color = color, Gloss = gloss };
        r.Static = parent.Name == "Stage";
    }
}
