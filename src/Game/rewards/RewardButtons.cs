using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Outcome of a rewarded video as the advert service reports it; only a finished video grants anything.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>The little "no video right now" bubble on a reward button.</summary>
public static class Toast
{
    public const string Param = "toast";
    /// <summary>
    /// How long the bubble stays, in real seconds: long enough to read, and it still goes on a panel that froze the game
    /// (the out-of-lives panel).
    /// </summary>
    public const float Hold = 2f;

    public static IEnumerator<Wait> Play(Animator? anim)
    {
        anim?.SetBool(Param, true);
        yield return Wait.Realtime(Hold);
        anim?.SetBool(Param, false);
    }

    /// <summary>The animator of a button's child by index, or null when the button has no such child.</summary>
    public static Animator? Of(Transform button, int childIndex) =>
        childIndex < button.ChildCount ? button.GetChild(childIndex).SceneObject.GetComponent<Animator>() : null;

    /// <summary>After coins were added: the coin achievements, 20000 first, each reading the balance afresh.</summary>
    public static void CoinAchievements(GameHost host) => Achievements.Check(host, Achievements.CoinReward);
}

/// <summary>The 200-coin video button.</summary>
public sealed class ShowVideoAdScript : Behaviour
{
    public const int Reward = 200;

    public Text? coinText;
    public Animator? toastAnim;

    protected override void OnStart()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += EarnCoins;
        toastAnim = Toast.Of(Transform, 3);
    }

    public void EarnCoins()
    {
        Debug.Log("This Toast Message Function called");
        StartSequence(ToastMessage());
    }

    public IEnumerator<Wait> ToastMessage() => Toast.Play(toastAnim);

    public void RewardPlayer()
    {
        Prefs.SetInt(Keys.Coins, Prefs.GetInt(Keys.Coins) + Reward);
        if (coinText != null) coinText.Value = Keys.Decimal(Prefs.GetInt(Keys.Coins));
        Toast.CoinAchievements(Host);
    }
}

/// <summary>The 500-coin video button.</summary>
public sealed class FreeCashScript : Behaviour
{
    public const int Reward = 500;

    public Text? cashText;
    public Animator? toastAnim;

    protected override void OnStart()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += FreecasClick;
        toastAnim = Toast.Of(Transform, 1);
    }

    public void FreecasClick()
    {
        Debug.Log("Show Rewarded Function called");
        Debug.Log("Is ready false");
        StartSequence(ToastMessage());
    }

    public IEnumerator<Wait> ToastMessage() => Toast.Play(toastAnim);

    public void HandleShowResult(ShowResult result)
    {
        if (result != ShowResult.Finished) return;
        Debug.Log("The ad was successfully shown.");
        RewardPlayer();
    }

    public void RewardPlayer()
    {
        Prefs.SetInt(Keys.Coins, Prefs.GetInt(Keys.Coins) + Reward);
        if (cashText != null) cashText.Value = Keys.Decimal(Prefs.GetInt(Keys.Coins));
        Toast.CoinAchievements(Host);
    }
}

/// <summary>The crashed panel's continue: one more life for a watched video.</summary>
public sealed class ContinueButtonScript : Behaviour
{
    public const string BackgroundTag = "Pannel";
    public const string PanelParam = "cpEnabled";

    public LifeScript? _livesscript;
    public SceneObject? crashedPannel;
    public SceneObject? Pannel;
    public Animator? toastAnim;

    protected override void OnStart()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += ShowRewardedAd;
        crashedPannel = Transform.Parent?.Parent?.SceneObject;
        Pannel = Scene.FindWithTag(BackgroundTag);
        toastAnim = Toast.Of(Transform, 3);
    }

    protected override void OnFrame()
    {
        if (!_livesscript.IsAlive()) _livesscript = Scene.FindObjectOfType<LifeScript>();
    }

    public void ShowRewardedAd()
    {
        Debug.Log("Show Rewarded Function called");
        Debug.Log("Is ready false");
    }

    public void ContinueButtonClick()
    {
        Debug.Log("Advertisement not ready");
        StartSequence(ToastMessage());
    }

    public IEnumerator<Wait> ToastMessage() => Toast.Play(toastAnim);

    public void HandleShowResult(ShowResult result)
    {
        if (result != ShowResult.Finished) return;
        Debug.Log("The ad was successfully shown.");
        RewardPlayer();
    }

    public void RewardPlayer()
    {
        Debug.Log("Rewarded Player function");
        Continue();
    }

    public void ReardPlayerNotReady() => Continue();

    private void Continue()
    {
        Time.Scale = 1f;
        crashedPannel?.GetComponent<Animator>()?.SetBool(PanelParam, false);
        // The background is hidden while the level runs, so it can only be found once the panel showed it.
        if (!Pannel.IsAlive()) Pannel = Scene.FindWithTag(BackgroundTag);
        Pannel?.SetActive(false);
        if (!_livesscript.IsAlive()) _livesscript = Scene.FindObjectOfType<LifeScript>();
        if (_livesscript == null) return;
        _livesscript.lives += 1f;
        ResumeRun();
    }

    /// <summary>
    /// A continue is worth nothing if the wreck stays where it fell: the run is opened again and a fresh bike
    /// waits at the last checkpoint, as after any other crash.
    /// </summary>
    private void ResumeRun()
    {
        var manager = Scene.FindObjectOfType<LevelTwoManager>();
        if (manager == null) return;
        var finish = manager._finishIns.IsAlive() ? manager._finishIns : Scene.FindObjectOfType<FinishScript>();
        if (finish != null) finish.finished = false;
        _livesscript?.ShowLives();
        manager.Reset();
    }
}

/// <summary>Skips the current level: unlocks the next one and loads it.</summary>
public sealed class SkipLevelScript : Behaviour
{
    public SceneObject? currentLevel;
    public int nextLevelkey;
    public Animator? toastAnim;

    protected override void OnStart()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += SkipButtonClick;
        currentLevel = Scene.FindWithTag(LevelMarker.Tag);
        if (currentLevel != null) nextLevelkey = (int)currentLevel.Transform.Position.Z;
        toastAnim = Toast.Of(Transform, 3);
    }

    public void SkipButtonClick() => StartSequence(ToastMessage());

    public IEnumerator<Wait> ToastMessage() => Toast.Play(toastAnim);

    public void RewardPlayer()
    {
        var next = Scenes.ActiveBuildIndex + 1;
        // The last level has no next level and its marker no next key: writing the key of 0 and loading a
        // scene that does not exist would only break, so the skip takes the rider home instead.
        if (nextLevelkey <= 0 || next > GameInfo.LastBuildIndex || !Scenes.Exists(next))
        {
            Time.Scale = 1f;
            Scenes.Load(GameInfo.MenuScene);
            return;
        }
        Prefs.SetInt(Keys.Unlock(nextLevelkey), 1);
        // Leaving the level must not leave the game paused (the time scale outlives scene loads).
        Time.Scale = 1f;
        Scenes.Load(next);
    }
}

/// <summary>Doubles the coins of the level just finished, at most once per level.</summary>
public sealed class DoubleReward : Behaviour
{
    public void DoubleReward_click() { }

    /// <summary>A press of the button while no video is offered: its toast says so, as the other reward buttons do.</summary>
    public void NoVideo() => StartSequence(Toast.Play(Toast.Of(Transform, 3)));

    public void RewardPlayer()
    {
        if (Prefs.GetInt(Keys.DoubleCoins) == 0) Prefs.SetInt(Keys.DoubleCoins, 1);
    }
}
