using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The follow camera: trails the rider at a distance and height, turns the shorter way toward the rider's
/// heading, looks at the rider and widens its field of view with the bike's speed.
/// </summary>
public class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 2f;
    public float height = 9f;
    public float heightDamping;
    public float rotationDamping;
    public Rigidbody? rigid;

    /// <summary>Degrees at rest, and degrees more per m/s.</summary>
    public const float BaseFieldOfView = 20f;
    public const float FieldOfViewPerSpeed = 1.3f;

    private Camera? _main;

    protected override void OnFrame()
    {
        // The main camera is looked up again only when it has gone, so steady play allocates nothing.
        if (!_main.IsAlive() || !_main!.IsActiveAndEnabled) _main = Camera.MainOf(Scene);
        var cam = _main;
        if (cam == null || !rigid.IsAlive()) return;
        var f = cam.FieldOfView;
        var s = rigid!.Velocity.Length();
        // A tenth of the way per rendered frame.
        cam.FieldOfView = f + (BaseFieldOfView + FieldOfViewPerSpeed * s - f) * 0.1f;
    }

    protected override void OnLateFrame()
    {
        if (!target.IsAlive())
        {
            Debug.Log(" Target refertence null");
            return;
        }
        var wantedYaw = target!.EulerAngles.Y;
        var wantedHeight = target.Position.Y + height;
        var currentYaw = Transform.EulerAngles.Y;
        var currentHeight = Transform.Position.Y;

        var yaw = currentYaw + ShorterTurn(currentYaw, wantedYaw) * Math.Clamp(rotationDamping * Time.Delta, 0f, 1f);
        var newHeight = currentHeight + (wantedHeight - currentHeight) * Math.Clamp(heightDamping * Time.Delta, 0f, 1f);

        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        var pos = target.Position - back * distance;
        pos.Y = newHeight;
        Transform.Position = pos;
        Transform.LookAt(target.Position, Vector3.UnitY);
    }

    /// <summary>The signed turn from <paramref name="current"/> to <paramref name="wanted"/> the shorter way, in (-180, 180].</summary>
    public static float ShorterTurn(float current, float wanted)
    {
        var d = wanted - current;
        d -= 360f * MathF.Floor(d / 360f);
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }
}
