namespace TorqueTrails.Engine;

public enum LoadMode { Immediate, Background }

/// <summary>A scene load in the background: the current scene keeps running until it is done.</summary>
public sealed class LoadOperation
{
    internal LoadOperation(int buildIndex, long readyFrame)
    {
        BuildIndex = buildIndex;
        ReadyFrame = readyFrame;
    }

    public int BuildIndex { get; }
    internal long ReadyFrame { get; }
    public bool IsDone { get; internal set; }
    /// <summary>0..1; reaches 0.9 when ready to switch, 1 once switched.</summary>
    public float Progress { get; internal set; }
}

/// <summary>Scenes by build index: 0 boot, 1 menu, 2..21 the levels.</summary>
public sealed class SceneManager
{
    /// <summary>How many frames a background load takes before it is ready to switch.</summary>
    public const int BackgroundLoadFrames = 2;

    private readonly GameHost _host;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly HashSet<SceneObject> _kept = new();
    private int? _pendingImmediate;
    private LoadOperation? _pendingBackground;

    internal SceneManager(GameHost host) => _host = host;

    public Scene? Active { get; private set; }
    public int ActiveBuildIndex => Active?.BuildIndex ?? -1;
    public int SceneCount => _builders.Count == 0 ? 0 : _builders.Keys.Max() + 1;

    /// <summary>Raised after a scene's objects have run their creation and enable hooks.</summary>
    public event Action<Scene, LoadMode>? Loaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool Exists(int buildIndex) => _builders.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => _builders.TryGetValue(buildIndex, out var b) ? b.Name : "";

    /// <summary>Loads a scene; the switch happens at the end of the current frame.</summary>
    public void Load(int buildIndex)
    {
        Check(buildIndex);
        _pendingImmediate = buildIndex;
    }

    /// <summary>Starts loading a scene in the background; the current scene runs on until it is ready.</summary>
    public LoadOperation LoadInBackground(int buildIndex)
    {
        Check(buildIndex);
        _pendingBackground = new LoadOperation(buildIndex, _host.Time.FrameCount + BackgroundLoadFrames);
        return _pendingBackground;
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        root.KeptAcrossLoads = true;
        _kept.Add(root);
    }

    private void Check(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build index {buildIndex}");
    }

    /// <summary>Switches now; used for the first scene and by the end-of-frame phase.</summary>
    internal void SwitchTo(int buildIndex, LoadMode mode)
    {
        var (name, build) = _builders[buildIndex];
        var old = Active;
        var next = new Scene(_host, buildIndex, name);
        if (old != null)
        {
            _kept.RemoveWhere(o => o.IsDestroyed);
            foreach (var k in _kept) old.MoveKeptObject(k, next);
            old.Unload(_kept);
            _host.Scheduler.PruneDead();
        }
        Active = next;
        build(next);
        next.FlushCreation();
        Loaded?.Invoke(next, mode);
    }

    /// <summary>End of frame: an immediate load takes effect, or a ready background load switches.</summary>
    internal void EndOfFrame()
    {
        if (_pendingImmediate is int i)
        {
            _pendingImmediate = null;
            _pendingBackground = null;
            SwitchTo(i, LoadMode.Immediate);
            return;
        }
        if (_pendingBackground is { } op)
        {
            op.Progress = Math.Min(0.9f, op.Progress + 0.45f);
            if (_host.Time.FrameCount >= op.ReadyFrame)
            {
                _pendingBackground = null;
                SwitchTo(op.BuildIndex, LoadMode.Background);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
    }
}
