using System.Numerics;
using TorqueTrails.Content.Bike;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>A scene with one bike, its controller on the input manager, a follow camera and the five controls.</summary>
internal sealed class BikeRig
{
    public required GameHost Host { get; init; }
    public Scene Scene => Host.Scenes.Active!;
    public AccordController Controller => Scene.FindObjectOfType<AccordController>()!;
    public SceneObject Bike => Scene.FindWithTag("Motorcycle")!;
    public Fall Fall => Scene.FindObjectOfType<Fall>(includeInactive: true)!;
    public SmoothFollow Follow => Scene.FindObjectOfType<SmoothFollow>()!;
    public Camera Camera => Scene.FindObjectOfType<Camera>()!;

    public CollisionDetection RearSensor => Controller._colDetobjone!;
    public CollisionDetection FrontSensor => Controller._colDetobjtwo!;

    /// <summary>
    /// A bike floating in empty space without gravity: no contact ever reaches its sensors, so a test sets
    /// them as it needs and only the controller's own impulses move anything.
    /// </summary>
    public static BikeRig Floating(Vector3? at = null, float pitchDegrees = 0f) => Build(scene =>
    {
        scene.Physics.Gravity = Vector3.Zero;
        BikeTemplate.Build(scene, at ?? new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitchDegrees * MathUtil.Deg2Rad));
    });

    /// <summary>A bike standing on a long flat track (top at y = 0), or on the ground <paramref name="ground"/> builds.</summary>
    public static BikeRig OnTrack(Action<Scene>? ground = null, Vector3? at = null, Quaternion? rotation = null) => Build(scene =>
    {
        (ground ?? FlatGround)(scene);
        BikeTemplate.Build(scene, at ?? Vector3.Zero, rotation ?? Quaternion.Identity);
    });

    /// <summary>
    /// A flat slab from x = -100 to 1500, top at y = 0. A box rather than a triangle strip: at speed a wheel
    /// still hops on the strip's triangle edges, which would measure the ground rather than the bike.
    /// </summary>
    public static void FlatGround(Scene scene)
    {
        var g = scene.CreateObject("Ground");
        g.Transform.Position = new Vector3(700, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(1600, 1, 6);
        g.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(1.0f);
    }

    /// <summary>A static ground strip through the profile points (x, y), 6 m deep across z.</summary>
    public static SceneObject Ground(Scene scene, Vector2[] profile, string name = "Ground")
    {
        var g = scene.CreateObject(name);
        var mc = g.AddComponent<MeshCollider>();
        (mc.Vertices, mc.Indices) = MeshCollider.Strip(profile, 6f);
        mc.Material = new PhysicsMaterial(1.0f);
        return g;
    }

    private static BikeRig Build(Action<Scene> content)
    {
        var host = new GameHost();
        host.Scenes.Register(0, "BikeTest", scene =>
        {
            content(scene);
            var im = scene.CreateObject("InputManager");
            im.Tag = "InputManager";
            var controller = im.AddComponent<AccordController>();
            var cam = scene.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 3, -12);
            cam.AddComponent<Camera>().FieldOfView = 40f;
            var follow = cam.AddComponent<SmoothFollow>();
            follow.distance = 12f;
            follow.height = 1.5f;
            follow.heightDamping = 3f;
            follow.rotationDamping = 3f;
            var bike = scene.FindWithTag("Motorcycle")!;
            var body = bike.Transform.GetChild(1).GetChild(0);
            follow.target = body.GetChild(2).GetChild(1);
            follow.rigid = body.SceneObject.GetComponent<Rigidbody>();
            var rider = body.GetChild(3).SceneObject.GetComponent<CharacterController>()!;
            rider._controllerInstance = controller;
            BikeControls.BuildCanvas(scene, controller);
        });
        host.Start(0);
        host.RunFrame(GameHost.HeadlessFrame);
        return new BikeRig { Host = host };
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame(GameHost.HeadlessFrame);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Runs frames until the condition holds or the time runs out; the seconds it took, or null.</summary>
    public float? Until(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < maxSeconds * 60f; i++)
        {
            if (condition()) return i / 60f;
            Host.RunFrame(GameHost.HeadlessFrame);
        }
        return condition() ? maxSeconds : null;
    }

    public void Press(string control) => Host.Input.PressControl(control);
    public void Release(string control) => Host.Input.ReleaseControl(control);
}
