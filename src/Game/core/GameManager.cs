using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The menu scene's progress set-up: first-run defaults, level-button wiring, coin text and the champion check.</summary>
public sealed class GameManager : Behaviour
{
    private static readonly int[] ButtonCounts = [8, 8, 4];
    private static readonly int[] ButtonOffsets = [0, 8, 16];

    public bool zind;
    public int[] levels = [];
    public int[] primeLevelKeys = [];
    public SceneObject?[] levelButtons = new SceneObject?[GameInfo.LevelCount];
    public SceneObject?[] buttonHolders = new SceneObject?[3];
    public string cashKey = Keys.Coins;
    public Text? cashText;

    protected override void OnCreate()
    {
        if (!Prefs.HasKey(Keys.Re)) Prefs.SetInt(Keys.Re, 0);
        if (!Prefs.HasKey(cashKey)) Prefs.SetInt(cashKey, 0);
        if (!Prefs.HasKey(Keys.Sound)) Prefs.SetInt(Keys.Sound, 0);
        // The first level of every mode is always playable, even if the key was lost.
        foreach (var k in Keys.FirstLevelUnlocks) Prefs.SetInt(k, 1);
        Prefs.Save();
    }

    protected override void OnStart()
    {
        // Sign-in is not awaited: a user who is not signed in yet simply gets no report this visit.
        Achievements.Service(Host)?.SignIn(_ => { });
        IntializeLevelButtons();
        AssignLevelsKeysandIndex();
        if (cashText != null) cashText.Value = Keys.Decimal(Prefs.GetInt(cashKey));
        ChampionCheck();
    }

    public void IntializeLevelButtons()
    {
        if (!buttonHolders[0].IsAlive()) buttonHolders[0] = LevelSelectionUIScreen.ForestModeLevels;
        if (!buttonHolders[1].IsAlive()) buttonHolders[1] = LevelSelectionUIScreen.CoalModeLevels;
        if (!buttonHolders[2].IsAlive()) buttonHolders[2] = LevelSelectionUIScreen.DesertModeLevels;
        for (var i = 0; i < 3; i++)
        {
            var holder = buttonHolders[i];
            if (holder == null) continue;
            for (var j = 0; j < ButtonCounts[i]; j++) levelButtons[ButtonOffsets[i] + j] = holder.Transform.GetChild(j).SceneObject;
        }
    }

    public void AssignLevelsKeysandIndex()
    {
        for (var i = 0; i < levelButtons.Length; i++)
        {
            var k = levelButtons[i]?.GetComponent<KeysAndAchievements>();
            if (k == null) continue;
            k.levelindex = levels[i];
            k.levelkey = primeLevelKeys[i];
        }
    }

    private void ChampionCheck()
    {
        zind = primeLevelKeys.Length > 0 && Prefs.HasKey(Keys.BestTime(primeLevelKeys[^1]));
        // Reported when signed in; the flag is written whatever the answer, so it is made once per install.
        if (zind && !Prefs.HasKey(Achievements.Champion.FlagKey)) Achievements.Report(Host, Achievements.Champion);
    }
}
