using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The bike's sounds: the engine note that follows the rear wheel's spin and the bike's speed, the tyres on the ground, the thud of a
/// landing and the crash. Each plays through its own source, whose <see cref="AudioScript"/> keeps it in step with
/// the sound setting and the pause.
/// </summary>
public class BikeSounds : Behaviour
{
    public AudioSource? engine;
    public AudioSource? tyres;
    public AudioSource? impacts;
    public AudioClip? landingClip;
    public AudioClip? crashClip;
    public Rigidbody? body;
    public Rigidbody? rearWheel;
    public CollisionDetection? rearSensor;
    public CollisionDetection? frontSensor;
    public Fall? fall;

    /// <summary>Engine pitch at idle and at the wheel's top spin (rad/s) with the bike at its top speed (m/s).</summary>
    public const float IdlePitch = 1f;
    public const float TopPitch = 2.6f;
    public const float TopWheelSpin = 48f;
    public const float TopSpeed = 16f;
    /// <summary>
    /// How much of the note the wheel's spin makes; the rest is the bike's speed. The light rear wheel spins up to
    /// its cap within a fraction of a second, so spin alone would hold one flat note while the bike gathers speed:
    /// the throttle is heard as a rev at once, then the note climbs as the bike gets going.
    /// </summary>
    public const float SpinShare = 0.4f;
    /// <summary>Seconds off the ground that make the next touch a landing worth hearing.</summary>
    public const float LandingAirTime = 0.25f;

    private AccordController? _controller;
    private bool _wasRidden = true;
    private float _airborne;
    private float _pitch = IdlePitch;
    private float _engineVolume;

    /// <summary>The engine's pitch for a rear-wheel spin in rad/s and the bike's speed in m/s: a rising note up to the top of both.</summary>
    public static float EnginePitch(float wheelRadiansPerSecond, float speed)
    {
        var revs = SpinShare * Math.Clamp(MathF.Abs(wheelRadiansPerSecond) / TopWheelSpin, 0f, 1f)
            + (1f - SpinShare) * Math.Clamp(speed / TopSpeed, 0f, 1f);
        return IdlePitch + (TopPitch - IdlePitch) * revs;
    }

    protected override void OnFrame()
    {
        if (!_controller.IsAlive()) _controller = Scene.FindObjectOfType<AccordController>();
        var dt = Time.Delta;
        if (dt <= 0f) return;
        var ridden = !fall.IsAlive() || !fall!.originalCharacter.IsAlive() || fall.originalCharacter!.ActiveSelf;
        var grounded = Touches(rearSensor) || Touches(frontSensor);
        var throttle = ridden && _controller != null && _controller.accelerate;

        // The note glides rather than jumps: a wheel spinning up in the air is heard as a rev, not a click.
        var spin = rearWheel.IsAlive() ? rearWheel!.AngularVelocity.Z : 0f;
        var speed = body.IsAlive() ? body!.Velocity.Length() : 0f;
        _pitch += (EnginePitch(spin, speed) - _pitch) * Math.Clamp(dt * 8f, 0f, 1f);
        var wantedVolume = ridden ? (throttle ? 0.4f : 0.25f) : 0f;
        _engineVolume += (wantedVolume - _engineVolume) * Math.Clamp(dt * (ridden ? 6f : 1.5f), 0f, 1f);
        if (engine.IsAlive())
        {
            engine!.Pitch = _pitch;
            engine.Volume = _engineVolume;
        }

        if (tyres.IsAlive())
        {
            var rolling = grounded ? Math.Clamp(speed / TopSpeed, 0f, 1f) : 0f;
            // Locked wheels sliding over the dirt: a louder, lower scrub than the roll.
            var skidding = ridden && grounded && _controller != null && _controller.brake && speed > 2f;
            tyres!.Volume = skidding ? 0.3f + 0.15f * rolling : 0.3f * rolling;
            tyres.Pitch = skidding ? 0.55f + 0.2f * rolling : 0.7f + 0.6f * rolling;
        }

        if (grounded)
        {
            if (ridden && _airborne >= LandingAirTime && impacts.IsAlive() && landingClip != null)
            {
                impacts!.Volume = Math.Clamp(0.3f + _airborne * 0.3f, 0.3f, 0.6f);
                impacts.PlayOneShot(landingClip);
            }
            _airborne = 0f;
        }
        else
        {
            _airborne += dt;
        }

        if (_wasRidden && !ridden && impacts.IsAlive() && crashClip != null)
        {
            impacts!.Volume = 0.75f;
            impacts.PlayOneShot(crashClip);
        }
        _wasRidden = ridden;
    }

    private static bool Touches(CollisionDetection? c) => c.IsAlive() && c!.Groundedvar;
}
