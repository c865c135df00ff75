using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Turns the five held controls into impulses and torques on the physics bike, keeps its ground and air state,
/// shows tyre smoke, counts flips and adds up air time. Lives on the input manager object and outlives every bike.
/// </summary>
public class AccordController : Behaviour
{
    // Child layout of the bike assembly, found by index.
    public const int RearWheelChild = 0;
    public const int BodyHolderChild = 1;
    public const int FrontForkChild = 2;
    public const int RearForkChild = 3;
    public const int FrontWheelChild = 4;
    public const int BodySmokeChild = 1;
    public const int BodyRagdollChild = 2;
    public const int BodyRiderChild = 3;

    /// <summary>Smoke shows from this rear-wheel speed up (m/s).</summary>
    public const float SmokeSpeed = 5.7f;
    public const float JumpImpulse = 270f;
    public const float FrontLiftImpulse = 55f;
    public const float LeanBackDriving = 3450f;
    public const float LeanBackStanding = 10500f;
    public const float LeanForwardAir = 1800f;
    public const float LeanForwardGround = 8000f;

    /// <summary>
    /// Throttle alone: the rider holds the bike steady, so a log, a lip or a landing that kicks it does not turn it
    /// over by itself. Pitch faster than the rate below (rad/s; the ground's own bends need more on the wheels than
    /// in the air, and the wheels take some of a kick themselves) is damped by so many N·m·s per rad/s. A held lean
    /// leaves the bike free to wheelie and flip.
    /// </summary>
    public const float SteadyPitchRateAir = 45f * MathUtil.Deg2Rad;
    public const float SteadyPitchDampingAir = 200f;
    public const float SteadyPitchRateGround = 100f * MathUtil.Deg2Rad;
    public const float SteadyPitchDampingGround = 100f;

    /// <summary>
    /// Without lean back the throttle's front lift fades as the nose rises: whole up to <see cref="FrontLiftFull"/>
    /// degrees nose up, none from <see cref="FrontLiftGone"/>, so the throttle alone keeps the front light over
    /// bumps but never loops the bike over on the flat.
    /// </summary>
    public const float FrontLiftFull = 10f;
    public const float FrontLiftGone = 30f;

    /// <summary>
    /// Locking a wheel stops its spin about z; the x and y rotation locks that keep a riding bike in its plane
    /// (and the freedom a crashed bike has) are left as they are.
    /// </summary>
    public const RigidbodyConstraints WheelSpinLock = RigidbodyConstraints.FreezeRotationZ;

    public CollisionDetection? _colDetobjone;
    public CollisionDetection? _colDetobjtwo;
    public SceneObject? bikeObject;
    public Rigidbody? body;
    public Rigidbody? frontFork;
    public Rigidbody? rearFork;
    public Rigidbody? frontWheel;
    public Rigidbody? rearWheel;
    public float speed = 48f;
    public bool jump;
    public bool onGround;
    public bool inAir;
    public bool flip;
    public bool accelerate;
    public bool brake;
    public bool left;
    public bool right;
    public ParticleEffect? tyreBurnoutSmokeRear;
    public ParticleEffect? tyreBurnoutSmokeFront;
    public Fall? _fins;
    public float airTime;
    public float maxAirTIme;
    public int backfC;

    // ---- input setters: store the flag, nothing else ----

    public void AccelerateA(bool a) => accelerate = a;
    public void BrakeB(bool b) => brake = b;
    public void groundLeftR(bool l) => left = l;
    public void groundRightR(bool r) => right = r;
    public void jumpJ(bool ja) => jump = ja;

    // ---- bike binding ----

    protected override void OnStart()
    {
        bikeObject = Scene.FindWithTag(SceneNames.Motorcycle);
        AssignWheelParameters();
        RecallStart();
    }

    /// <summary>Takes the sensors, bodies and smoke of <see cref="bikeObject"/> by child index.</summary>
    public void AssignWheelParameters()
    {
        if (!bikeObject.IsAlive()) return;
        var root = bikeObject!.Transform;
        _colDetobjone = Child(root, RearWheelChild)?.SceneObject.GetComponent<CollisionDetection>();
        _colDetobjtwo = Child(root, FrontWheelChild)?.SceneObject.GetComponent<CollisionDetection>();
        var bodyObj = Child(Child(root, BodyHolderChild), 0);
        body = bodyObj?.SceneObject.GetComponent<Rigidbody>();
        var smoke = Child(bodyObj, BodySmokeChild);
        tyreBurnoutSmokeRear = Child(smoke, 0)?.SceneObject.GetComponent<ParticleEffect>();
        tyreBurnoutSmokeFront = Child(smoke, 1)?.SceneObject.GetComponent<ParticleEffect>();
        frontFork = Child(root, FrontForkChild)?.SceneObject.GetComponent<Rigidbody>();
        rearFork = Child(root, RearForkChild)?.SceneObject.GetComponent<Rigidbody>();
        rearWheel = Child(root, RearWheelChild)?.SceneObject.GetComponent<Rigidbody>();
        frontWheel = Child(root, FrontWheelChild)?.SceneObject.GetComponent<Rigidbody>();
    }

