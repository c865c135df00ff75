using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

/// <summary>Small builders shared by the engine tests.</summary>
internal static class Fixtures
{
    public const float Frame = GameHost.HeadlessFrame;

    /// <summary>A host with one scene at index 0 built by <paramref name="build"/>, already started.</summary>
    public static GameHost HostWith(Action<Scene> build, params (int Index, Action<Scene> Build)[] more)
    {
        var host = new GameHost();
        host.Scenes.Register(0, "Test", build);
        foreach (var (i, b) in more) host.Scenes.Register(i, "Test" + i, b);
        host.Start(0);
        return host;
    }

    /// <summary>Adds an object named <paramref name="id"/> with a probe writing into <paramref name="journal"/>.</summary>
    public static Probe AddProbe(this Scene scene, string id, List<string> journal, SceneObject? parent = null)
    {
        var p = scene.CreateObject(id, parent?.Transform).AddComponent<Probe>();
        p.Id = id;
        p.Journal = journal;
        return p;
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tt-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>Records every hook call into a shared journal; optional actions run inside the hooks.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Id = "";
    public Action<Probe>? WhenCreated, EveryFrame;
    public int Frames, Steps, Lates;

    private void Note(string hook) => Journal.Add($"{Id}.{hook}");
    protected internal override void OnCreate() { Note("create"); WhenCreated?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() { Frames++; Note("frame"); EveryFrame?.Invoke(this); }
    protected internal override void OnLateFrame() { Lates++; Note("late"); }
    protected internal override void OnPhysicsStep() { Steps++; Note("step"); }
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");

    public int Calls;
    public void Tick() => Calls++;
}

/// <summary>A behaviour that only counts, for tests that want no journal.</summary>
internal sealed class Counter : Behaviour
{
    public int Calls;
    public int Frames;
    public void Tick() => Calls++;
    protected internal override void OnFrame() => Frames++;
}

/// <summary>
/// Hold controls as a game registers them (these tests use a trials bike's five), registered before any test runs:
/// the engine itself knows none.
/// </summary>
internal static class TestControls
{
    public static readonly InputAction Accelerate = InputActions.RegisterHold("accelerate", "Gas",
        Binding.Of(KeyCode.Up), Binding.Of(KeyCode.W), Binding.Of(PadButton.RightTrigger));
    public static readonly InputAction Brake = InputActions.RegisterHold("brake", "Brake",
        Binding.Of(KeyCode.Down), Binding.Of(KeyCode.S), Binding.Of(PadButton.LeftTrigger));
    public static readonly InputAction LeanBack = InputActions.RegisterHold("lean-back", "Lean back",
        Binding.Of(KeyCode.Left), Binding.Of(KeyCode.A), Binding.Of(PadButton.StickLeft), Binding.Of(PadButton.DpadLeft));
    public static readonly InputAction LeanForward = InputActions.RegisterHold("lean-forward", "Lean forward",
        Binding.Of(KeyCode.Right), Binding.Of(KeyCode.D), Binding.Of(PadButton.StickRight), Binding.Of(PadButton.DpadRight));
    public static readonly InputAction Jump = InputActions.RegisterHold("jump", "Jump",
        Binding.Of(KeyCode.Space), Binding.Of(PadButton.A));

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => _ = Jump;

    public static InputAction Of(string name) => InputActions.Parse(name) ?? throw new ArgumentException(name, nameof(name));
}
