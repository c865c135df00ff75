/*
 * Checks what a visit to the menu writes to the preference store, when it reports the champion
 * achievement, and how the level buttons and spinner are set up. Most store tests follow one
 * pattern: seed preferences through the harness constructor, enter the menu, change the store or
 * the fake service, then re-enter and compare. Re-entry happens in the same host, so preferences
 * persist while the menu scene is loaded anew.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Menu;

public class ProgressSetupTests
{
    [Fact]
    public void A_first_menu_visit_writes_the_first_run_store()
    {
        var m = new MenuHarness().EnterMenu();
        Assert.Equal(0, m.Prefs.GetInt("re"));
        Assert.Equal(0, m.Prefs.GetInt("sk"));
        Assert.Equal(200, m.Prefs.GetInt("ca"));
        Assert.Equal(1, m.Prefs.GetInt("FirstTimeCoin"));
        foreach (var k in new[] { "16", "279841", "12117361" }) Assert.Equal(1, m.Prefs.GetInt(k));
        // The coin text is filled after the grant.
        Assert.Equal("200", m.Get<Text>("CoinCanvas/CoinPanel/CoinText").Value);
    }

    [Fact]
    public void The_starting_coins_are_granted_once_and_existing_values_are_kept()
    {
        // Only sk and re are seeded, so the first entry still makes the grant but must leave sk at
        // 1.
        var m = new MenuHarness(p => { p.SetInt("sk", 1); p.SetInt("re", 0); }).EnterMenu();
        Assert.Equal(1, m.Prefs.GetInt("sk"));
        // FirstTimeCoin is stored by now, so 35 stands for a partly spent purse that the next
        // entry must not top up.
        m.Prefs.SetInt("ca", 35);
        m.ReenterMenu();
        Assert.Equal(35, m.Prefs.GetInt("ca"));
        Assert.Equal("35", m.Get<Text>("CoinCanvas/CoinPanel/CoinText").Value);
    }

    [Fact]
    public void The_first_level_unlock_keys_are_rewritten_on_every_entry()
    {
        var m = new MenuHarness().EnterMenu();
        // One key is removed and another set to 0, so both a missing and a wrong value have to be
        // repaired.
        m.Prefs.DeleteKey("16");
        m.Prefs.SetInt("279841", 0);
        m.ReenterMenu();
        Assert.Equal(1, m.Prefs.GetInt("16"));
        Assert.Equal(1, m.Prefs.GetInt("279841"));
        // A wiped store comes back to the first-run state, grant included.
        m.Prefs.DeleteAll();
        m.ReenterMenu();
        Assert.Equal(200, m.Prefs.GetInt("ca"));
        Assert.Equal(1, m.Prefs.GetInt("12117361"));
    }

    [Fact]
    public void The_champion_report_is_made_once_when_signed_in()
    {
        var service = new FakeAchievements { IsSignedIn = true };
        var m = new MenuHarness(p => p.SetInt("71", 300), service).EnterMenu();
        Assert.Equal([("achievement_complete_all_levels_of_dry_deserts", 100.0)], service.Reports);
        // Champion is written by the answer callback, not by the call that reports, so it is
        // absent while the answer is pending.
        Assert.False(m.Prefs.HasKey("Champion"));
        // A failed answer still marks it, so it is never repeated.
        service.Answer();
        Assert.Equal(1, m.Prefs.GetInt("Champion"));
        m.ReenterMenu();
        m.ReenterMenu();
        Assert.Single(service.Reports);
    }

    [Fact]
    public void The_champion_report_waits_for_a_sign_in_that_has_completed()
    {
        var service = new FakeAchievements();
        // The fake leaves this sign-in unanswered, so the first visit finds nobody signed in.
        // Setting IsSignedIn by hand then lets the second visit report.
        var m = new MenuHarness(p => p.SetInt("71", 300), service).EnterMenu();
        Assert.Equal(1, service.SignIns);
        Assert.Empty(service.Reports);
        service.IsSignedIn = true;
        m.ReenterMenu();
        Assert.Single(service.Reports);
    }

    [Fact]
    public void No_champion_report_without_the_last_levels_best_time()
    {
        var service = new FakeAchievements { IsSignedIn = true };
        var m = new MenuHarness(p => p.SetInt("67", 50), service).EnterMenu();
        Assert.Empty(service.Reports);
        Assert.False(m.Scene.FindObjectOfType<GameManager>()!.zind);
    }

    [Fact]
    public void Level_buttons_are_wired_to_the_catalogue_in_level_order()
    {
        var m = new MenuHarness().EnterMenu();
        var gm = m.Scene.FindObjectOfType<GameManager>()!;
        for (var n = 1; n <= 20; n++)
        {
            // Level numbers start at 1 and the array at 0, so level 1 is at index 0 and level 20
            // at index 19.
            Assert.Equal($"Level{n:00}", gm.levelButtons[n - 1]!.Name);
            var k = gm.levelButtons[n - 1]!.GetComponent<KeysAndAchievements>()!;
            Assert.Equal(n, k.levelindex);
            Assert.Equal(Catalogue.Level(n).LevelKey, k.levelkey);
        }
    }

    [Fact]
    public void The_boot_scene_opens_the_menu_within_three_seconds()
    {
        var m = new MenuHarness();
        m.Host.Start(GameInfo.BootScene);
        // At 60 frames a second, 180 frames are the three seconds allowed. One more frame lets the
        // menu run its setup before the coins are read.
        Assert.True(m.Host.RunUntil(() => m.Host.Scenes.ActiveBuildIndex == GameInfo.MenuScene, 180));
        m.Host.RunHeadless(1);
        Assert.Equal(200, m.Prefs.GetInt("ca"));
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 20f)]
    public void The_spinner_turns_ninety_degrees_in_ten_frames_whatever_the_frame_time(float frame)
    {
        var host = new GameHost();
        SceneObject? spinner = null;
        host.Scenes.Register(0, "Spin", s =>
        {
            spinner = s.CreateUiObject("Spinner");
            spinner.AddComponent<ImageRotationScript>();
        });
        host.Start(0);
        // The first frame gets the component's start-up out of the way, so exactly ten frames of
        // turning lie between the two samples.
        host.RunFrame(frame);
        var before = spinner!.Transform.LocalRotation;
        for (var i = 0; i < 10; i++) host.RunFrame(frame);
        // Undoing the earlier rotation and then applying the later one leaves just the turn made
        // in between: ten steps of 9 degrees, clockwise about Z.
        var turn = Quaternion.Concatenate(Quaternion.Inverse(before), spinner.Transform.LocalRotation);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        // A quaternion and its negative describe the same rotation, so the dot product is compared
        // by absolute value, where 1 is a perfect match.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, expected)) > 0.9999f, $"turned {turn}");
    }
}
