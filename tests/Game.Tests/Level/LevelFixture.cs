using System.Reflection;
using TorqueTrails.Content;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>A headless game started in one level scene, with every scene of the build registered.</summary>
internal sealed class LevelRun
{
    private LevelRun(GameHost host) => Host = host;

    public GameHost Host { get; }
    public Scene Scene => Host.Scenes.Active!;
    public LevelTwoManager Manager => Scene.FindObjectOfType<LevelTwoManager>()!;
    public LifeScript Lives => Scene.FindObjectOfType<LifeScript>(includeInactive: true)!;
    public TimerScript Clock => Scene.FindObjectOfType<TimerScript>(includeInactive: true)!;
    public FinishScript Finish => Scene.FindObjectOfType<FinishScript>(includeInactive: true)!;
    public SceneObject? Bike => Scene.FindWithTag("Motorcycle");
    public Fall Fall => Bike!.GetComponentInChildren<Fall>(includeInactive: true)!;

    /// <summary>Level <paramref name="level"/> after its first frame; with <paramref name="go"/> the goals panel is already dismissed.</summary>
    public static LevelRun Start(int level, bool go = false, PrefsStore? prefs = null)
    {
        var host = new GameHost(prefs);
        GameScenes.RegisterAll(host);
        host.Start(level + 1);
        var run = new LevelRun(host);
        run.Frames(1);
        if (go) run.Click("GoButton");
        return run;
    }

    public void Frames(int n) => Host.RunHeadless(n);

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public void Click(string name)
    {
        Assert.True(Host.Input.ClickByName(name), $"no reachable button {name}");
        Frames(1);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string what)
    {
        Assert.True(Host.RunUntil(condition, (int)(maxSeconds * 60)), $"timed out waiting for {what}");
    }

    public string Text(string path) => Scene.Find(path)?.GetComponent<Text>()?.Value ?? "";

    public string ClockText => Clock.GetComponent<Text>()!.Value;
}

/// <summary>Small engine-side helpers for fixtures that stand in for events the physics world would raise.</summary>
internal static class Raise
{
    private static readonly MethodInfo s_triggerEnter =
        typeof(Behaviour).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Collider)])!;

    /// <summary>Delivers a trigger entry of <paramref name="other"/> to <paramref name="receiver"/>.</summary>
    public static void TriggerEnter(Behaviour receiver, Collider other) => s_triggerEnter.Invoke(receiver, [other]);
}
