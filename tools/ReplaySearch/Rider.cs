using System.Globalization;
using System.Numerics;
using TorqueTrails.App;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.ReplaySearch;

/// <summary>A stretch of track from <see cref="X"/> on, ridden at <see cref="Speed"/> m/s.</summary>
public sealed record Pace(float X, float Speed);

/// <summary>A forward flip to throw when the bike is in the air between <see cref="From"/> and <see cref="To"/>.</summary>
public sealed record FlipSpot(float From, float To, float Turn = 290f);

/// <summary>How the rider rides one level: paces along the track, where to pop a jump, where to flip.</summary>
public sealed class Plan
{
    public required int Level { get; init; }
    public required Profile Track { get; init; }
    public List<Pace> Paces { get; init; } = [];
    public List<float> Jumps { get; init; } = [];
    public List<FlipSpot> Flips { get; init; } = [];
    /// <summary>Degrees of turn held on lean forward before letting the pitch control finish the flip.</summary>
    public float FlipTurn { get; set; } = 290f;
    /// <summary>Pitch dead band (degrees) and how much the turn rate counts (seconds).</summary>
    public float Band { get; set; } = 6f;
    public float Damping { get; set; } = 0.25f;
    /// <summary>Nose-up bias on the ground, degrees.</summary>
    public float Bias { get; set; }
    /// <summary>Seconds after Go before the rider sets off; a slow level may wait at the start.</summary>
    public float Wait { get; set; }
    /// <summary>How far over the pace the bike may run on the ground before the rider brakes (a slow level brakes early).</summary>
    public float BrakeOver { get; set; } = 2.5f;
    public double MaxSeconds { get; set; } = 200;
    /// <summary>The paces of a plain finish, for a level that cannot be ridden at one steady modest pace.</summary>
    public List<Pace>? GentlePaces { get; init; }

    public float SpeedAt(float x)
    {
        var v = Paces.Count > 0 ? Paces[0].Speed : 8f;
        foreach (var p in Paces) if (x >= p.X) v = p.Speed;
        return v;
    }

    public Plan Copy() => new()
    {
        Level = Level, Track = Track, Paces = Paces.Select(p => p with { }).ToList(), Jumps = [.. Jumps], Flips = [.. Flips],
        FlipTurn = FlipTurn, Band = Band, Damping = Damping, Bias = Bias, Wait = Wait, BrakeOver = BrakeOver, MaxSeconds = MaxSeconds, GentlePaces = GentlePaces,
    };
}

/// <summary>What one ride came to.</summary>
public sealed record Outcome(bool Finished, int Stars, int Lives, float RunTime, int Flips, float AirTime, float FurthestX, bool Crashed, string Script)
{
    public override string ToString() =>
        $"finished={Finished} stars={Stars} lives={Lives} time={RunTime:0.0}s flips={Flips} air={AirTime:0.00}s x={FurthestX:0.0} crashed={Crashed}";
}

/// <summary>
/// A rider that reads the bike every frame and works the five controls like a careful player: throttle to a pace,
/// pitch held to the ground's slope, a jump where the plan says, a forward flip in the air where it says. Every
/// press and release is written down as a control script that replays the same ride exactly.
/// </summary>
public sealed class Rider
{
    private readonly Plan _plan;
    private readonly GameHost _host;
    private readonly List<string> _lines = [];
    private readonly HashSet<string> _held = [];
    private readonly Dictionary<string, bool> _want = [];
    private long _frame;
    private float _flipTurned;
    private int _flipIndex = -1;
    private readonly HashSet<int> _flipsDone = [];
    private float _jumpUntil = -1;
    private readonly HashSet<int> _jumpsDone = [];
    private bool _accel;
    private float _smooth;
    private float _rate;

    public Rider(Plan plan, string dataDir)
    {
        _plan = plan;
        _host = AppHost.Create(new AppOptions { Headless = true, DataDir = dataDir, Scene = plan.Level + 1 }, windowed: false);
        _host.Start(plan.Level + 1);
        _host.FrameStarting += Apply;
    }

    public GameHost Host => _host;

    public static bool Trace { get; set; } = Environment.GetEnvironmentVariable("RIDER_TRACE") == "1";

    private double Now => _frame / 60.0;

    private static string Stamp(long frame) =>
        // Floored to the millisecond: never later than the frame's start, always after the previous frame's.
        (Math.Floor(frame * 1000.0 / 60.0) / 1000.0).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>Go is pressed a few frames in, once the goals panel is up.</summary>
    public const int GoFrame = 6;

    private void Apply()
    {
        if (_frame == GoFrame) Click("GoButton");
        foreach (var (control, on) in _want)
        {
            if (on && _held.Add(control))
            {
                _host.Input.PressControl(control);
                _lines.Add($"{Stamp(_frame)} press {control}");
            }
            else if (!on && _held.Remove(control))
            {
                _host.Input.ReleaseControl(control);
                _lines.Add($"{Stamp(_frame)} release {control}");
            }
        }
    }

    private void Click(string name)
    {
        _host.Input.ClickByName(name);
        _lines.Add($"{Stamp(_frame)} click {name}");
    }

