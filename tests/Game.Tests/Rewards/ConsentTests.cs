/*
 * Checks how the advertising consent answer is read at start, stored when given and kept across
 * scene loads. Small scenes built by SceneWithHost isolate the host's rules, and the last test
 * goes through the real menu and its buttons. The answer lives in the "myconcent" preference, and
 * the host turns it into a "0" or "1" flag. Log lines serve as evidence of which start code ran.
 */
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Finish;

namespace TorqueTrails.Game.Tests.Rewards;

/// <summary>The consent host is a once-per-run singleton, so all its cases live in this one class.</summary>
public class ConsentTests
{
    /// <summary>
    /// Returns a scene builder. The prompt starts inactive, so a test that sees it active knows the
    /// host turned it on.
    /// </summary>
    private static Action<Scene> SceneWithHost(string promptName) => s =>
    {
        var prompt = s.CreateUiObject(promptName);
        prompt.SetActive(false);
        var host = s.CreateObject("AdConsentHost").AddComponent<AdConsentHost>();
        host.concentPromptObj = prompt;
    };

    /// <summary>
    /// Starts a fresh game with the given answer already saved, or with the key absent for null,
    /// and runs one frame so that the host has started before it is inspected.
    /// </summary>
    private static (GameHost Game, AdConsentHost Host) Start(int? stored)
    {
        var game = new GameHost();
        if (stored is { } v) game.Prefs.SetInt("myconcent", v);
        game.Scenes.Register(0, "Menu", SceneWithHost("Prompt"));
        game.Start(0);
        game.Frames(1);
        return (game, game.ActiveScene!.FindObjectOfType<AdConsentHost>()!);
    }

    /// <summary>
    /// An absent key and a stored 0 both mean not yet answered, and only they show the prompt. A
    /// stored 1 gives flag "0"; the other values, negative ones included, give "1".
    /// </summary>
    [Theory]
    // stored "myconcent" (null: absent) → prompt shown, consent flag, log line
    [InlineData(null, true, "0", "tttttttt0")]
    [InlineData(0, true, "0", "tttttttt0")]
    [InlineData(1, false, "0", "tttttttt1")]
    [InlineData(2, false, "1", "tttttttt2")]
    [InlineData(3, false, "1", "tttttttt3")]
    [InlineData(-1, false, "1", "tttttttt-1")]
    [InlineData(int.MinValue, false, "1", "tttttttt-2147483648")]
    public void Start_reads_the_stored_answer(int? stored, bool prompt, string consent, string line)
    {
        var (game, host) = Start(stored);
        Assert.Equal(prompt, host.concentPromptObj!.ActiveSelf);
        Assert.Equal(consent, host.Consent);
        Assert.Equal(["AD LOADED XXX", line], game.Debug.Texts);
        Assert.False(host.startupAdShown);
    }

    /// <summary>
    /// Only 1 or 2 is ever stored: 0 and 1 become 1, and the rest become 2. So 3 is saved as 2 with
    /// flag "1", and no answer can be saved as the 0 that would prompt again.
    /// </summary>
    [Theory]
    // value given → stored, consent flag
    [InlineData(0, 1, "0")]
    [InlineData(1, 1, "0")]
    [InlineData(2, 2, "1")]
    [InlineData(3, 2, "1")]
    [InlineData(-1, 2, "1")]
    public void SetGameConsent_stores_accept_or_refuse(int value, int stored, string consent)
    {
        var (game, host) = Start(null);
        // Drops the lines logged at start, so the check below sees only what SetGameConsent logs.
        game.Debug.Clear();
        host.SetGameConsent(value);
        Assert.Equal(stored, game.Prefs.GetInt("myconcent"));
        Assert.Equal(consent, host.Consent);
        Assert.Equal(["AD LOADED XXX"], game.Debug.Texts);
        // The next start asks no more and keeps the answer.
        var (_, next) = Start(game.Prefs.GetInt("myconcent"));
        Assert.Equal(consent, next.Consent);
    }

