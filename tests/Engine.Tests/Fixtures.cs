using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

/// <summary>Small builders shared by the engine tests.</summary>
internal static class Fixtures
{
    /// <summary>A host with one empty scene at index 0 built by <paramref name="build"/>, already started.</summary>
    public static GameHost HostWith(Action<Scene> build, params (int Index, Action<Scene> Build)[] more)
    {
        var host = new GameHost();
        host.Scenes.Register(0, "Test", build);
        foreach (var (i, b) in more) host.Scenes.Register(i, "Test" + i, b);
        host.Start(0);
        return host;
    }
}

/// <summary>Records every hook call into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Id = "";

    private void Note(string hook) => Journal.Add($"{Id}.{hook}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}