    /// <summary>The physics settings a bike needs; also for a bike created after a crash.</summary>
    public void RecallStart()
    {
        // Several on-screen controls may be held at once: the engine's pointer routing always tracks
        // every pointer separately, so there is no multi-touch switch to turn on.
        IgnoreBodyWheelContacts();
        IgnoreBikeLayers();
        if (rearWheel.IsAlive()) rearWheel!.MaxAngularVelocity = speed;
        if (frontWheel.IsAlive()) frontWheel!.MaxAngularVelocity = speed;
    }

    private void IgnoreBikeLayers()
    {
        var moto = Host.Layers.NameToLayer(SceneNames.Motorcycle);
        var rag = Host.Layers.NameToLayer("Ragdoll");
        Physics.IgnoreLayerCollision(moto, rag);
        Physics.IgnoreLayerCollision(moto, moto);
    }

    private void IgnoreBodyWheelContacts()
    {
        if (!body.IsAlive()) return;
        if (_collidersOf != body)
        {
            // Gathered once per bound body, so the per-frame repeat allocates nothing.
            _collidersOf = body;
            _bodyColliders.Clear();
            body!.SceneObject.GetComponents(_bodyColliders);
        }
        IgnoreAgainstBody(frontWheel, _frontColliders, ref _frontCollidersOf);
        IgnoreAgainstBody(rearWheel, _rearColliders, ref _rearCollidersOf);
    }

    private void IgnoreAgainstBody(Rigidbody? wheel, List<Collider> cache, ref Rigidbody? cachedFor)
    {
        if (!wheel.IsAlive()) return;
        if (cachedFor != wheel)
        {
            cachedFor = wheel;
            cache.Clear();
            wheel!.SceneObject.GetComponents(cache);
        }
        foreach (var w in cache)
        {
            foreach (var b in _bodyColliders) Physics.IgnoreCollision(w, b);
        }
    }

    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Collider> _frontColliders = new();
    private readonly List<Collider> _rearColliders = new();
    private Rigidbody? _collidersOf;
    private Rigidbody? _frontCollidersOf;
    private Rigidbody? _rearCollidersOf;

    private static Transform? Child(Transform? t, int index) =>
        t.IsAlive() && index < t!.ChildCount ? t.GetChild(index) : null;

    // ---- every frame ----

    protected override void OnFrame()
    {
        UpdateSmoke();
        if (!_fins.IsAlive()) _fins = Scene.FindObjectOfType<Fall>();
        IgnoreBikeLayers();
        IgnoreBodyWheelContacts();
        if (body.IsAlive()) TrackFlips(BodyAngleZ());
        TrackAirTime(Time.Delta);
    }

    private void UpdateSmoke()
    {
        var fast = rearWheel.IsAlive() && rearWheel!.Velocity.Length() >= SmokeSpeed;
        var on = fast && Grounded(_colDetobjone) && Grounded(_colDetobjtwo);
        SetSmoke(tyreBurnoutSmokeRear, on);
        SetSmoke(tyreBurnoutSmokeFront, on);
    }

    private static void SetSmoke(ParticleEffect? fx, bool on)
    {
        if (!fx.IsAlive()) return;
        // An effect already playing goes on rather than restarting.
        if (on && !fx!.IsPlaying) fx.Play();
        else if (!on) fx!.Stop();
    }

    private float BodyAngleZ() => body.IsAlive() ? MathUtil.Wrap360(body!.Transform.EulerAngles.Z) : 0f;

    /// <summary>
    /// Arms a flip in the upside-down window and completes it on the side the bike comes round to.
    /// <paramref name="angle"/> is the body's z angle this frame, 0 to 360; nothing moves the body between the
    /// three tests, so one reading serves them all.
    /// The angle falls as the bike turns nose down and over, the way leaning forward turns it: such a flip
    /// reaches the low side (below 30) from the window, and only it counts in <see cref="backfC"/>, the forward
    /// flips the star rules and the stunts row read (the game's own field and log line call it a back flip).
    /// A flip the other way, nose up and over the rear, reaches the high side first and counts only towards
    /// the flip total.
    /// </summary>
    internal void TrackFlips(float angle)
    {
        if (!_fins.IsAlive()) return;
        if (angle > 210f && angle < 220f && _fins!.isCon) flip = true;
        if (angle > 320f && flip && !_fins!.crashed && inAir)
        {
            Debug.Log("Frontflip Tracked");
            flip = false;
            AddFlipCount();
        }
        if (angle < 30f && flip && !_fins!.crashed && inAir)
        {
            Debug.Log("BackFlip Tracked");
            flip = false;
            backfC++;
            AddFlipCount();
        }
    }

    /// <summary>
    /// The rider still sits on the bike. A thrown rider leaves a wreck whose wheels may point at the sky for the
    /// whole wait before the restart; that is not time in the air.
    /// </summary>
    public bool IsRidden => !_fins.IsAlive() || !_fins!.originalCharacter.IsAlive() || _fins.originalCharacter!.ActiveSelf;

