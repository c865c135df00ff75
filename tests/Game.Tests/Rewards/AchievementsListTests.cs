/*
 * Reports progress to the achievements service, opens the menu's list through
 * Achievements.ShowList and checks its rows, its order, its summary and its close button.
 */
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
        var service = game.Services.Achievements;
        service.LocalUser.Authenticate(null);
        game.Start(GameInfo.MenuScene);
        game.Frames(2);
        // A progress of 100 unlocks. The 50 below leaves its achievement locked, so the summary
        // later reads 2 of 11.
        service.ReportProgress("achievement_easy_ride", 100, null);
        service.ReportProgress("achievement_crash_20_times", 100, null);
        service.ReportProgress("achievement_flip_30_times", 50, null);
        game.Frames(2);
        var list = game.ActiveScene!.FindObjectOfType<AchievementsList>()!;
        Assert.False(list.IsShown);

        Assert.True(game.Input.ClickByName("Splash"));
        // Asking the service for its list opens this overlay.
        Achievements.ShowList(game);
        Assert.True(list.IsShown);
        Assert.Equal(11, list.rows.Length);
        // Compares position by position, so a row out of order fails as well as one with the wrong
        // state.
        Assert.Equal(Achievements.EasiestFirst.Select(a => a.FlagKey is "EasyRide" or "Jackpotcrash"), list.rows.Select(r => r.Unlocked));
        // Easiest first: finishing the first level leads, completing the Desert closes the list.
        Assert.Equal(("EasyRide", "Champion"), (list.rows[0].SceneObject.Name, list.rows[^1].SceneObject.Name));
        // Sorting both sides shows that the hand-ordered list holds the same achievements as All,
        // with none left out or doubled.
        Assert.Equal(Achievements.All.Select(a => a.FlagKey).Order(), Achievements.EasiestFirst.Select(a => a.FlagKey).Order());
        Assert.Contains(service.Achievements, a => a.Id == "achievement_complete_all_levels_of_dry_deserts" && a.Title == "Champion");
        Assert.Equal("UNLOCKED", list.rows[0].state!.Value);
        // The crash achievement is unlocked but is not second easiest, so this row is still
        // locked.
        Assert.Equal("LOCKED", list.rows[1].state!.Value);
        Assert.Equal("2 / 11 unlocked", list.summary!.Value);

        Assert.True(game.Input.ClickByName("AchievementsCloseButton"));
        Assert.False(list.IsShown);
    }
}
