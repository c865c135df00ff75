using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The follow camera: trails the rider at a distance and height, turns the shorter way toward the rider's
/// heading, looks at the rider and widens its field of view with the bike's speed.
/// </summary>
/// <remarks>
/// Two things go beyond plain following. While the bike is ridden the camera leads it by a share of the view's
/// half width in the direction of travel, so at speed the player sees what comes rather than what has passed.
/// Once the rider is thrown off, the camera stays side-on to the plane the bike was ridden in: it follows the
/// ragdoll across and up and down, but not its tumbling turns nor its drift out of the plane (so it stays in
/// front of the track, never inside the ground), and it stays within reach of where the crash happened.
/// </remarks>
public class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 2f;
    public float height = 9f;
    public float heightDamping;
    public float rotationDamping;
    public Rigidbody? rigid;
    /// <summary>The field of view (degrees) stays within these, whatever the speed: a fall must not zoom the bike away.</summary>
    public float minFieldOfView = 1f;
    public float maxFieldOfView = 179f;
    /// <summary>Share of the view's half width the camera looks ahead of the bike once it rides at <see cref="leadSpeed"/>.</summary>
    public float leadFraction;
    /// <summary>Speed along the track (m/s) from which the lead is full.</summary>
    public float leadSpeed = 8f;
    /// <summary>Rate (per second) at which the lead eases toward what the speed asks.</summary>
    public float leadDamping = 1.5f;
    /// <summary>How far (m) the camera follows a thrown rider along the track from the crash, and down below it.</summary>
    public float wreckReach = 20f;
    public float wreckDrop = 6f;

    /// <summary>Degrees at rest, and degrees more per m/s.</summary>
    public const float BaseFieldOfView = 20f;
    public const float FieldOfViewPerSpeed = 1.3f;
    /// <summary>The view's width over its height, as the interface is laid out.</summary>
    public const float Aspect = 16f / 9f;

    private Camera? _main;
    private float _lead;
    private bool _hasRidden;
    private float _rideYaw;
    private Vector3 _lastRidden;

    /// <summary>Metres the camera currently looks ahead of what it follows, along the track.</summary>
    public float Lead => _lead;

    protected override void OnFrame()
    {
        // The main camera is looked up again only when it has gone, so steady play allocates nothing.
        if (!_main.IsAlive() || !_main!.IsActiveAndEnabled) _main = Camera.MainOf(Scene);
        var cam = _main;
        if (cam == null || !rigid.IsAlive()) return;
        var f = cam.FieldOfView;
        var s = rigid!.Velocity.Length();
        // A tenth of the way per rendered frame.
        var next = f + (BaseFieldOfView + FieldOfViewPerSpeed * s - f) * 0.1f;
        cam.FieldOfView = float.IsFinite(next) ? Math.Clamp(next, minFieldOfView, maxFieldOfView) : Math.Clamp(f, minFieldOfView, maxFieldOfView);
    }

    protected override void OnLateFrame()
    {
        if (!target.IsAlive())
        {
            Debug.Log(" Target refertence null");
            return;
        }
        var ridden = IsRidden();
        var followed = target!.Position;
        if (ridden || !_hasRidden)
        {
            _hasRidden |= ridden;
            _rideYaw = target.EulerAngles.Y;
            _lastRidden = followed;
        }
        else
        {
            followed = new Vector3(
                Math.Clamp(followed.X, _lastRidden.X - wreckReach, _lastRidden.X + wreckReach),
                Math.Max(followed.Y, _lastRidden.Y - wreckDrop),
                _lastRidden.Z);
        }
        if (!float.IsFinite(followed.X + followed.Y + followed.Z)) return;

        var wantedYaw = _rideYaw;
        var wantedHeight = followed.Y + height;
        var currentYaw = Transform.EulerAngles.Y;
        var currentHeight = Transform.Position.Y;

        var yaw = currentYaw + ShorterTurn(currentYaw, wantedYaw) * Math.Clamp(rotationDamping * Time.Delta, 0f, 1f);
        var newHeight = currentHeight + (wantedHeight - currentHeight) * Math.Clamp(heightDamping * Time.Delta, 0f, 1f);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        var back = Vector3.Transform(Vector3.UnitZ, turn);
        var along = Vector3.Transform(Vector3.UnitX, turn);
        UpdateLead(ridden, along);
        var aim = followed + along * _lead;
        var pos = aim - back * distance;
        pos.Y = newHeight;
        Transform.Position = pos;
        Transform.LookAt(aim, Vector3.UnitY);
    }

    /// <summary>The rider is still carried by the bike whose speed the camera reads.</summary>
    private bool IsRidden()
    {
        if (!rigid.IsAlive()) return true;
        var body = rigid!.Transform;
        for (var t = target; t != null; t = t.Parent)
        {
            if (t == body) return true;
        }
        return false;
    }

    private void UpdateLead(bool ridden, Vector3 along)
    {
        var wanted = 0f;
        if (ridden && leadFraction > 0f && rigid.IsAlive() && _main != null)
        {
            var speedAlong = Vector3.Dot(rigid!.Velocity, along);
            wanted = HalfWidth(_main.FieldOfView) * leadFraction * Math.Clamp(speedAlong / Math.Max(0.1f, leadSpeed), -1f, 1f);
        }
        if (!float.IsFinite(wanted)) wanted = 0f;
        _lead += (wanted - _lead) * Math.Clamp(leadDamping * Time.Delta, 0f, 1f);
    }

    /// <summary>Half the width (m) the view spans at the followed point's distance, for a vertical field of view in degrees.</summary>
    public float HalfWidth(float fieldOfView) => distance * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) * Aspect;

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