    private void AddFlipCount() => Prefs.SetInt(Keys.FlipCount, Prefs.GetInt(Keys.FlipCount) + 1);

    /// <summary>Air time is a running total over the whole level; the maximum is its value at the latest grounded frame.</summary>
    internal void TrackAirTime(float frameTime)
    {
        if (inAir && IsRidden) airTime += frameTime;
        if (onGround && airTime > maxAirTIme) maxAirTIme = airTime;
    }

    // ---- every physics step ----

    protected override void OnPhysicsStep()
    {
        var dt = Time.StepLength;
        if (jump && !inAir && body.IsAlive())
        {
            body!.AddForceAtPosition(new Vector3(0, JumpImpulse * dt, 0), body.WorldCenterOfMass, ForceMode.Impulse);
        }
        if (accelerate && onGround)
        {
            if (rearWheel.IsAlive())
            {
                rearWheel!.Constraints &= ~WheelSpinLock;
                rearWheel.AddTorque(new Vector3(0, 0, -speed * dt), ForceMode.Impulse);
            }
            if (!(left && right) && frontWheel.IsAlive())
            {
                // At the wheel's centre, so it only lifts wherever the bike is along the track.
                frontWheel!.AddForceAtPosition(new Vector3(0, FrontLift() * dt, 0), frontWheel.WorldCenterOfMass, ForceMode.Impulse);
            }
        }
        if (brake)
        {
            if (Grounded(_colDetobjone) && Grounded(_colDetobjtwo))
            {
                SetWheelsFrozen(true);
            }
        }
        else
        {
            SetWheelsFrozen(false);
        }
        if (accelerate && !left && !right) SteadyUnderThrottle(dt);
        if (body.IsAlive())
        {
            if (left)
            {
                var a = inAir || accelerate ? LeanBackDriving : LeanBackStanding;
                body!.AddTorque(new Vector3(0, 0, a * dt), ForceMode.Force);
            }
            else if (right)
            {
                var b = inAir ? LeanForwardAir : LeanForwardGround;
                body!.AddTorque(new Vector3(0, 0, -b * dt), ForceMode.Force);
            }
        }
        onGround = Grounded(_colDetobjone) || Grounded(_colDetobjtwo);
        inAir = !onGround;
    }

    /// <summary>The throttle's lift on the front wheel (N): in full with lean back held, else by the pitch.</summary>
    internal float FrontLift()
    {
        if (left) return FrontLiftImpulse;
        var pitch = MathUtil.DeltaAngle(0f, BodyAngleZ());
        return FrontLiftImpulse * Math.Clamp((FrontLiftGone - pitch) / (FrontLiftGone - FrontLiftFull), 0f, 1f);
    }

    private void SteadyUnderThrottle(float dt)
    {
        if (!body.IsAlive()) return;
        var w = body!.AngularVelocity.Z;
        var (rate, damping) = inAir ? (SteadyPitchRateAir, SteadyPitchDampingAir) : (SteadyPitchRateGround, SteadyPitchDampingGround);
        var excess = w - Math.Clamp(w, -rate, rate);
        if (excess != 0) body.AddTorque(new Vector3(0, 0, -damping * excess * dt), ForceMode.Impulse);
    }

    private void SetWheelsFrozen(bool frozen)
    {
        SetFrozen(rearWheel, frozen);
        SetFrozen(frontWheel, frozen);
    }

    private static void SetFrozen(Rigidbody? w, bool frozen)
    {
        if (!w.IsAlive()) return;
        w!.Constraints = frozen ? w.Constraints | WheelSpinLock : w.Constraints & ~WheelSpinLock;
    }

    private static bool Grounded(CollisionDetection? c) => c.IsAlive() && c!.Groundedvar;

    // ---- scene loads bound to buttons ----

    public void Restart() => Scenes.Load(Scenes.ActiveBuildIndex);
    public void lvlO() => Scenes.Load(0);
    public void lvlT() => Scenes.Load(1);
    public void lvlTh() => Scenes.Load(2);
    public void lvlFr() => Scenes.Load(3);
    public void lvlFv() => Scenes.Load(4);
    public void lvlSx() => Scenes.Load(5);
    public void lvlSev() => Scenes.Load(6);
    public void lvlEigh() => Scenes.Load(7);
    public void lvlNine() => Scenes.Load(8);
    public void lvlTen() => Scenes.Load(9);
    public void lvlEleven() => Scenes.Load(10);
    public void lvlTwelve() => Scenes.Load(11);
    public void lvlThirteen() => Scenes.Load(12);
    public void lvlFourteen() => Scenes.Load(13);
    public void lvlFifteen() => Scenes.Load(14);
    public void lvlSixteen() => Scenes.Load(15);
    public void lvlSevteen() => Scenes.Load(16);
    public void lvlEighteen() => Scenes.Load(17);
    public void lvlNinteen() => Scenes.Load(18);
    public void lvlTwenteen() => Scenes.Load(19);
    public void MainScreen() => Scenes.Load(20);
}
