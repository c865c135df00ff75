/*
 * Plays through the selection screen: buying worlds, opening and leaving level lists, and
 * dismissing the low-currency dialog. Tests click objects by name through MenuHarness, run frames
 * to let transitions finish, then read canvases, preferences and the static MenuManager state.
 * Canvas.Enabled tells whether a screen is shown and PointerInput.Enabled whether it takes
 * presses; the two change at different moments, so many checks look at both. The result of Click
 * tells whether the press was accepted, which makes a refused press something to assert.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Menu;

public class BuyWorldTests
{
    /// <summary>
    /// The rows fix the prices at 15000 for coal and 30000 for desert: 45000 - 30000 leaves 15000,
    /// while 14999 and 29999 are refused and stay untouched.
    /// </summary>
    [Theory]
    [InlineData("BuyCoalButton", 15000, true, 0)]
    [InlineData("BuyCoalButton", 14999, false, 14999)]
    [InlineData("BuyDesertButton", 45000, true, 15000)]
    [InlineData("BuyDesertButton", 29999, false, 29999)]
    public void A_world_is_bought_at_its_price_and_refused_one_coin_short(string buy, int coins, bool bought, int coinsAfter)
    {
        // With FirstTimeCoin already 1 the menu makes no starting grant, so the balance stays
        // exactly as seeded.
        var m = new MenuHarness(p => { p.SetInt("FirstTimeCoin", 1); p.SetInt("ca", coins); }).EnterMenu();
        m.OpenSelection();
        var coal = buy == "BuyCoalButton";
        var (unlockKey, starsKey, world) = coal ? ("wtwo", "wtwos", "CoalWorldButton") : ("wthree", "wthrees", "DesertWorldButton");
        Assert.True(m.Click(buy));
        Assert.Equal(coinsAfter, m.Prefs.GetInt("ca"));
        Assert.Equal(bought, m.Prefs.HasKey(unlockKey));
        Assert.Equal(bought, m.Prefs.HasKey(starsKey));
        Assert.Equal(!bought, m.CanvasOn("LowCurrencyCanvas"));
        var t = m.Find("SelectionCanvas/BackPannel/Worlds/" + world).Transform;
        // Children are read by position: child 0 shows while the world is locked and child 2 once
        // it is bought. Reordering the children of a world button breaks this check.
        Assert.Equal(!bought, t.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(bought, t.GetChild(2).SceneObject.ActiveSelf);
        if (!bought) return;
        // HasKey above has proved that the stars key exists, so this 0 is a stored count and not a
        // default for a missing key.
        Assert.Equal(0, m.Prefs.GetInt(starsKey));
        Assert.Equal(Keys.Decimal(coinsAfter), m.Get<Text>("CoinCanvas/CoinPanel/CoinText").Value);
        if (coal) Assert.Equal("0 / 24 ", m.Get<Text>("SelectionCanvas/BackPannel/Worlds/CoalWorldButton/StarCounter/Count").Value);
        else Assert.Equal("0 / 12 ", m.Get<Text>("SelectionCanvas/BackPannel/Worlds/DesertWorldButton/StarCounter/Count").Value);
        // The bought world now opens its level list.
        m.OpenWorld(world);
        Assert.Equal(coal ? EModeType.Coal : EModeType.Desert, MenuManager.SelectedModeType);
    }

    [Fact]
    public void Every_accepted_press_charges_and_the_unlock_is_reported_when_signed_in()
    {
        var service = new FakeAchievements { IsSignedIn = true };
        var m = new MenuHarness(p => { p.SetInt("FirstTimeCoin", 1); p.SetInt("ca", 31000); }, service).EnterMenu();
        m.OpenSelection();
        Assert.True(m.Click("BuyCoalButton"));
        // The overlay holding the buy button is gone; the handler itself still charges each press.
        m.Scene.FindObjectOfType<MenuManager>()!.WorldTwoUnlock();
        // Two charges of 15000 take 31000 down to 1000.
        Assert.Equal(1000, m.Prefs.GetInt("ca"));
        Assert.Equal(["achievement_unlock_the_coal_mine_mode", "achievement_unlock_the_coal_mine_mode"], service.Reports.Select(r => r.Id));
        // As with Champion, the mark waits for the service's answer, and an answer of failure is
        // enough to set it.
        Assert.False(m.Prefs.HasKey("Daring"));
        service.Answer();
        Assert.Equal(1, m.Prefs.GetInt("Daring"));
    }

    [Fact]
    public void Not_signed_in_the_world_is_still_bought_without_a_report()
    {
        var service = new FakeAchievements();
        // The purse holds exactly the price, so a refusal could only come from the missing
        // sign-in.
        var m = new MenuHarness(p => { p.SetInt("FirstTimeCoin", 1); p.SetInt("ca", 30000); }, service).EnterMenu();
        m.OpenSelection();
        Assert.True(m.Click("BuyDesertButton"));
        Assert.Equal(1, m.Prefs.GetInt("wthree"));
        Assert.Empty(service.Reports);
        Assert.False(m.Prefs.HasKey("ExpertRider"));
    }
}

public class SelectionTests
{
    [Fact]
    public void Back_from_a_level_list_returns_to_the_mode_selection()
    {
        var m = new MenuHarness().EnterMenu();
        m.OpenSelection();
        m.OpenWorld("ForestWorldButton");
        Assert.Equal(EModeType.Forest, MenuManager.SelectedModeType);
        Assert.False(m.Find("SelectionCanvas/BackPannel/Worlds").ActiveSelf);
        Assert.True(m.Click("SelectionBackButton"));
        // The mode is cleared and input switched off at once, but the list stays active while it
        // moves out. Only after the wait is it hidden and the world buttons usable again.
        Assert.Equal(EModeType.None, MenuManager.SelectedModeType);
        Assert.False(m.InputOn("SelectionCanvas"));
        Assert.True(m.Find("SelectionCanvas/ForestLevels").ActiveSelf);
        m.Wait(0.5f);
        Assert.False(m.Find("SelectionCanvas/ForestLevels").ActiveSelf);
        Assert.True(m.InputOn("SelectionCanvas"));
        Assert.True(m.Find("SelectionCanvas/BackPannel/Worlds").ActiveSelf);
        Assert.True(m.CanvasOn("SelectionCanvas"));
    }

    [Fact]
    public void Back_from_the_mode_selection_brings_the_home_screen_back_and_closes_the_screen()
    {
        var m = new MenuHarness().EnterMenu();
        // The two marker objects give the ends of the camera's path, so its position can be judged
        // as a share of that distance and not by fixed coordinates.
        var cam = Camera.MainOf(m.Scene)!.Transform;
        var home = m.Find("CameraHome").Transform.Position;
        var distant = m.Find("CameraDistant").Transform.Position;
        m.OpenSelection();
        Assert.False(m.CanvasOn("HomeCanvas"));
        Assert.False(MenuManager.IsCamAnimInProcess);
        // The move out ends after 0.2 s, part of the way.
        var outward = Vector3.Distance(home, cam.Position) / Vector3.Distance(home, distant);
        // On this scale 0 is the home mark and 1 the distant one.
        Assert.InRange(outward, 0.5f, 0.9f);

        Assert.True(m.Click("SelectionBackButton"));
        Assert.True(m.CanvasOn("HomeCanvas"));
        // Home is drawn again from the start of the way back, with the selection canvas still on,
        // but it takes no presses until the move is over.
        Assert.False(m.InputOn("HomeCanvas"));
        Assert.True(m.CanvasOn("SelectionCanvas"));
        m.Wait(0.6f);
        Assert.True(m.InputOn("HomeCanvas"));
        Assert.False(m.CanvasOn("SelectionCanvas"));
        Assert.False(MenuManager.IsCamAnimInProcess);
        // The camera need only come within a tenth of the path of its home mark, not land on it
        // exactly.
        Assert.True(Vector3.Distance(home, cam.Position) < 0.1f * Vector3.Distance(home, distant));
        Assert.True(m.Click("PlayButton"));
    }

    [Fact]
    public void Presses_during_a_transition_are_ignored()
    {
        var m = new MenuHarness().EnterMenu().ToHome();
        Assert.True(m.Click("PlayButton"));
        // The selection screen takes presses only 0.2 s after it opens, and home stops at once.
        Assert.False(m.Click("ForestWorldButton"));
        Assert.False(m.Click("PlayButton"));
        // Click runs one frame even when it is refused, so the three presses above plus these 12
        // frames make 15, or 0.25 s, just past the 0.2 s limit.
        m.Wait(0.2f);
        Assert.True(m.Click("ForestWorldButton"));
        m.Wait(0.5f);
        // Half a second into the opening of the list, neither the back button nor a level button
        // may respond, or the player could leave or start a level mid-move.
        Assert.False(m.Click("SelectionBackButton"));
        Assert.False(m.Click("Level01"));
        Assert.Equal(EModeType.Forest, MenuManager.SelectedModeType);
        m.Wait(0.6f);
        Assert.True(m.Click("SelectionBackButton"));
        // A quick double press must go back one step only. With the mode already None, a second
        // accepted press would go on to the home screen.
        Assert.False(m.Click("SelectionBackButton"));
        Assert.Equal(EModeType.None, MenuManager.SelectedModeType);
        Assert.Equal(GameInfo.MenuScene, m.Host.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void A_list_left_scrolled_opens_again_at_its_first_level()
    {
        var m = new MenuHarness().EnterMenu();
        m.OpenSelection();
        m.OpenWorld("ForestWorldButton");
        var levels = m.Find("SelectionCanvas/ForestLevels/Levels").RectTransform!;
        // Moves the list as a drag would, so the zero checked at the end has to come from
        // reopening it.
        levels.AnchoredPosition = new Vector2(-690, 0);
        m.Click("SelectionBackButton");
        m.Wait(0.6f);
        m.OpenWorld("ForestWorldButton");
        Assert.Equal(Vector2.Zero, levels.AnchoredPosition);
    }

    [Fact]
    public void A_mode_outside_the_enumeration_is_an_error()
    {
        var m = new MenuHarness().EnterMenu();
        m.OpenSelection();
        // C# lets any integer be cast to an enum, so 7 gets past the compiler and reaches the
        // handler's own check.
        MenuManager.SelectedModeType = (EModeType)7;
        var e = Assert.Throws<InvalidOperationException>(() => m.Scene.FindObjectOfType<LevelSelectionUIScreen>()!.OnBtnClicked_Back());
        Assert.Equal("Selected Mode is not defined.", e.Message);
        // The failed press must leave input on, or the screen would stay shown but dead.
        Assert.True(m.InputOn("SelectionCanvas"));
    }

    /// <summary>
    /// Each row pairs a locked world with one of the dialog's two buttons, so both worlds and both
    /// ways out are covered.
    /// </summary>
    [Theory]
    [InlineData("CoalWorldButton", "LowCurrencyOkButton")]
    [InlineData("DesertWorldButton", "LowCurrencyCloseButton")]
    public void A_locked_world_shows_the_low_currency_dialog_until_it_is_dismissed(string world, string dismiss)
    {
        var m = new MenuHarness().EnterMenu();
        m.OpenSelection();
        Assert.True(m.Click(world));
        Assert.Equal(EModeType.None, MenuManager.SelectedModeType);
        Assert.Equal(1, m.Prefs.GetInt("BackAds"));
        Assert.True(m.CanvasOn("LowCurrencyCanvas"));
        Assert.True(m.InputOn("LowCurrencyCanvas"));
        Assert.True(m.Find("LowCurrencyCanvas/TransparentBg").ActiveSelf);
        m.Wait(0.5f);
        // The dialog slides in; zero is its resting place, reached within half a second.
        Assert.Equal(Vector2.Zero, m.Find("LowCurrencyCanvas/LowCurrencyDialog").RectTransform!.AnchoredPosition);

        Assert.True(m.Click(dismiss));
        Assert.False(m.InputOn("LowCurrencyCanvas"));
        Assert.False(m.Find("LowCurrencyCanvas/TransparentBg").ActiveSelf);
        // Dismissal has two stages: input and backdrop go off at once, so a second press finds
        // nothing, while the canvas stays on until the dialog has moved out.
        Assert.False(m.Click("LowCurrencyOkButton"));
        Assert.True(m.CanvasOn("LowCurrencyCanvas"));
        m.Wait(0.5f);
        Assert.False(m.CanvasOn("LowCurrencyCanvas"));
        // The mode selection is still open underneath.
        Assert.True(m.Click("ForestWorldButton"));
    }
}
