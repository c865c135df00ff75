using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.App;

/// <summary>The game's view of the achievement service, served by the engine's local service.</summary>
public sealed class AchievementsBridge : IMenuAchievements
{
    private readonly GameHost _host;
    private readonly IAchievementService _service;

    public AchievementsBridge(GameHost host, IAchievementService service)
    {
        _host = host;
        _service = service;
    }

    public bool IsSignedIn => _service.LocalUser.Authenticated;

    public void SignIn(Action<bool> completed) => _service.LocalUser.Authenticate(completed);

    public void ReportProgress(string achievementId, double progress, Action<bool> completed) =>
        _service.ReportProgress(achievementId, progress, completed);

    /// <summary>The service's screen is the game's achievements overlay in the running scene.</summary>
    public void ShowAchievementsUI()
    {
        _service.ShowAchievementsList();
        AchievementsList.Open(_host);
    }
}
