/*
 * Checks SmoothFollow, CameraShake and LookAtCamera in small headless scenes, stepped frame by
 * frame and compared with numbers worked out by hand. The follow tests get a Stage from Build,
 * which sets up a coasting target and a camera, starts the host and runs no frame itself, so a
 * test can measure what the very first frame does. The turn rule is tested directly through the
 * static ShorterTurn. The shake and look-at tests build hosts of their own, because they need
 * neither a target nor a rigidbody.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>The follow camera's field-of-view drift and turn and height smoothing, and the camera shake.</summary>
public class CameraTests
{
    /// <summary>
    /// Holds the host and the parts of the scene a test reads, looked up once after the start so
    /// that the tests can compare them between frames.
    /// </summary>
    private sealed class Stage
    {
        public required GameHost Host;
        public required SmoothFollow Follow;
        public required Camera Camera;
        public required Transform Target;
        public required Rigidbody Rigid;
        public void Frame() => Host.RunFrame(GameHost.HeadlessFrame);
    }

    /// <summary>A camera following a weightless body that coasts at a fixed velocity.</summary>
    private static Stage Build(Vector3 velocity, float fov = 40f, Action<SmoothFollow>? set = null, float targetYaw = 0f, float cameraYaw = 0f)
    {
        var host = new GameHost();
        host.Scenes.Register(0, "Camera", scene =>
        {
            scene.Physics.Gravity = Vector3.Zero;
            var t = scene.CreateObject("Target");
            t.Transform.Position = new Vector3(5, 2, 0);
            t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, targetYaw * MathUtil.Deg2Rad);
            var rb = t.AddComponent<Rigidbody>();
            // With no gravity and no contacts the speed stays as given, which is what lets the
            // field-of-view goals be fixed numbers.
            rb.UseGravity = false;
            rb.Velocity = velocity;
            t.AddComponent<SphereCollider>().Radius = 0.2f;
            var cam = scene.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(5, 10, -10);
            cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraYaw * MathUtil.Deg2Rad);
            cam.AddComponent<Camera>().FieldOfView = fov;
            var f = cam.AddComponent<SmoothFollow>();
            f.target = t.Transform;
            f.rigid = rb;
            // Runs last, so a test's own settings win over the ones above; it may even clear the
            // target again.
            set?.Invoke(f);
        });
        host.Start(0);
        var scene = host.Scenes.Active!;
        return new Stage
        {
            Host = host,
            Follow = scene.FindObjectOfType<SmoothFollow>()!,
            Camera = scene.FindObjectOfType<Camera>()!,
            Target = scene.Find("Target")!.Transform,
            Rigid = scene.Find("Target")!.GetComponent<Rigidbody>()!,
        };
    }

    /// <summary>
    /// The goal is 20 + 1.3 × speed: 20 at rest, 33 at 10 m/s, 59 at 30 m/s. From 40 at rest, one
    /// frame gives 40 + (20 − 40) × 0.1 = 38.
    /// </summary>
    [Theory]
    [InlineData(0.0, 40.0, 20.0)]
    [InlineData(30.0, 40.0, 59.0)]
    [InlineData(10.0, 33.0, 33.0)]
    public void Field_of_view_moves_a_tenth_of_the_way_per_frame(double speed, double start, double goal)
    {
        var s = Build(new Vector3((float)speed, 0, 0), (float)start);
        s.Frame();
        // Read after the frame, so the expectation rests on the speed the body really has and not
        // on the one it was given.
        var speedNow = s.Rigid.Velocity.Length();
        var expectedGoal = 20f + 1.3f * speedNow;
        Assert.Equal(goal, expectedGoal, 1);
        Assert.Equal((float)start + (expectedGoal - (float)start) * 0.1f, s.Camera.FieldOfView, 2);
        // After 120 more frames the remaining gap is 0.9^120 of the first, practically nothing, so
        // half a degree is ample.
        for (var i = 0; i < 120; i++) s.Frame();
        Assert.InRange(s.Camera.FieldOfView - (20f + 1.3f * s.Rigid.Velocity.Length()), -0.5f, 0.5f);
    }

    /// <summary>
    /// The goals 59 and 20 end at the limits 34 and 28, while 33 lies inside 28 to 40 and is
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(30.0, 40.0, 28.0, 34.0, 34.0)]
    [InlineData(0.0, 40.0, 28.0, 34.0, 28.0)]
    [InlineData(10.0, 20.0, 28.0, 40.0, 33.0)]
    public void Field_of_view_follows_the_speed_within_its_range(double speed, double start, double min, double max, double settled)
    {
        var s = Build(new Vector3((float)speed, 0, 0), (float)start, f => { f.minFieldOfView = (float)min; f.maxFieldOfView = (float)max; });
        s.Frame();
        // Both 40 and 20 start outside their range. A tenth of the way from 40 to 34 would still
        // be 39.4, so the value itself has to be limited in the first frame, not just its goal.
        Assert.InRange(s.Camera.FieldOfView, (float)min, (float)max);
        for (var i = 0; i < 120; i++) s.Frame();
        Assert.Equal((float)settled, s.Camera.FieldOfView, 1);
    }

    /// <summary>
    /// The difference is brought into the range above −180 up to and including 180: 350 − 10 = 340
    /// becomes −20, exactly 180 keeps its sign, 181 becomes −179, and 700 − (−30) = 730 loses two
    /// full turns and leaves 10.
    /// </summary>
    [Theory]
    [InlineData(10.0, 350.0, -20.0)]
    [InlineData(350.0, 10.0, 20.0)]
    [InlineData(0.0, 180.0, 180.0)]
    [InlineData(0.0, 181.0, -179.0)]
    [InlineData(90.0, 90.0, 0.0)]
    [InlineData(-30.0, 700.0, 10.0)]
    public void Turns_go_the_shorter_way(double current, double wanted, double turn)
    {
        Assert.Equal(turn, SmoothFollow.ShorterTurn((float)current, (float)wanted), 3);
    }

    [Fact]
    public void A_half_step_from_yaw_10_toward_350_lands_on_0_behind_the_target()
    {
        // rotationDamping × frame time = 0.5, so the new yaw is 10 + (−20) × 0.5 = 0: straight behind along −z.
        var s = Build(Vector3.Zero, set: f => { f.rotationDamping = 30f; f.distance = 4f; f.heightDamping = 60f; }, targetYaw: 350f, cameraYaw: 10f);
        // A height damping of 60 times a 1/60 s frame is a full step, so the camera reaches its
        // final height at once. The 9 m checked below is the component's own height setting, which
        // neither Build nor this test changes.
        s.Frame();
        var cam = s.Camera.Transform.Position;
        var target = s.Target.Position;
        Assert.Equal(target.X, cam.X, 2);
        Assert.Equal(target.Z - 4f, cam.Z, 2);
        Assert.Equal(target.Y + 9f, cam.Y, 2);
        // And it looks at the target.
        var toTarget = Vector3.Normalize(target - cam);
        Assert.True(Vector3.Dot(toTarget, s.Camera.Transform.Forward) > 0.999f);
    }

    /// <summary>
    /// Only yaw and height are damped. The camera keeps its starting height of 10 and yaw of 0, yet
    /// sits exactly 6 m behind the target on −z although the target has moved about 1.5 m.
    /// </summary>
    [Fact]
    public void Zero_damping_keeps_yaw_and_height_while_x_and_z_follow()
    {
        var s = Build(new Vector3(3, 0, 0), set: f => { f.rotationDamping = 0f; f.heightDamping = 0f; f.distance = 6f; }, cameraYaw: 0f);
        for (var i = 0; i < 30; i++) s.Frame();
        var cam = s.Camera.Transform.Position;
        Assert.Equal(10f, cam.Y, 3);
        Assert.Equal(s.Target.Position.X, cam.X, 2);
        Assert.Equal(s.Target.Position.Z - 6f, cam.Z, 2);
    }

    [Fact]
    public void A_missing_target_is_logged_every_frame_and_the_camera_stays()
    {
        var s = Build(Vector3.Zero, set: f => f.target = null);
        var before = s.Camera.Transform.Position;
        // Counted before the frames so that lines logged during the start don't matter. The text
        // must match to the letter, leading space and spelling included.
        var count = s.Host.Debug.Lines.Count(l => l.Text == " Target refertence null");
        s.Frame();
        s.Frame();
        Assert.Equal(count + 2, s.Host.Debug.Lines.Count(l => l.Text == " Target refertence null"));
        Assert.Equal(before, s.Camera.Transform.Position);
    }

    [Fact]
    public void Camera_shake_runs_down_and_returns_home()
    {
        var host = new GameHost();
        CameraShake? shake = null;
        host.Scenes.Register(0, "Shake", scene =>
        {
            var o = scene.CreateObject("Cam");
            o.Transform.LocalPosition = new Vector3(1, 2, 3);
            shake = o.AddComponent<CameraShake>();
        });
        host.Start(0);
        host.RunFrame(GameHost.HeadlessFrame);
        var t = shake!.Transform;
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        // Set only after a frame has shown the camera resting at home, so the offset measured next
        // comes from the shake.
        shake.shakeDuration = 0.1f;
        host.RunFrame(GameHost.HeadlessFrame);
        var off = Vector3.Distance(t.LocalPosition, new Vector3(1, 2, 3));
        Assert.InRange(off, 0f, 0.7f + 1e-4f);
        // 0.1 s is about six frames, so these ten run past the end. The duration must stop at
        // exactly 0 and the position must be exactly the starting one, with no offset left over.
        for (var i = 0; i < 10; i++) host.RunFrame(GameHost.HeadlessFrame);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
    }
}

/// <summary>Objects that face the camera, and a derived one that changes how.</summary>
public class LookAtCameraTests
{
    /// <summary>
    /// Counts the calls that arrive through the virtual method and still lets the base class do the
    /// turn, which shows that an override is used.
    /// </summary>
    private sealed class Counting : LookAtCamera
    {
        public int Turns;
        public override void LookAtCamera_()
        {
            Turns++;
            base.LookAtCamera_();
        }
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void Turns_toward_the_main_camera_every_frame_or_once(bool onlyOnAwake, int turns)
    {
        var host = new GameHost();
        Counting? look = null;
        host.Scenes.Register(0, "Look", scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var sign = scene.CreateObject("Sign");
            sign.Transform.Position = new Vector3(3, 0, 0);
            // The flag is set before the component is attached, so it is already in place when the
            // component wakes.
            look = new Counting { lookOnlyOnAwake = onlyOnAwake };
            sign.AttachComponent(look);
        });
        host.Start(0);
        for (var i = 0; i < 3; i++) host.RunFrame(GameHost.HeadlessFrame);
        var t = look!.Transform;
        var toCam = Vector3.Normalize(new Vector3(0, 0, -10) - t.Position);
        // A dot product above 0.999 means the sign faces the camera to within about 2.6 degrees.
        Assert.True(Vector3.Dot(t.Forward, toCam) > 0.999f);
        Assert.Equal(turns, look.Turns);
    }
}
