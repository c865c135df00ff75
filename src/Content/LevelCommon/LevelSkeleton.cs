using System.Numerics;
using TorqueTrails.Content.Art;
using TorqueTrails.Content.Bike;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.LevelCommon;

/// <summary>What a level's own track file builds on: the run manager to give its checkpoints, and their icons.</summary>
public sealed record LevelSkeleton(int Level, LevelTwoManager Manager, Image[] CheckpointIcons, SceneObject Start)
{
    /// <summary>The progress indicator that moves the rider marker; the track's lay-out sets its scale.</summary>
    public MiniMapScript? Bar { get; init; }

    /// <summary>The marks of checkpoints 0 and 1 on the progress bar, as the restart puts the rider marker there.</summary>
    public float[] CheckpointMarks => [RestoreTable.MarkerX[Level - 1].AtZero, RestoreTable.MarkerX[Level - 1].AtOne];

    /// <summary>The world x on a track starting at x = 0 that a bar mark stands for.</summary>
    public static float WorldXOfMark(float mark) => (mark - LevelCanvas.BarStart) / LevelCanvas.BarUnitsPerMetre;

    public static float FinishX => WorldXOfMark(LevelCanvas.BarEnd);
}

/// <summary>
/// Everything a level scene holds apart from its track: input manager and controller, run manager, follow camera,
/// start point, reset lists, level marker, the bike and the in-level canvas.
/// </summary>
public static class LevelSkeletonBuilder
{
    public static LevelSkeleton Build(Scene scene, int level)
    {
        var entry = Catalogue.Level(level);
        Look(scene, entry.Mode);

        var input = scene.CreateObject(SceneNames.InputManager);
        input.Tag = SceneNames.InputManager;
        var controller = input.AddComponent<AccordController>();
        input.AddComponent<ControllerScript>();

        var start = scene.CreateObject("Start");
        start.Tag = LevelTwoManager.StartTag;

        var props = scene.CreateObject("TriggerProperties");
        props.Tag = TriggerProperties.TagName;
        props.AddComponent<TriggerProperties>();

        var marker = scene.CreateObject("LevelMarker");
        marker.Tag = LevelMarker.Tag;
        marker.Transform.Position = new Vector3(entry.Number, entry.LevelKey, entry.NextLevelKey ?? 0);
        marker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Catalogue.MarkerAngle(entry.Mode) * MathF.PI / 180f);

        var bike = BikeTemplate.Build(scene, start.Transform.Position, Quaternion.Identity);

        // The follow moves the rig; the camera rides in it at rest, so a shake (a mine's blast) can jolt the view
        // around where the follow put it without fighting the follow for the camera's place.
        var rig = scene.CreateObject("CameraRig");
        rig.Transform.Position = new Vector3(0, 3, -31);
        var cam = scene.CreateObject("Main Camera", rig.Transform);
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = Vector3.Zero;
        cam.AddComponent<Camera>().FieldOfView = 28f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<CameraShake>();
        var follow = rig.AddComponent<SmoothFollow>();
        // Far enough back, and leading the bike, that at riding speed some 25 m of track ahead is in view while
        // the bike stays big enough to read the rider's lean; the zoom with speed stays within a narrow range.
        follow.distance = 31f;
        follow.height = 2.5f;
        follow.heightDamping = 3f;
        follow.rotationDamping = 3f;
        follow.minFieldOfView = 28f;
        follow.maxFieldOfView = 34f;
        follow.leadFraction = 0.65f;
        follow.leadSpeed = 6f;
        follow.leadDamping = 2.5f;

        var marks = new[] { RestoreTable.MarkerX[level - 1].AtZero, RestoreTable.MarkerX[level - 1].AtOne };
        var ui = LevelCanvas.Build(scene, level, controller, marks);

        var menus = scene.CreateObject("UIManager");
        menus.Tag = UIManager.TagName;
        menus.AddComponent<UIManager>().pannelBG = ui.Dim;

        var run = scene.CreateObject("LevelManager");
        var manager = run.AddComponent<LevelTwoManager>();
        manager.inputMangerInstance = input;
        manager.bikeTemplate = (p, r) => BikeTemplate.Build(scene, p, r);
        manager.PannelBG = ui.CrashedBackground;
        manager.checkpoints = [null, null];
        run.AddComponent<LevelReport>();

        var sounds = scene.CreateObject("LevelSounds");
        var cues = sounds.AddComponent<LevelSounds>();
        cues.source = sounds.AddComponent<AudioSource>();
        sounds.AddComponent<AudioScript>();
        cues.checkpointClip = Sounds.Checkpoint;
        cues.explosionClip = Sounds.Explosion;
        cues.fanfareClip = Sounds.FinishFanfare;
        cues.coinTickClip = Sounds.CoinTick;
        _ = bike;
        return new LevelSkeleton(level, manager, ui.CheckpointIcons, start) { Bar = ui.Bar };
    }

    private static void Look(Scene scene, EModeType mode)
    {
        var look = scene.CreateObject("SceneLook").AddComponent<SceneLook>();
        switch (mode)
        {
            case EModeType.Coal:
                // A lamplit gallery.
                look.SkyTop = Color.FromHex(0x07080a);
                look.SkyHorizon = Color.FromHex(0x1c1814);
                look.Ambient = new Color(0.3f, 0.27f, 0.24f);
                look.SunColor = new Color(1f, 0.74f, 0.42f);
                look.SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));
                look.FogColor = Color.FromHex(0x15110e);
                // The haze starts behind the track as the follow camera sees it from 31 m out.
                look.FogStart = 32f;
                look.FogEnd = 85f;
                break;
            case EModeType.Desert:
                // A hot clear sky.
                look.SkyTop = Color.FromHex(0x2f7fd6);
                look.SkyHorizon = Color.FromHex(0xfbe3b2);
                look.Ambient = new Color(0.5f, 0.45f, 0.38f);
                look.SunColor = new Color(1f, 0.92f, 0.74f);
                look.SunDirection = Vector3.Normalize(new Vector3(-0.2f, -1f, 0.35f));
                look.FogColor = Color.FromHex(0xf6dcaa);
                look.FogStart = 50f;
                look.FogEnd = 170f;
                break;
            default:
                look.SkyTop = Color.FromHex(0x4f86c6);
                look.SkyHorizon = Color.FromHex(0xd7ecd0);
                look.Ambient = new Color(0.42f, 0.47f, 0.44f);
                look.FogColor = Color.FromHex(0xcfe3c8);
                break;
        }
    }
}
