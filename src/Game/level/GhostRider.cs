using System.Globalization;
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Records the run of a level (every drawn part of the bike and rider at every physics step, and the run time at
/// each checkpoint and the finish), keeps the level's best run, and rides the best run alongside as a ghost: a
/// translucent copy of the bike that only replays poses — it has no bodies and steps no simulation, so the
/// player's run is the same with or without it. At each checkpoint and at the finish the HUD shows the split
/// against the ghost for two seconds.
/// </summary>
public class GhostRider : Behaviour, IReportContributor
{
    /// <summary>The store key that turns the ghost off when 0, beside the options screen's switch.</summary>
    public const string ShowGhostKey = "showGhost";
    /// <summary>Seconds a split stays on the HUD.</summary>
    public const float SplitSeconds = 2f;
    /// <summary>The ghost rides this far behind the player's bike (away from the camera), so it never hides it.</summary>
    public const float Depth = 0.7f;
    public static readonly Color Tint = new(0.62f, 0.82f, 1f, 0.34f);
    public static readonly Color Ahead = Color.FromHex(0x45b35a);
    public static readonly Color Behind = Color.FromHex(0xd9534f);

    public Text? splitText;
    /// <summary>The result panel's "Watch best run" button, shown when the level has a kept run to watch.</summary>
    public Button? watchButton;
    /// <summary>Shown while watching: what is shown, and how to leave.</summary>
    public SceneObject? watchBanner;
    /// <summary>A press anywhere while watching leaves, as Escape does.</summary>
    public Button? leaveButton;
    /// <summary>Where the split at the finish goes (anchored position and font size), clear of the result panel's rows.</summary>
    public (Vector2 Position, float FontSize)? finishSplitPlace;
    /// <summary>Shown on the result panel when the run is a new best.</summary>
    public SceneObject? newBestBadge;

    private LevelTwoManager? _manager;
    private TimerScript? _clock;
    private int _level;
    private string _fingerprint = "";
    private BestRun? _recording;
    private BestRun? _ghost;
    private BestRun? _kept;
    private BestRun? _stale;
    private Transform?[] _source = [];
    private SceneObject? _sourceBike;
    private (Vector3 Position, Quaternion Rotation)?[] _poses = [];
    private (Vector3 Position, Quaternion Rotation)?[] _sample = [];
    private SceneObject?[] _ghostParts = [];
    private SceneObject? _ghostRoot;
    private int _step;
    private int _checkpointsSeen;
    private bool _done;
    private float _splitLeft;
    private float _depth = Depth;

    /// <summary>A ghost rides in this run.</summary>
    public bool Rode => _ghost != null;

    /// <summary>Splits against the ghost in seconds, one per checkpoint passed and one at the finish; negative when ahead.</summary>
    public List<float> Splits { get; } = new();

    /// <summary>This run finished and beat the kept best (or there was none).</summary>
    public bool NewBest { get; private set; }

    /// <summary>The run as recorded so far (whole once <see cref="Finished"/>).</summary>
    public BestRun? Recording => _recording;

    public bool Finished => _done;

    /// <summary>The ghost's parts, in the recording's part order (null where the bike has no such part).</summary>
    public IReadOnlyList<SceneObject?> GhostParts => _ghostParts;

    /// <summary>Stopwatch ticks spent recording and posing the ghost, while <see cref="MeasureCost"/> is on (the window benchmark reads it).</summary>
    public long CostTicks { get; private set; }

    /// <summary>Whether riders count <see cref="CostTicks"/>: four clock readings a frame that only the window benchmark wants.</summary>
    public static bool MeasureCost { get; set; }

    /// <summary>This visit to the level only plays its kept best run back.</summary>
    public bool Watching { get; private set; }

    /// <summary>The options screen's switch, and a store key for runs from the command line.</summary>
    public static bool IsOn(GameHost host) => host.Options.ShowGhost && (!host.Prefs.HasKey(ShowGhostKey) || host.Prefs.GetInt(ShowGhostKey) != 0);

    protected override void OnStart()
    {
        _manager = Scene.FindObjectOfType<LevelTwoManager>();
        _clock = Scene.FindObjectOfType<TimerScript>(includeInactive: true);
        _level = (int)(LevelMarker.Find(Scene)?.LevelNumber ?? 0);
        // Built before any step: the scene as the level made it.
        _fingerprint = RunFingerprint.Of(Scene);
        if (splitText != null) splitText.SceneObject.SetActive(false);
        if (newBestBadge != null) newBestBadge.SetActive(false);
        if (watchBanner != null) watchBanner.SetActive(false);
        if (leaveButton != null)
        {
            leaveButton.SceneObject.SetActive(false);
            leaveButton.OnClick += Leave;
        }
        if (watchButton != null)
        {
            watchButton.SceneObject.SetActive(false);
            watchButton.OnClick += WatchAgain;
        }
        if (_level <= 0) return;

        var kept = BestRuns.Load(Services.DataDir, _level, _fingerprint, Debug);
        _kept = kept.Run != null && kept.Raceable ? kept.Run : null;
        _stale = kept.Run != null && !kept.Raceable ? kept.Run : null;
        if (watchButton != null) watchButton.SceneObject.SetActive(_kept != null);
        if (Services.Get<WatchRequest>() is { } watch && watch.Level == _level)
        {
            // Asked for once: the next visit to the level is a ride again.
            Services.Set<WatchRequest>(new WatchRequest(0));
            if (_kept != null)
            {
                StartWatching(_kept);
                return;
            }
            Debug.Log($"No best run of level {_level} to watch");
        }
        if (!IsOn(Host)) return;
        var race = kept.Raceable ? kept.Run : null;
        if (Services.Get<GhostSource>() is { } source)
        {
            race = source.RunFor(_level);
            if (race != null && (race.Level != _level || race.Fingerprint != _fingerprint))
            {
                Debug.Log($"Ghost {source.Name} was ridden on another level, bike, physics or track; not raced");
                race = null;
            }
        }
        if (race != null) BuildGhost(race);
    }

    private SceneObject? Bike() =>
        _manager.IsAlive() && _manager!.currentObjectInstance.IsAlive() ? _manager.currentObjectInstance : Scene.FindWithTag(LevelTwoManager.MotorcycleTag);

    /// <summary>Every drawn part of the bike assembly, the body first: the recording's parts.</summary>
    private static List<Transform> DrawnParts(SceneObject bike)
    {
        var parts = new List<Transform>();
        var body = LevelTwoManager.BodyOf(bike);
        if (body == null) return parts;
        parts.Add(body);
        void Walk(Transform t)
        {
            if (t != body && t.SceneObject.GetComponent<MeshRenderer>() != null) parts.Add(t);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(bike.Transform);
        return parts;
    }

    private static string PathUnder(Transform root, Transform t)
    {
        var names = new List<string>();
        for (var x = t; x != null && x != root; x = x.Parent) names.Add(x.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static Transform? FindUnder(Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < t.ChildCount && next == null; i++)
            {
                if (t.GetChild(i).SceneObject.Name == name) next = t.GetChild(i);
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    private void BuildGhost(BestRun run)
    {
        var bike = Bike();
        if (!bike.IsAlive()) return;
        _ghost = run;
        _ghostRoot = Scene.CreateObject("Ghost");
        _ghostParts = new SceneObject?[run.Parts.Length];
        _poses = new (Vector3, Quaternion)?[run.Parts.Length];
        for (var i = 0; i < run.Parts.Length; i++)
        {
            var from = FindUnder(bike!.Transform, run.Parts[i]);
            var look = from?.SceneObject.GetComponent<MeshRenderer>();
            if (look == null) continue;
            var o = Scene.CreateObject(from!.SceneObject.Name, _ghostRoot);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = look.Mesh;
            mr.LocalMatrix = look.LocalMatrix;
            mr.Material = new Material { Color = Tint };
            o.Transform.LocalScale = from.LossyScale;
            o.SetActive(false);
            _ghostParts[i] = o;
        }
        ShowGhostAt(0);
    }

    protected override void OnPhysicsStep()
    {
        if (Watching) _step++;
        if (_level <= 0 || _done) return;
        var t0 = MeasureCost ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Record();
        _step++;
        if (MeasureCost) CostTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Plays the kept run back with the camera on it: the player's bike and the ride controls are put away.</summary>
    private void StartWatching(BestRun run)
    {
        BuildGhost(run);
        if (_ghost == null) return;
        Watching = true;
        _done = true;
        // Past the goals panel at once; then the riding interface goes away again.
        Scene.FindObjectOfType<GoButtonScript>()?.CLickGo();
        var canvas = Scene.FindWithTag(LevelTwoManager.CanvasTag);
        if (canvas != null)
        {
            for (var i = 0; i < 3 && i < canvas.Transform.ChildCount; i++) canvas.Transform.GetChild(i).SceneObject.SetActive(false);
        }
        Bike()?.SetActive(false);
        if (watchBanner != null) watchBanner.SetActive(true);
        if (leaveButton != null) leaveButton.SceneObject.SetActive(true);
        var follow = Camera.MainOf(Scene)?.SceneObject.GetComponentInParent<SmoothFollow>();
        if (follow != null)
        {
            // The ghost's torso is what the camera follows on a ride, too.
            var torso = Array.FindIndex(run.Parts, p => p.EndsWith("/Rider/Torso", StringComparison.Ordinal));
            follow.target = (torso >= 0 ? _ghostParts[torso] : _ghostParts[0])?.Transform ?? _ghostParts.FirstOrDefault(p => p != null)?.Transform;
            follow.rigid = null;
        }
        // Alone, the run is shown as the bike itself: in its own colours, where the bike would ride.
        _depth = 0f;
        foreach (var part in _ghostParts)
        {
            if (part?.GetComponent<MeshRenderer>() is { } mr) mr.Material = new Material();
        }
        ShowGhostAt(0);
    }

    /// <summary>Leaves the playback for the menu.</summary>
    public void Leave()
    {
        Time.Scale = 1;
        Scenes.Load(GameInfo.MenuScene);
    }

    /// <summary>The result panel's "Watch best run": the level again, playing its kept run back.</summary>
    public void WatchAgain()
    {
        Services.Set(new WatchRequest(_level));
        Time.Scale = 1;
        Scenes.Load(Scene.BuildIndex);
    }

    private void Record()
    {
        var bike = Bike();
        if (!bike.IsAlive()) return;
        if (bike != _sourceBike) FindParts(bike);
        if (_recording == null) return;
        if (_sample.Length != _source.Length) _sample = new (Vector3, Quaternion)?[_source.Length];
        var buffer = _sample;
        for (var i = 0; i < _source.Length; i++)
        {
            var t = _source[i];
            buffer[i] = t.IsAlive() && t!.SceneObject.ActiveInHierarchy ? (t.Position, t.Rotation) : null;
        }
        _recording.AddSample(buffer);
    }

    /// <summary>
    /// A restart brings a fresh bike; its parts are found again by their places in the assembly. (Apart from
    /// <see cref="Record"/>, so that the lambdas' captured bike is not allocated on every step.)
    /// </summary>
    private void FindParts(SceneObject bike)
    {
        _sourceBike = bike;
        var parts = DrawnParts(bike);
        if (_recording == null)
        {
            if (parts.Count == 0) return;
            _recording = new BestRun
            {
                Level = _level, Fingerprint = _fingerprint, RunTime = 0, Stars = 0, CheckpointTimes = new(),
                Parts = parts.Select(p => PathUnder(bike.Transform, p)).ToArray(),
            };
        }
        _source = _recording.Parts.Select(p => FindUnder(bike.Transform, p)).ToArray();
    }

    protected override void OnLateFrame()
    {
        if (_level <= 0) return;
        var t0 = MeasureCost ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        LateFrame();
        if (MeasureCost) CostTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private void LateFrame()
    {
        if (!_clock.IsAlive()) _clock = Scene.FindObjectOfType<TimerScript>(includeInactive: true);
        if (!_done)
        {
            var reached = _manager.IsAlive() ? _manager!.currentCheckpointindex + 1 : _checkpointsSeen;
            while (_checkpointsSeen < reached)
            {
                var t = _clock?.internalTimer ?? 0f;
                _recording?.CheckpointTimes.Add(t);
                if (_ghost != null && _checkpointsSeen < _ghost.CheckpointTimes.Count) ShowSplit(t - _ghost.CheckpointTimes[_checkpointsSeen]);
                _checkpointsSeen++;
            }
            // The finish stops the clock; nothing else does.
            if (_clock.IsAlive() && !_clock!.timeDisplaying) OnFinished(_clock.internalTimer);
        }
        ShowGhostAt(_step);
        if (_splitLeft > 0)
        {
            _splitLeft -= Time.UnscaledDelta;
            if (_splitLeft <= 0 && splitText != null) splitText.SceneObject.SetActive(false);
        }
    }

    private void OnFinished(float runTime)
    {
        _done = true;
        if (_recording == null) return;
        // The poses after the finishing step: samples are taken before each step, so the last one comes now.
        Record();
        var mine = Scene.FindObjectOfType<FinishTrigMine>(includeInactive: true);
        var stars = mine is { finished: true } ? mine.starsEarned : Scene.FindObjectOfType<FinishScript>(includeInactive: true)?.starsEarned ?? 0;
        var run = new BestRun
        {
            Level = _level, Fingerprint = _fingerprint, RunTime = runTime, Stars = stars,
            CheckpointTimes = _recording.CheckpointTimes, Parts = _recording.Parts,
        };
        run.TakeSamples(_recording);
        _recording = run;
        if (_ghost != null)
        {
            if (finishSplitPlace is { } place && splitText?.SceneObject.RectTransform is { } rt)
            {
                rt.AnchoredPosition = place.Position;
                splitText.FontSize = place.FontSize;
            }
            ShowSplit(runTime - _ghost.RunTime);
        }
        if (!run.IsBetterThan(_kept)) return;
        NewBest = true;
        if (newBestBadge != null) newBestBadge.SetActive(true);
        if (BestRuns.Save(Services.DataDir, run, Debug, _stale))
        {
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"New best run of level {_level}: {runTime:0.00} s, {stars} stars"));
            if (watchButton != null) watchButton.SceneObject.SetActive(true);
        }
    }

    private void ShowSplit(float seconds)
    {
        Splits.Add(seconds);
        if (splitText == null) return;
        splitText.Value = SplitText(seconds);
        splitText.Color = seconds < 0 ? Ahead : seconds > 0 ? Behind : Color.White;
        splitText.SceneObject.SetActive(true);
        _splitLeft = SplitSeconds;
    }

    /// <summary>"−1.4 s" ahead of the ghost, "+0.8 s" behind it, "0.0 s" level with it.</summary>
    public static string SplitText(float seconds)
    {
        var tenths = MathF.Round(seconds * 10f);
        if (tenths == 0) return "0.0 s";
        var body = (MathF.Abs(tenths) / 10f).ToString("0.0", CultureInfo.InvariantCulture);
        return (tenths < 0 ? "\u2212" : "+") + body + " s";
    }

    private void ShowGhostAt(int step)
    {
        if (_ghost == null) return;
        _ghost.PoseAt(step, _poses);
        for (var i = 0; i < _ghostParts.Length; i++)
        {
            var o = _ghostParts[i];
            if (o == null) continue;
            if (_poses[i] is not { } p)
            {
                if (o.ActiveSelf) o.SetActive(false);
                continue;
            }
            if (!o.ActiveSelf) o.SetActive(true);
            o.Transform.Position = p.Position + new Vector3(0, 0, _depth);
            o.Transform.Rotation = p.Rotation;
        }
    }

    public void Contribute(Scene scene, IDictionary<string, object?> report)
    {
        if (report.TryGetValue("level", out var l) && l is IDictionary<string, object?> level)
        {
            level["ghost"] = new Dictionary<string, object?>
            {
                ["rode"] = Rode,
                ["splits"] = Splits.Select(s => Math.Round(s, 3)).ToArray(),
                ["newBest"] = NewBest,
                ["watching"] = Watching,
            };
        }
    }
}

/// <summary>Asks the next load of a level to play its kept best run back instead of riding (level 0: none).</summary>
public sealed record WatchRequest(int Level);
