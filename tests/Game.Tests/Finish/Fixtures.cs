/*
 * Shared set-up for the finish tests: an achievement service driven by hand, and helpers that
 * build and step a headless host. FakeAchievements queues the callbacks of reports and sign-ins
 * until a test calls Answer or AnswerSignIn, so nothing completes by itself. Fixtures.Host
 * registers the scenes and starts the one at index 0, after which Frames and Seconds advance it.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Finish;

/// <summary>An achievement service whose answers the test gives by hand.</summary>
internal sealed class FakeAchievements : IAchievementService, ILocalUser
{
    private readonly List<Action<bool>> _pendingReports = new();
    private readonly List<Action<bool>> _pendingSignIns = new();

    public bool IsSignedIn { get; set; }
    /// <summary>
    /// Service and user are one object, so both read the same IsSignedIn.
    /// </summary>
    public ILocalUser LocalUser => this;
    public bool Authenticated => IsSignedIn;
    public string UserName => "Tester";
    public IReadOnlyList<AchievementInfo> Achievements => [];
    public List<string> Reported { get; } = new();
    public int ListsShown { get; private set; }
    public int PendingReports => _pendingReports.Count;

    public void Authenticate(Action<bool>? done) => _pendingSignIns.Add(done ?? (_ => { }));

    public void ReportProgress(string id, double progress, Action<bool>? done)
    {
        Assert.Equal(100.0, progress);
        Reported.Add(id);
        _pendingReports.Add(done ?? (_ => { }));
    }

    public void ShowAchievementsList() => ListsShown++;

    /// <summary>Answers every report in flight.</summary>
    public void Answer(bool accepted)
    {
        // Copied and cleared before the calls, so a callback that reports again waits for the next
        // Answer and does not disturb the loop.
        var all = _pendingReports.ToArray();
        _pendingReports.Clear();
        foreach (var a in all) a(accepted);
    }

    public void AnswerSignIn(bool ok)
    {
        // Set first, so that callbacks reading the sign-in state see the new one.
        IsSignedIn = ok;
        var all = _pendingSignIns.ToArray();
        _pendingSignIns.Clear();
        foreach (var a in all) a(ok);
    }
}

internal static class Fixtures
{
    /// <summary>A started host on one scene built by <paramref name="build"/>, with an achievement service.</summary>
    public static GameHost Host(Action<Scene> build, FakeAchievements? achievements = null, params (int Index, Action<Scene> Build)[] more)
    {
        var host = new GameHost();
        // Has to come before Start, so that scene code already finds the fake.
        if (achievements != null) host.Services.Achievements = achievements;
        host.Scenes.Register(0, "Test", build);
        foreach (var (i, b) in more) host.Scenes.Register(i, "Test" + i, b);
        host.Start(0);
        return host;
    }

    public static GameHost EmptyHost(FakeAchievements? achievements = null) => Host(_ => { }, achievements);

    public static void Frames(this GameHost host, int n) => host.RunHeadless(n);

    /// <summary>
    /// Sixty frames make a second and a part frame is rounded up, so 0.01 seconds still runs one
    /// frame.
    /// </summary>
    public static void Seconds(this GameHost host, float s) => host.RunHeadless((int)MathF.Ceiling(s * 60f));
}
