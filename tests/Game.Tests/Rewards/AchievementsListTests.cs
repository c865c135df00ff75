using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Finish;

namespace TorqueTrails.Game.Tests.Rewards;

public class AchievementsListTests
{
    [Fact]
    public void The_menu_list_shows_each_achievement_with_its_state_and_closes()
    {
        var game = new GameHost();
        TorqueTrails.Content.GameScenes.RegisterAll(game);
        game.Prefs.SetInt("EasyRide", 1);
        game.Prefs.SetInt("Jackpotcrash", 1);
        game.Start(GameInfo.MenuScene);
        game.Frames(2);
        var list = game.ActiveScene!.FindObjectOfType<AchievementsList>()!;
        Assert.False(list.IsShown);

        Assert.True(AchievementsList.Open(game));
        Assert.True(list.IsShown);
        Assert.Equal(11, list.rows.Length);
        Assert.Equal(Achievements.All.Select(a => a.FlagKey is "EasyRide" or "Jackpotcrash"), list.rows.Select(r => r.Unlocked));
        Assert.Equal("UNLOCKED", list.rows[3].state!.Value);
        Assert.Equal("LOCKED", list.rows[0].state!.Value);
        Assert.Equal("2 / 11 unlocked", list.summary!.Value);

        Assert.True(game.Input.ClickByName("AchievementsCloseButton"));
        Assert.False(list.IsShown);
    }
}
