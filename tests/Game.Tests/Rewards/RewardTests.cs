/*
 * Runs the button components that give coins, level skips, doubled rewards and extra lives inside
 * a game host and checks what they leave behind. A test builds a small scene in a callback, sets
 * the stored numbers it needs, then calls a reward method or clicks the button and reads the
 * result from the preferences, the animators, the log or the active scene. The preference "ca" is
 * the coin balance, while "Jackpot" and "CoinedIt" record that the coin achievements were
 * reported. Click and reward are separate paths: in these tests a click shows a toast or writes a
 * log line, and the reward methods change the game.
 */
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Finish;

namespace TorqueTrails.Game.Tests.Rewards;

public class RewardTests
{
    /// <summary>A button with four children, each with an animator, and the reward component on it.</summary>
    private static T Button<T>(Scene scene, string name, out Animator[] children) where T : Behaviour, new()
    {
        // The array is filled in creation order, so index 3 in a test is the animator on Child3. T
        // goes on last, when the Button and the four children already exist.
        var o = scene.CreateUiObject(name);
        o.AddComponent<Button>();
        children = new Animator[4];
        for (var i = 0; i < 4; i++) children[i] = scene.CreateUiObject($"Child{i}", o).AddComponent<Animator>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The rows sit around the 20000 mark: 19800 + 200 is exactly 20000 and earns
    /// achievement_earn_20000_coins, while 19799 + 200 is 19999 and does not. A balance of 5400
    /// brings achievement_coined_it and 600 brings nothing. The lists are compared as sequences, so
    /// the 20000 report has to come first.
    /// </summary>
    [Theory]
    // start balance, reward (200 video, 500 free cash), reports in order
    [InlineData(4900, 500, new[] { "achievement_coined_it" })]
    [InlineData(19800, 200, new[] { "achievement_earn_20000_coins", "achievement_coined_it" })]
    [InlineData(19900, 200, new[] { "achievement_earn_20000_coins", "achievement_coined_it" })]
    [InlineData(19799, 200, new[] { "achievement_coined_it" })]
    [InlineData(100, 500, new string[0])]
    public void Coin_rewards_add_show_and_report_the_coin_achievements(int before, int reward, string[] reports)
    {
        var svc = new FakeAchievements { IsSignedIn = true };
        ShowVideoAdScript? video = null;
        FreeCashScript? cash = null;
        var host = Fixtures.Host(s =>
        {
            video = Button<ShowVideoAdScript>(s, "VideoCoinsButton", out _);
            cash = Button<FreeCashScript>(s, "FreeCoinsButton", out _);
            video.coinText = s.CreateUiObject("VideoCoins").AddComponent<Text>();
            cash.cashText = s.CreateUiObject("FreeCoins").AddComponent<Text>();
        }, svc);
        host.Prefs.SetInt("ca", before);

        // The amount also selects the component. A row with an amount other than 200 runs
        // FreeCashScript, which adds 500, so any third amount would fail the balance check.
        if (reward == 200) video!.RewardPlayer();
        else cash!.RewardPlayer();

        Assert.Equal(before + reward, host.Prefs.GetInt("ca"));
        Assert.Equal((before + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), reward == 200 ? video!.coinText!.Value : cash!.cashText!.Value);
        Assert.Equal(reports, svc.Reported);
        // The coins themselves wait for the next save.
        Assert.True(host.Prefs.IsDirty);
    }

    /// <summary>
    /// Three rewards of 500 take the balance from 19600 to 20100, 20600 and 21100, all past the
    /// 20000 mark. The signed-out reward leaves both flags unwritten, so the next one can still
    /// report. That one sends two reports, and both flags are 1 although the service refuses, which
    /// is why the third reward adds no report.
    /// </summary>
    [Fact]
    public void Signed_out_rewards_pay_but_report_nothing_and_a_refused_report_is_not_repeated()
    {
        var svc = new FakeAchievements { IsSignedIn = false };
        FreeCashScript? cash = null;
        var host = Fixtures.Host(s => cash = Button<FreeCashScript>(s, "FreeCoinsButton", out _), svc);
        host.Prefs.SetInt("ca", 19600);

        cash!.RewardPlayer();
        Assert.Equal(20100, host.Prefs.GetInt("ca"));
        Assert.Empty(svc.Reported);
        Assert.False(host.Prefs.HasKey("Jackpot"));
        Assert.False(host.Prefs.HasKey("CoinedIt"));

        svc.IsSignedIn = true;
        cash.RewardPlayer();
        svc.Answer(accepted: false);
        Assert.Equal(1, host.Prefs.GetInt("Jackpot"));
        Assert.Equal(1, host.Prefs.GetInt("CoinedIt"));
        // By now coins and flags are saved, unlike in the coin test, where the service gave no
        // answer and the change still waited.
        Assert.False(host.Prefs.IsDirty);

        cash.RewardPlayer();
        Assert.Equal(2, svc.Reported.Count);
    }

    [Fact]
    public void A_finished_video_rewards_and_any_other_result_does_nothing()
    {
        FreeCashScript? cash = null;
        var host = Fixtures.Host(s => cash = Button<FreeCashScript>(s, "FreeCoinsButton", out _));
        // Failed and Skipped go first, while the balance is 0 and the log lacks the success line,
        // so a wrong payment from either shows before Finished adds its 500.
        cash!.HandleShowResult(ShowResult.Failed);
        cash.HandleShowResult(ShowResult.Skipped);
        Assert.Equal(0, host.Prefs.GetInt("ca"));
        Assert.False(host.Debug.Contains("The ad was successfully shown."));
        cash.HandleShowResult(ShowResult.Finished);
        Assert.Equal(500, host.Prefs.GetInt("ca"));
        Assert.True(host.Debug.Contains("The ad was successfully shown."));
    }

    /// <summary>
    /// The columns are the component to build, the index of the child whose toast flag must go up,
    /// and the exact log lines. An empty list means the click must log nothing.
    /// </summary>
    public static TheoryData<string, int, string[]> Clicks => new()
    {
        { "video", 3, ["This Toast Message Function called"] },
        { "cash", 1, ["Show Rewarded Function called", "Is ready false"] },
        { "skip", 3, [] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_shows_the_toast_for_two_seconds_even_while_the_game_is_frozen(string which, int toastChild, string[] log)
    {
        Animator[] kids = [];
        var host = Fixtures.Host(s =>
        {
            // The cast on the first arm gives the switch a common type; three different component
            // types would not compile without it. The value is discarded because the test needs
            // only the animators handed out through kids.
            _ = which switch
            {
                "video" => (Behaviour)Button<ShowVideoAdScript>(s, "B", out kids),
                "cash" => Button<FreeCashScript>(s, "B", out kids),
                _ => Button<SkipLevelScript>(s, "B", out kids),
            };
        });
        host.Frames(1);
        host.ActiveScene!.Find("B")!.GetComponent<Button>()!.Click();

        Assert.Equal(log, host.Debug.Texts);
        Assert.True(kids[toastChild].GetBool("toast"));
        Assert.All(kids.Where((_, i) => i != toastChild), k => Assert.False(k.GetBool("toast")));

        // Long enough to read, and a frozen game (the out-of-lives panel) does not hold it up for good.
        host.Time.Scale = 0;
        // The flag is checked on both sides of two seconds: it is up at 1.9 and down at 1.9 + 0.2
        // = 2.1. With the scale at 0 this passes only if the delay does not run on scaled game
        // time.
        host.Seconds(1.9f);
        Assert.True(kids[toastChild].GetBool("toast"));
        host.Seconds(0.2f);
        Assert.False(kids[toastChild].GetBool("toast"));
        host.Time.Scale = 1;
        Assert.Equal(0, host.Prefs.GetInt("ca"));
    }

    /// <summary>
    /// RewardPlayer runs twice, so the first row goes from 0 to 1 and then has to stay at 1; plain
    /// counting would end at 2. A stored 1, 2 or 3 is left as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void The_doubled_reward_moves_only_a_fresh_level(int before, int after)
    {
        DoubleReward? d = null;
        var host = Fixtures.Host(s => d = s.CreateUiObject("DoubleRewardButton").AddComponent<DoubleReward>());
        host.Prefs.SetInt("DoubleCoins", before);
        d!.RewardPlayer();
        d.RewardPlayer();
        Assert.Equal(after, host.Prefs.GetInt("DoubleCoins"));
    }

    /// <summary>
    /// The level data travels in the position of the object tagged currentLevel: x is the level
    /// number, y its key and z the key of the next level. Level 8 is therefore stored as (8, 19,
    /// 23).
    /// </summary>
    private static Action<Scene> LevelWithSkip(float level, float key, float next) => s =>
    {
        var marker = s.CreateObject("LevelMarker");
        marker.Tag = "currentLevel";
        marker.Transform.Position = new System.Numerics.Vector3(level, key, next);
        Button<SkipLevelScript>(s, "SkipButton", out _);
    };

    /// <summary>
    /// The unlock preference is named by the fourth power of the next level's key: 3 gives 81, 23
    /// gives 279841 and 59 gives 12117361. Level n sits at build index n + 1, so the scene after
    /// level 8 is index 10.
    /// </summary>
    [Theory]
    // from level (build index level + 1): next level key → unlock key written, scene loaded
    [InlineData(1, 2, 3, "81", 3)]
    [InlineData(8, 19, 23, "279841", 10)]
    [InlineData(16, 53, 59, "12117361", 18)]
    public void A_skip_unlocks_the_next_level_and_loads_it(int level, int key, int next, string unlockKey, int loaded)
    {
        var host = new GameHost();
        host.Scenes.Register(level + 1, "Here", LevelWithSkip(level, key, next));
        host.Scenes.Register(level + 2, "Next", _ => { });
        host.Start(level + 1);
        host.Frames(1);
        // Time is frozen beforehand so that the last check proves the skip sets the scale back to
        // 1.
        host.Time.Scale = 0;

        host.ActiveScene!.FindObjectOfType<SkipLevelScript>()!.RewardPlayer();
        // The unlock is written inside RewardPlayer itself, before the frame after which the new
        // scene is checked, and it is the only preference stored.
        Assert.Equal(1, host.Prefs.GetInt(unlockKey));
        Assert.Single(host.Prefs.All);
        host.Frames(1);
        Assert.Equal(loaded, host.Scenes.ActiveBuildIndex);
        Assert.Equal(1f, host.Time.Scale);
    }

    [Fact]
    public void A_skip_from_the_last_level_goes_home_and_writes_nothing()
    {
        var host = new GameHost();
        host.Scenes.Register(GameInfo.MenuScene, "Menu", _ => { });
        // A next key of 0 stands for "no level follows". The skip then has to go to the menu scene
        // and must not write an unlock made from that 0.
        host.Scenes.Register(21, "Level20", LevelWithSkip(20, 71, 0));
        host.Start(21);
        host.Frames(1);

        host.ActiveScene!.FindObjectOfType<SkipLevelScript>()!.RewardPlayer();
        host.Frames(1);
        Assert.Equal(GameInfo.MenuScene, host.Scenes.ActiveBuildIndex);
        Assert.Empty(host.Prefs.All);
    }
}

public class ContinueTests
{
    /// <summary>
    /// Both entry points must have the same effect on the game; only the log line "Rewarded Player
    /// function" tells them apart.
    /// </summary>
    [Theory]
    [InlineData(nameof(ContinueButtonScript.RewardPlayer), true)]
    [InlineData(nameof(ContinueButtonScript.ReardPlayerNotReady), false)]
    public void A_continue_resumes_time_hides_the_panel_adds_a_life_and_reopens_the_run(string operation, bool logged)
    {
        ContinueButtonScript? cont = null;
        Animator? panelAnim = null;
        SceneObject? background = null;
        LifeScript? lives = null;
        FinishScript? finish = null;
        var game = Fixtures.Host(s =>
        {
            var panel = s.CreateUiObject("CrashedPanel");
            panel.Tag = "CPAN";
            panelAnim = panel.AddComponent<Animator>();
            background = s.CreateUiObject("Pannel", panel);
            background.Tag = "Pannel";
            background.SetActive(false);
            var window = s.CreateUiObject("Window", panel);
            var button = s.CreateUiObject("ContinueButton", window);
            button.AddComponent<Button>();
            for (var i = 0; i < 4; i++) s.CreateUiObject($"C{i}", button).AddComponent<Animator>();
            cont = button.AddComponent<ContinueButtonScript>();
            lives = s.CreateUiObject("Lives").AddComponent<LifeScript>();
            lives.SceneObject.AddComponent<Text>();
            finish = s.CreateObject("Finish").AddComponent<FinishScript>();
            s.CreateObject("LevelManager").AddComponent<LevelTwoManager>();
        });
        // Two frames pass first, so the scene is already running when the test sets the lives, the
        // finished flag, the panel and the time scale by hand.
        game.Frames(2);

        // The last life went: the run manager shows the panel, which pauses the game.
        lives!.lives = 1;
        finish!.finished = true;
        background!.SetActive(true);
        panelAnim!.SetBool("cpEnabled", true);
        game.Time.Scale = 0;
        game.Debug.Clear();

        // The click itself only says no video is ready.
        game.ActiveScene!.Find("ContinueButton")!.GetComponent<Button>()!.Click();
        Assert.Equal(["Show Rewarded Function called", "Is ready false"], game.Debug.Texts);
        Assert.Equal(0f, game.Time.Scale);

        game.Debug.Clear();
        // The row gives the method by name, hence the reflection call. Because the rows use
        // nameof, renaming a method without changing them breaks the build instead of this call.
        typeof(ContinueButtonScript).GetMethod(operation)!.Invoke(cont, null);
        Assert.Equal(logged, game.Debug.Contains("Rewarded Player function"));
        Assert.Equal(1f, game.Time.Scale);
        Assert.False(panelAnim.GetBool("cpEnabled"));
        Assert.False(background.ActiveSelf);
        // One life becomes two, and the label has to show the new count as "2", without decimals,
        // although the field is compared as a float.
        Assert.Equal(2f, lives.lives);
        Assert.Equal("2", lives.GetComponent<Text>()!.Value);
        Assert.False(finish.finished);
        Assert.Equal(1, game.Prefs.GetInt("crashcount"));
    }
}
