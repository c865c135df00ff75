using System.Numerics;
using TorqueTrails.Engine;
using Xunit.Abstractions;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>
/// What the level's follow camera shows, measured as a player would see it on a 1280×720 window: the track ahead
/// of the bike at riding speed, the bike's size on screen, and the view while a thrown rider tumbles.
/// </summary>
public class RideCameraTests(ITestOutputHelper output)
{
    private const float Width = 1280, Height = 720;

    /// <summary>A pinhole view of the main camera as the window draws it.</summary>
    private readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float TanHalfV)
    {
        public static View Of(Camera cam)
        {
            var t = cam.Transform;
            return new View(t.Position, t.Forward, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t.Forward)), t.Up, MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f));
        }

        /// <summary>Pixel of a world point, x to the right and y down; null behind the eye.</summary>
        public Vector2? Pixel(Vector3 p)
        {
            var d = p - Eye;
            var z = Vector3.Dot(d, Forward);
            if (z <= 0.01f) return null;
            var aspect = Width / Height;
            var nx = Vector3.Dot(d, Right) / (z * TanHalfV * aspect);
            var ny = Vector3.Dot(d, Up) / (z * TanHalfV);
            return new Vector2((nx + 1) * 0.5f * Width, (1 - ny) * 0.5f * Height);
        }

        /// <summary>Where the ray through the right edge of the frame, at mid height, meets the plane z = <paramref name="planeZ"/>.</summary>
        public float RightEdgeX(float planeZ)
        {
            var dir = Forward + Right * TanHalfV * (Width / Height);
            var s = (planeZ - Eye.Z) / dir.Z;
            return Eye.X + dir.X * s;
        }
    }

    [Fact]
    public void At_riding_speed_the_view_reaches_25_m_ahead_and_the_bike_stays_readable()
    {
        var run = LevelRun.Start(1, go: true);
        var cam = Camera.MainOf(run.Scene)!;
        var follow = cam.SceneObject.GetComponentInParent<SmoothFollow>()!;
        run.Host.Input.PressControl("accelerate");
        var measured = 0;
        var fast = 0;
        float minAhead = float.MaxValue, minLength = float.MaxValue;
        for (var frame = 0; frame < 60 * 12 && !run.Fall.crashed; frame++)
        {
            run.Frames(1);
            Assert.InRange(cam.FieldOfView, follow.minFieldOfView, follow.maxFieldOfView);
            var body = run.Scene.FindObjectOfType<AccordController>()!.body!;
            // Riding speed is speed held: the first half second above it the view is still widening.
            fast = body.Velocity.X >= 9f ? fast + 1 : 0;
            if (fast < 30) continue;
            measured++;
            var view = View.Of(cam);
            var bikeX = body.Transform.Position.X;
            minAhead = MathF.Min(minAhead, view.RightEdgeX(body.Transform.Position.Z) - bikeX);
            // Tyre to tyre along the bike, in pixels, and the whole bike inside the frame.
            var c = run.Scene.FindObjectOfType<AccordController>()!;
            var rear = c.rearWheel!.Transform.Position - body.Transform.Right * 0.34f;
            var front = c.frontWheel!.Transform.Position + body.Transform.Right * 0.34f;
            var a = view.Pixel(rear)!.Value;
            var b = view.Pixel(front)!.Value;
            minLength = MathF.Min(minLength, Vector2.Distance(a, b));
            foreach (var p in new[] { a, b })
            {
                Assert.InRange(p.X, 40f, Width - 40f);
                Assert.InRange(p.Y, 40f, Height - 40f);
            }
        }
        output.WriteLine($"{measured} frames at riding speed: at least {minAhead:F1} m of track ahead in view, bike at least {minLength:F0} px long");
        Assert.True(measured > 60, $"only {measured} frames at riding speed");
        Assert.True(minAhead >= 25f, $"only {minAhead:F1} m of track ahead in view");
        Assert.True(minLength >= 64f, $"the bike is only {minLength:F0} px long");
    }

    [Fact]
    public void After_a_crash_the_view_stays_side_on_out_of_the_ground_and_on_the_crash()
    {
        var run = LevelRun.Start(1, go: true);
        var cam = Camera.MainOf(run.Scene)!;
        var follow = cam.SceneObject.GetComponentInParent<SmoothFollow>()!;
        run.Host.Input.PressControl("accelerate");
        run.Until(() => run.Scene.FindObjectOfType<AccordController>()!.body!.Velocity.X > 9f, 6, "riding speed");
        var riddenForward = cam.Transform.Forward;
        var planeZ = run.Scene.FindObjectOfType<AccordController>()!.body!.Transform.Position.Z;
        var wreck = run.Bike!;
        // Thrown at speed, the rider and the freed bike tumble in all three dimensions.
        run.Fall.FallFunc();
        var moto = run.Host.Layers.NameToLayer("Motorcycle");
        var rag = run.Host.Layers.NameToLayer("Ragdoll");
        var ground = ~((1 << moto) | (1 << rag));
        for (var frame = 0; frame < 60 * 3.5f; frame++)
        {
            run.Frames(1);
            Assert.Same(wreck, run.Bike);
            var eye = cam.Transform.Position;
            var fwd = cam.Transform.Forward;
            // Side-on: the camera never turns about the vertical nor leaves its distance in front of the plane.
            Assert.True(Vector3.Dot(Flat(fwd), Flat(riddenForward)) > 0.9995f, $"frame {frame}: the camera turned");
            Assert.Equal(planeZ - follow.distance, eye.Z, 1);
            Assert.InRange(cam.FieldOfView, follow.minFieldOfView, follow.maxFieldOfView);
            // Nothing solid between the camera and what it looks at, so it is not inside the ground.
            var aim = follow.target!.Position;
            var toAim = aim - eye;
            Assert.False(run.Scene.Physics.Raycast(eye, toAim, toAim.Length() - 1.5f, out var hit, ground, includeTriggers: false),
                $"frame {frame}: the view is blocked by {hit.Collider?.SceneObject.Name}");
            // The thrown rider and the ground under it stay in the frame.
            var view = View.Of(cam);
            Assert.True(InFrame(view.Pixel(aim)), $"frame {frame}: the rider left the frame at {view.Pixel(aim)}");
            Assert.True(run.Scene.Physics.Raycast(aim + Vector3.UnitY, -Vector3.UnitY, 30f, out var floor, ground, includeTriggers: false), $"frame {frame}: no ground under the rider");
            Assert.True(InFrame(view.Pixel(floor.Point)), $"frame {frame}: the ground left the frame at {view.Pixel(floor.Point)}");
        }
    }

    private static bool InFrame(Vector2? p) => p is { X: >= 0 and <= Width, Y: >= 0 and <= Height };

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
}
