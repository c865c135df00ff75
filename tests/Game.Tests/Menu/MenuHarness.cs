using TorqueTrails.Content;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Menu;

/// <summary>A headless game with the real build list, steered the way a player or a control script would.</summary>
internal sealed class MenuHarness
{
    public MenuHarness(Action<PrefsStore>? seed = null, IMenuAchievements? achievements = null, string? settingsJson = null)
    {
        Host = new GameHost();
        GameScenes.RegisterAll(Host);
        if (achievements != null) Host.Services.Set(achievements);
        if (settingsJson != null) Host.Services.Settings = Settings.FromJson(settingsJson);
        seed?.Invoke(Host.Prefs);
    }

    public GameHost Host { get; }
    public PrefsStore Prefs => Host.Prefs;
    public Scene Scene => Host.Scenes.Active!;

    /// <summary>Starts at the menu and runs its first frame, so every creation and first-enable hook has run.</summary>
    public MenuHarness EnterMenu()
    {
        Host.Start(GameInfo.MenuScene);
        Host.RunHeadless(1);
        return this;
    }

    /// <summary>Loads the menu again in the same run, as coming home from a level does.</summary>
    public void ReenterMenu()
    {
        Host.Scenes.Load(GameInfo.MenuScene);
        Host.RunHeadless(2);
    }

    public void Wait(float seconds) => Host.RunHeadless((int)MathF.Ceiling(seconds * 60 - 1e-3f));

    public bool Click(string name)
    {
        var ok = Host.Input.ClickByName(name);
        Host.RunHeadless(1);
        return ok;
    }

    /// <summary>An object by its path from a root, active or not.</summary>
    public SceneObject Find(string path)
    {
        var slash = path.IndexOf('/');
        foreach (var r in Scene.Roots)
        {
            if (slash < 0 && r.Name == path) return r;
            if (slash > 0 && r.Name == path[..slash] && r.Transform.Find(path[(slash + 1)..]) is { } t) return t.SceneObject;
        }
        throw new InvalidOperationException($"no object {path}");
    }

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public bool CanvasOn(string root) => Get<Canvas>(root).Enabled;

    public bool InputOn(string root) => Get<PointerInput>(root).Enabled;

    /// <summary>
    /// Past what covers the home screen on a first start, as a player gets past it: a click on the splash card,
    /// then an answer to the consent prompt (no).
    /// </summary>
    public MenuHarness ToHome()
    {
        if (Find("SplashCanvas/Splash").ActiveSelf) Assert.True(Click("Splash"));
        if (Find("AdConsentHost/ConsentPrompt").ActiveInHierarchy) Assert.True(Click("ConsentDenyButton"));
        return this;
    }

    /// <summary>Play, then wait for the selection screen to take presses.</summary>
    public void OpenSelection()
    {
        ToHome();
        Assert.True(Click("PlayButton"));
        Wait(0.3f);
    }

    /// <summary>Opens a world's level list from the mode selection and waits until it takes presses.</summary>
    public void OpenWorld(string worldButton)
    {
        Assert.True(Click(worldButton));
        Wait(1.2f);
    }

    /// <summary>A level button, wherever its list is.</summary>
    public SceneObject LevelButton(int number) => Scene.Objects.First(o => o.Name == $"Level{number:00}");
}

/// <summary>An achievement service whose answers the test releases, as the platform's would arrive later.</summary>
internal sealed class FakeAchievements : IMenuAchievements
{
    private readonly List<Action> _pending = new();

    public bool IsSignedIn { get; set; }
    /// <summary>When set, a sign-in succeeds at once; otherwise it waits for <see cref="Answer"/>.</summary>
    public bool SignInAtOnce { get; set; }
    public List<(string Id, double Progress)> Reports { get; } = new();
    public int SignIns { get; private set; }
    public int ScreensShown { get; private set; }

    public void SignIn(Action<bool> completed)
    {
        SignIns++;
        if (SignInAtOnce)
        {
            IsSignedIn = true;
            completed(true);
        }
        else _pending.Add(() => completed(false));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> completed)
    {
        Reports.Add((achievementId, progress));
        _pending.Add(() => completed(false));
    }

    public void ShowAchievementsUI() => ScreensShown++;

    /// <summary>Delivers every outstanding answer (all as failures: the game must not care).</summary>
    public void Answer()
    {
        var all = _pending.ToArray();
        _pending.Clear();
        foreach (var a in all) a();
    }
}
