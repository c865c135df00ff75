/*
 * Drives the menu headlessly and checks the sound toggle, exit question, info screen, page
 * buttons, reward toasts, achievements button, splash card and consent prompt. Each test builds a
 * MenuHarness, in some cases with a seeded store, settings JSON or an achievements service, then
 * enters the menu and clicks controls by name. Results are read from scene objects, stored
 * preferences and the host's services. Checks made before a Wait cover immediate effects, and
 * checks after it cover delayed ones, so the order of steps matters.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Menu;

public class DialogTests
{
    /// <summary>
    /// The key sk holds 0 for sound on and 1 for off, so the two clicks take it from 0 to 1 and
    /// back. Muting disables the AudioListener on the main camera's object, which is why the
    /// listener is checked along with the sprite and both icon objects.
    /// </summary>
    [Fact]
    public void The_sound_toggle_flips_the_setting_the_icons_and_the_listener()
    {
        var m = new MenuHarness().EnterMenu();
        var toggle = m.Get<SoundOnOffScript>("HomeCanvas/SideButtons/SoundToggle");
        var image = m.Get<Image>("HomeCanvas/SideButtons/SoundToggle");
        var listener = Camera.MainOf(m.Scene)!.SceneObject.GetComponent<AudioListener>()!;
        Assert.Same(toggle.onImage, image.Sprite);

        Assert.True(m.Click("SoundToggle"));
        Assert.Equal(1, m.Prefs.GetInt("sk"));
        Assert.Same(toggle.offImage, image.Sprite);
        Assert.False(toggle.SoundOn!.ActiveSelf);
        Assert.True(toggle.SoundOff!.ActiveSelf);
        Assert.False(listener.Enabled);

        Assert.True(m.Click("SoundToggle"));
        Assert.Equal(0, m.Prefs.GetInt("sk"));
        Assert.Same(toggle.onImage, image.Sprite);
        Assert.True(toggle.SoundOn.ActiveSelf);
        Assert.False(toggle.SoundOff.ActiveSelf);
        Assert.True(listener.Enabled);
    }

    /// <summary>
    /// No click is made here: a stored 1 must come up as off and a stored 0 as on, so icons and
    /// sprite have to follow the store when the menu starts.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_sound_toggle_starts_in_the_stored_state(int stored, bool on)
    {
        var m = new MenuHarness(p => p.SetInt("sk", stored)).EnterMenu();
        var toggle = m.Get<SoundOnOffScript>("HomeCanvas/SideButtons/SoundToggle");
        Assert.Equal(on, toggle.SoundOn!.ActiveSelf);
        Assert.Equal(!on, toggle.SoundOff!.ActiveSelf);
        Assert.Same(on ? toggle.onImage : toggle.offImage, m.Get<Image>("HomeCanvas/SideButtons/SoundToggle").Sprite);
    }

    /// <summary>
    /// The value 4 is neither of the two states, so the button takes the click but leaves the
    /// stored value and the listener unchanged.
    /// </summary>
    [Fact]
    public void A_foreign_sound_setting_leaves_the_toggle_alone()
    {
        var m = new MenuHarness(p => p.SetInt("sk", 4)).EnterMenu();
        Assert.True(m.Click("SoundToggle"));
        Assert.Equal(4, m.Prefs.GetInt("sk"));
        Assert.True(Camera.MainOf(m.Scene)!.SceneObject.GetComponent<AudioListener>()!.Enabled);
    }

    [Fact]
    public void The_exit_dialog_opens_cancels_and_quits()
    {
        var m = new MenuHarness().EnterMenu().ToHome();
        Assert.False(m.Find("ExitCanvas/ExitDialog/Panel").ActiveSelf);
        Assert.True(m.Click("ExitButton"));
        Assert.True(m.Find("ExitCanvas/ExitBg").ActiveSelf);
        Assert.True(m.Find("ExitCanvas/ExitDialog/Panel").ActiveSelf);
        Assert.False(m.Find("HomeCanvas/MainButtons/PlayButton").ActiveSelf);
        // No campaign service, no pictures: the tiles and their caption stay out of sight rather than sit there blank.
        for (var i = 1; i <= 5; i++) Assert.False(m.Find($"ExitCanvas/ExitDialog/Panel/AdSlots/AdSlot{i}").ActiveSelf);
        Assert.False(m.Find("ExitCanvas/ExitDialog/Panel/More").ActiveSelf);

        Assert.True(m.Click("ExitNoButton"));
        m.Wait(0.2f);
        Assert.False(m.Find("ExitCanvas/ExitBg").ActiveSelf);
        Assert.False(m.Find("ExitCanvas/ExitDialog/Panel").ActiveSelf);
        Assert.True(m.Find("HomeCanvas/MainButtons/PlayButton").ActiveSelf);
        Assert.False(m.Host.Services.Application.QuitRequested);

        // Opening the question a second time proves that a cancel leaves it usable. NO left
        // QuitRequested false; YES must set it.
        Assert.True(m.Click("ExitButton"));
        Assert.True(m.Click("ExitYesButton"));
        Assert.True(m.Host.Debug.Contains("Application Quit"));
        Assert.True(m.Host.Services.Application.QuitRequested);
    }

    [Fact]
    public void Info_and_back_swap_the_screens_with_their_delays()
    {
        var m = new MenuHarness().EnterMenu().ToHome();
        Assert.True(m.Click("InfoButton"));
        Assert.False(m.CanvasOn("HomeCanvas"));
        Assert.True(m.CanvasOn("InfoCanvas"));
        Assert.True(m.InputOn("InfoCanvas"));

        // Back takes the info screen's input at once but leaves its canvas on beside the home
        // canvas. During that overlap, over within 0.5 s, the info screen is visible but no longer
        // takes presses.
        Assert.True(m.Click("InfoBackButton"));
        Assert.False(m.InputOn("InfoCanvas"));
        Assert.True(m.CanvasOn("InfoCanvas"));
        Assert.True(m.CanvasOn("HomeCanvas"));
        m.Wait(0.5f);
        Assert.False(m.CanvasOn("InfoCanvas"));
        // Info never took the home screen's input away, only its canvas.
        Assert.True(m.Click("PlayButton"));
    }

    [Theory]
    [InlineData("PrivacyButton", "https://example.org/privacy")]
    [InlineData("TermsButton", "https://example.org/terms")]
    public void The_info_pages_open_from_settings_and_leave_the_screens_as_they_are(string button, string url)
    {
        // Both pages are set in either case, so the exact one-item list below also catches a
        // button that opens the other page.
        var m = new MenuHarness(settingsJson: """{ "pages": { "privacyPolicy": "https://example.org/privacy", "termsOfService": "https://example.org/terms" } }""").EnterMenu();
        m.Click("InfoButton");
        Assert.True(m.Click(button));
        var app = (LocalApplication)m.Host.Services.Application;
        Assert.Equal([url], app.OpenedUrls);
        Assert.True(m.CanvasOn("InfoCanvas"));
        Assert.True(m.InputOn("InfoCanvas"));
        Assert.False(m.CanvasOn("HomeCanvas"));
    }

    [Fact]
    public void A_page_that_is_not_set_opens_nothing()
    {
        var m = new MenuHarness().EnterMenu();
        Assert.True(m.Click("MoreGamesButton"));
        Assert.Empty(((LocalApplication)m.Host.Services.Application).OpenedUrls);
        Assert.True(m.Host.Debug.Contains("No page set for pages.moreGames"));
    }

    [Theory]
    [InlineData("FreeCoinsButton")]
    [InlineData("VideoCoinsButton")]
    public void A_reward_button_shows_its_toast_long_enough_to_read_and_grants_nothing(string button)
    {
        var m = new MenuHarness().EnterMenu().ToHome();
        var bubble = m.Find($"HomeCanvas/TopBar/{button}/Toast/Bubble");
        Assert.False(bubble.ActiveSelf);
        Assert.True(m.Click(button));
        m.Host.RunHeadless(1);
        Assert.True(bubble.ActiveSelf);
        // The bubble must still be up about 1.8 s after the click and gone about 2.1 s after it,
        // so its display time has to end inside that 0.3 s window.
        m.Wait(1.8f);
        Assert.True(bubble.ActiveSelf);
        m.Wait(0.3f);
        Assert.False(bubble.ActiveSelf);
        // Nothing in this test seeds ca, so 200 is the amount present after start-up, and a grant
        // would change it.
        Assert.Equal(200, m.Prefs.GetInt("ca"));
    }

    [Fact]
    public void The_achievements_button_signs_in_first_when_needed()
    {
        var service = new FakeAchievements();
        var m = new MenuHarness(achievements: service).EnterMenu();
        Assert.True(m.Click("AchievementsButton"));
        // The count of 2 runs from the harness's construction, so it includes any sign-in made
        // while the menu started. No screen is shown yet because the button waits for the
        // service's answer.
        Assert.Equal(2, service.SignIns);
        Assert.Equal(0, service.ScreensShown);
        // Even a failed sign-in tries to open the screen.
        service.Answer();
        Assert.Equal(1, service.ScreensShown);
        // Once signed in, a click goes straight to the screen: screens rise from 1 to 2 while
        // sign-ins stay at 2.
        service.IsSignedIn = true;
        Assert.True(m.Click("AchievementsButton"));
        Assert.Equal(2, service.ScreensShown);
        Assert.Equal(2, service.SignIns);
    }
}

/// <summary>
/// The once-per-run objects (the advert host holding the splash flag) register in process-wide statics, so
/// these tests run alone rather than beside other games started in the same test process.
/// </summary>
[CollectionDefinition(nameof(RunWideObjects), DisableParallelization = true)]
public sealed class RunWideObjects { }

/// <summary>
/// A new MenuHarness stands for a new run of the game here, while ReenterMenu comes back to the
/// menu within the same run.
/// </summary>
[Collection(nameof(RunWideObjects))]
public class SplashTests
{
    [Fact]
    public void The_splash_shows_for_ten_seconds_on_the_first_entry_of_a_run_only()
    {
        var m = new MenuHarness().EnterMenu();
        Assert.True(m.Find("SplashCanvas/Splash").ActiveSelf);
        // The two waits bracket the ten seconds: the card is still up at 9.8 s and gone by 10.05
        // s.
        m.Wait(9.8f);
        Assert.True(m.Find("SplashCanvas/Splash").ActiveSelf);
        m.Wait(0.25f);
        Assert.False(m.Find("SplashCanvas/Splash").ActiveSelf);

        m.ReenterMenu();
        Assert.False(m.Find("SplashCanvas/Splash").ActiveSelf);

        // A new run shows it again.
        var next = new MenuHarness().EnterMenu();
        Assert.True(next.Find("SplashCanvas/Splash").ActiveSelf);
    }

    /// <summary>
    /// Each button is tried on two fresh harnesses, first with its page configured, then with no
    /// settings. A configured page is handed to the application and PageCanvas stays off; otherwise
    /// PageCanvas opens under the button's own title.
    /// </summary>
    [Theory]
    [InlineData("PrivacyButton", "https://p.example/privacy", "PRIVACY")]
    [InlineData("TermsButton", "https://p.example/terms", "TERMS")]
    [InlineData("MoreGamesButton", "https://p.example/more", "MORE GAMES")]
    public void A_page_button_opens_its_configured_page_or_else_a_short_page_of_the_game(string button, string url, string title)
    {
        var key = button switch { "PrivacyButton" => "privacyPolicy", "TermsButton" => "termsOfService", _ => "moreGames" };
        foreach (var configured in new[] { true, false })
        {
            var m = new MenuHarness(settingsJson: configured ? "{\"pages\": {\"" + key + "\": \"" + url + "\"}}" : null).EnterMenu().ToHome();
            // Privacy and terms are reached through the info screen, so it has to be opened first;
            // the more-games button is pressed from the home screen.
            if (button != "MoreGamesButton")
            {
                Assert.True(m.Click("InfoButton"));
                m.Wait(0.5f);
            }
            Assert.True(m.Click(button));
            var opened = ((LocalApplication)m.Host.Services.Application).OpenedUrls;
            Assert.Equal(configured, opened.Contains(url));
            Assert.Equal(!configured, m.CanvasOn("PageCanvas"));
            if (configured) continue;
            Assert.Equal(title, m.Get<Text>("PageCanvas/Panel/Title").Value);
            Assert.Equal("PageBackButton", m.Host.Input.BackTarget()?.Name);
            Assert.True(m.Host.Input.Back());
            Assert.False(m.CanvasOn("PageCanvas"));
        }
    }

    /// <summary>
    /// The answer is kept under myconcent: 0 while unanswered, 1 for accept and 2 for deny.
    /// </summary>
    [Theory]
    [InlineData("ConsentAcceptButton", 1)]
    [InlineData("ConsentDenyButton", 2)]
    public void The_consent_prompt_asks_once_and_hides_on_an_answer(string answer, int stored)
    {
        var m = new MenuHarness().EnterMenu();
        Assert.True(m.Find("AdConsentHost/ConsentPrompt").ActiveSelf);
        // Under the splash card a click meant for the prompt lands on the card, which goes; the next one answers.
        Assert.False(m.Click(answer));
        Assert.False(m.Find("SplashCanvas/Splash").ActiveSelf);
        Assert.Equal(0, m.Prefs.GetInt("myconcent"));
        Assert.True(m.Click(answer));
        Assert.Equal(stored, m.Prefs.GetInt("myconcent"));
        Assert.False(m.Find("AdConsentHost/ConsentPrompt").ActiveSelf);
        // Entering the menu again in the same run must leave a single AdConsentHost, and its
        // prompt must stay hidden now that an answer is stored.
        m.ReenterMenu();
        Assert.Single(m.Scene.FindObjectsOfType<AdConsentHost>());
        Assert.False(m.Find("AdConsentHost/ConsentPrompt").ActiveSelf);
    }
}