    public Outcome Ride()
    {
        var scene = _host.Scenes.Active!;
        var controller = scene.FindObjectOfType<AccordController>()!;
        var furthest = 0f;
        var crashedOnce = false;
        var lastAngle = 0f;
        var life = scene.FindObjectOfType<LifeScript>(includeInactive: true);
        while (Now < _plan.MaxSeconds)
        {
            _host.RunFrame(GameHost.HeadlessFrame);
            _frame++;
            if (Finished(scene, out _)) break;
            if (life == null || life.lives < 3 || (scene.FindObjectOfType<Fall>()?.crashed ?? false))
            {
                crashedOnce = true;
                break;
            }
            var bodyT = LevelTwoManager.BodyOf(scene.FindWithTag(SceneNames.Motorcycle));
            var body = bodyT?.SceneObject.GetComponent<Rigidbody>();
            if (body == null || _frame <= GoFrame) continue;
            var x = body.Transform.Position.X;
            furthest = MathF.Max(furthest, x);
            var angle = MathUtil.Wrap360(body.Transform.EulerAngles.Z);
            if (angle > 180) angle -= 360;
            var w = body.AngularVelocity.Z * MathUtil.Rad2Deg;
            var vx = body.Velocity.X;
            if (Trace && _frame % 30 == 0) Console.WriteLine($"t={Now:0.0} x={x:0.0} y={body.Transform.Position.Y:0.00} vx={vx:0.0} ang={angle:0} w={w:0} ground={controller.onGround} held={string.Join('+', _held)}");
            Decide(x, vx, angle, controller.onGround, angle - lastAngle);
            lastAngle = angle;
        }
        Finished(scene, out var finish);
        var timer = scene.FindObjectOfType<TimerScript>(includeInactive: true);
        var ctl = scene.FindObjectOfType<AccordController>();
        return new Outcome(finish.Done, finish.Stars, (int)(life?.lives ?? 0), timer?.internalTimer ?? 0, ctl?.backfC ?? 0, ctl?.maxAirTIme ?? 0, furthest, crashedOnce, Script());
    }

    private static bool Finished(Scene scene, out (bool Done, int Stars) f)
    {
        var fs = scene.FindObjectOfType<FinishScript>();
        var mine = scene.FindObjectOfType<FinishTrigMine>();
        f = mine != null ? (mine.finished, mine.starsEarned) : (fs?.finished ?? false, fs?.starsEarned ?? 0);
        return f.Done;
    }

    public string Script()
    {
        var head = $"# Level {_plan.Level}, ridden by the replay search rider; regenerate with tools/ReplaySearch.\n";
        // Let go of everything at the end so the file reads complete.
        return head + string.Join("\n", _lines) + "\n";
    }

    private void Want(string control, bool on) => _want[control] = on;

    private void Decide(float x, float vx, float angle, bool ground, float dAngle)
    {
        var t = (float)Now;
        if (t < _plan.Wait + 0.2f)
        {
            Want("accelerate", false);
            return;
        }
        // Throttle to the pace, with a little hysteresis; brake hard only well over it.
        var pace = _plan.SpeedAt(x);
        if (vx < pace - 0.6f) _accel = true;
        else if (vx > pace) _accel = false;
        Want("accelerate", _accel);
        Want("brake", ground && vx > pace + _plan.BrakeOver);

        // Jumps: a short press on the ground at the spot.
        for (var i = 0; i < _plan.Jumps.Count; i++)
        {
            if (_jumpsDone.Contains(i) || x < _plan.Jumps[i] || x > _plan.Jumps[i] + 1.5f) continue;
            _jumpsDone.Add(i);
            _jumpUntil = t + 0.2f;
        }
        Want("jump", t < _jumpUntil);

        // Flips: in the air over a flip spot, hold lean forward for most of a turn.
        if (_flipIndex < 0 && !ground)
        {
            for (var i = 0; i < _plan.Flips.Count; i++)
            {
                if (_flipsDone.Contains(i) || x < _plan.Flips[i].From || x > _plan.Flips[i].To) continue;
                _flipIndex = i;
                _flipTurned = 0;
                _flipsDone.Add(i);
            }
        }
        if (_flipIndex >= 0)
        {
            var d = dAngle;
            if (d > 180) d -= 360;
            if (d < -180) d += 360;
            _flipTurned -= d;
            if (_flipTurned < _plan.Flips[_flipIndex].Turn && !ground)
            {
                Want("lean-forward", true);
                Want("lean-back", false);
                return;
            }
            _flipIndex = -1;
        }

        // Pitch: match the ground under (or ahead of, in the air) the bike.
        var lookAhead = ground ? 0.3f : MathF.Max(vx, 0) * 0.35f;
        var target = _plan.Track.SlopeAt(x + lookAhead) + (ground ? _plan.Bias : 0);
        // The body shakes on its suspension: steer by a smoothed angle and its smoothed rate of change.
        var prev = _smooth;
        _smooth += 0.25f * (angle - _smooth);
        _rate += 0.25f * ((_smooth - prev) * 60f - _rate);
        var u = _smooth - target + _plan.Damping * _rate;
        Want("lean-forward", u > _plan.Band);
        Want("lean-back", u < -_plan.Band);
    }
}