    [Fact]
    public void A_later_scene_keeps_the_first_host_and_its_copy_never_prompts()
    {
        var game = new GameHost();
        // Still unanswered, so a second host that ran its start code in the level would prompt and
        // log again.
        game.Prefs.SetInt("myconcent", 0);
        game.Scenes.Register(0, "Menu", SceneWithHost("Prompt"));
        game.Scenes.Register(2, "Level", SceneWithHost("LevelPrompt"));
        game.Start(0);
        game.Frames(1);
        var first = game.ActiveScene!.FindObjectOfType<AdConsentHost>()!;
        // Marks this instance; the flag being set after the load shows that its state came along.
        first.startupAdShown = true;

        game.Scenes.Load(2);
        game.Frames(3);
        Assert.Equal(2, game.Scenes.ActiveBuildIndex);
        Assert.True(first.IsAlive());
        Assert.True(first.startupAdShown);
        Assert.Same(first, game.Services.Get<AdConsentHost>());
        Assert.Single(game.ActiveScene!.FindObjectsOfType<AdConsentHost>());
        Assert.Null(game.ActiveScene!.Find("LevelPrompt"));
        // The line is logged when a host reads the stored answer, so a count of 1 means the
        // level's copy never got that far.
        Assert.Equal(1, game.Debug.Count("tttttttt0"));
    }

    /// <summary>
    /// Both scenes create their own object, yet the first stays registered and the second is gone
    /// after the load. The single log line at the end also shows that starting up and changing
    /// scene logged nothing.
    /// </summary>
    [Fact]
    public void Chart_ads_only_log_and_survive_alone()
    {
        var game = new GameHost();
        game.Scenes.Register(0, "A", s => s.CreateObject("Chart").AddComponent<chart_Ads>());
        game.Scenes.Register(1, "B", s => s.CreateObject("Chart").AddComponent<chart_Ads>());
        game.Start(0);
        game.Frames(1);
        var first = game.Services.Get<chart_Ads>()!;
        game.Scenes.Load(1);
        game.Frames(2);
        Assert.Same(first, game.Services.Get<chart_Ads>());
        Assert.Single(game.ActiveScene!.FindObjectsOfType<chart_Ads>());
        first.ShowAds();
        Assert.Single(game.Debug.Texts);
    }

    /// <summary>
    /// Accept stores 1 with flag "0" and deny stores 2 with flag "1", the same pairs that
    /// SetGameConsent gives.
    /// </summary>
    [Theory]
    [InlineData("ConsentAcceptButton", 1, "0")]
    [InlineData("ConsentDenyButton", 2, "1")]
    public void The_menu_prompt_answers_once_and_is_not_asked_again(string button, int stored, string consent)
    {
        var game = new GameHost();
        TorqueTrails.Content.GameScenes.RegisterAll(game);
        game.Start(GameInfo.MenuScene);
        game.Frames(2);
        var host = game.ActiveScene!.FindObjectOfType<AdConsentHost>()!;
        Assert.True(host.concentPromptObj!.ActiveInHierarchy);

        // The splash card is dismissed by a click, which avoids waiting for it to run out before
        // the prompt is answered.
        Assert.True(game.Input.ClickByName("Splash"));
        Assert.True(game.Input.ClickByName(button));
        Assert.Equal(stored, game.Prefs.GetInt("myconcent"));
        Assert.Equal(consent, host.Consent);
        Assert.False(host.concentPromptObj.ActiveSelf);

        // Back to the menu: the surviving host stays, its copy goes, nothing is asked.
        game.Scenes.Load(GameInfo.MenuScene);
        // Gives the reloaded menu time to start and its duplicate host time to be removed before
        // they are counted.
        game.Frames(3);
        Assert.Same(host, game.ActiveScene!.FindObjectOfType<AdConsentHost>());
        Assert.Single(game.ActiveScene!.FindObjectsOfType<AdConsentHost>());
        Assert.False(host.concentPromptObj.ActiveSelf);
        Assert.Equal(1, game.Debug.Count("tttttttt0"));
    }
}
