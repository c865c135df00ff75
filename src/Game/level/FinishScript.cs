using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The finish line of the Forest and Desert levels: rates the run, stops the bike and the clock, opens the
/// level-complete panel, stores the progress, pays half of the bonus (the other half after the doubled
/// reward), counts the result rows up, lights the stars one by one and checks the achievements.
/// </summary>
public class FinishScript : FinishBase
{
    public const string PanelParamName = FinishLinks.PanelParam;

    public int streak;
    public List<ParticleEffect?> psystemsEnd = new();
    public bool flag;
    public bool _once;

    protected override void OnStart()
    {
        _once = false;
        if (!Prefs.HasKey(Keys.Streak)) Prefs.SetInt(Keys.Streak, 0);
        if (!_curLevel.IsAlive()) _curLevel = Scene.FindWithTag(LevelMarker.Tag);
        var marker = Marker;
        Debug.Log(Keys.Decimal(marker?.Mode ?? 0));
    }

    protected override void OnFrame()
    {
        FindLinks();

        // The total row moved a doubled reward to 2: pay its second half, once.
        if (Prefs.GetInt(Keys.DoubleCoins) == 2 && _totB.IsAlive())
        {
            Prefs.SetInt(Keys.Coins, Prefs.GetInt(Keys.Coins) + FinishBonus.Half(_totB!.tmb));
            Prefs.SetInt(Keys.DoubleCoins, 3);
        }
    }

    protected override void Rate(float currentLevel, float runTime, bool fullLives)
    {
        var rating = StarRating.ForestDesert(currentLevel, maxAirTimeRecorded, backFlipCount, runTime, fullLives);
        if (rating is not { } r) return;
        starsEarned = r;
        if (currentLevel != 2f) Prefs.SetInt(Keys.StarGet, Prefs.GetInt(Keys.StarGet) + r);
    }

    public override void FinishFunc()
    {
        Prefs.SetInt(Keys.Streak, Prefs.GetInt(Keys.Streak) + 1);
        Prefs.Save();

        var c = Controller;
        if (c != null)
        {
            c.Enabled = false;
            if (c.rearWheel.IsAlive()) c.rearWheel!.AngularVelocity = Vector3.Zero;
            if (c.frontWheel.IsAlive()) c.frontWheel!.AngularVelocity = Vector3.Zero;
        }
        if (_tmins.IsAlive()) _tmins!.timeDisplaying = false;

        foreach (var p in psystemsEnd) p?.Play();
        FinishLinks.StopSmoke(c);

        FinishLinks.OpenPanel(PannelBG, _lvComp);
        Result = StartSequence(ResultSequence());
        foreach (var p in disablePannel) if (p.IsAlive()) p!.SetActive(false);
    }

    private IEnumerator<Wait> ResultSequence()
    {
        var marker = Marker;
        if (marker is { } m && m.LevelNumber != FinishProgress.LastLevel) UnlockNextLevel(starsEarned);
        SaveStats(starsEarned);

        var lives = _lmins.IsAlive() ? _lmins!.lives : 0;
        var lifeBonus = FinishBonus.LifeBonus(lives);
        cashBonuesEarned = lifeBonus + FinishBonus.StarBonus(starsEarned);

        yield return Wait.Seconds(PayoutDelay);

        var starBonus = FinishBonus.StarBonus(starsEarned);
        if (_lvCompBonus.IsAlive()) _lvCompBonus!.tmb = lifeBonus;
        if (_achM.IsAlive()) _achM!.tmb = starBonus;
        float total = lifeBonus + starBonus;
        if (_totB.IsAlive()) _totB!.tmb = total;
        var pay = FinishBonus.Payout(wholeBonus: false, total, Prefs.GetInt(Keys.DoubleCoins));
        if (pay != 0) Prefs.SetInt(Keys.Coins, Prefs.GetInt(Keys.Coins) + pay);

        foreach (var w in FinishLinks.CountRows(_lvCompBonus, _achM, _totB)) yield return w;
        foreach (var w in FinishLinks.LightStars(_lvComp, first: 1, count: starsEarned)) yield return w;

        Achievements();
    }

    protected override string? WorldKey(int mode) => FinishProgress.ForestDesertWorld(mode);

    public override void WorldUnlocKFunction() => FinishProgress.UnlockModeByStars(Prefs, Keys.ForestStars, Keys.CoalUnlocked);

    public override void Achievements() => Game.Achievements.Check(Host, Game.Achievements.ForestDesertFinish);
}

/// <summary>What both finishes share: the scene links they look up and the panel steps they play.</summary>
public static class FinishLinks
{
    public const string InputManagerTag = SceneNames.InputManager;
    public const string PanelTag = SceneNames.LevelCompletePanel;
    public const string CanvasTag = SceneNames.Canvas;
    public const string PanelParam = "lvComp";
    public const string RowParam = "starTrig";

    /// <summary>The canvas by tag, and its first three children (the riding interface) once it is there.</summary>
    public static void FindCanvas(Scene scene, ref SceneObject? canvas, SceneObject?[] disablePannel)
    {
        if (!canvas.IsAlive()) canvas = scene.FindWithTag(CanvasTag);
        if (disablePannel.Length == 0 || disablePannel[0].IsAlive() || !canvas.IsAlive()) return;
        var t = canvas!.Transform;
        for (var i = 0; i < disablePannel.Length && i < t.ChildCount; i++) disablePannel[i] = t.GetChild(i).SceneObject;
    }

    public static void StopSmoke(AccordController? c)
    {
        if (c == null) return;
        if (c.tyreBurnoutSmokeFront.IsAlive() && c.tyreBurnoutSmokeFront!.IsPlaying) c.tyreBurnoutSmokeFront.Stop();
        if (c.tyreBurnoutSmokeRear.IsAlive() && c.tyreBurnoutSmokeRear!.IsPlaying) c.tyreBurnoutSmokeRear.Stop();
    }

    public static void OpenPanel(SceneObject? background, SceneObject? panel)
    {
        if (background.IsAlive()) background!.SetActive(true);
        if (panel.IsAlive()) panel!.GetComponent<Animator>()?.SetBool(PanelParam, true);
    }

    public static void Trigger(Component? row) => row?.SceneObject.GetComponent<Animator>()?.SetBool(RowParam, true);

    /// <summary>
    /// The life, star and total rows in turn: each is switched on and finished counting before the next.
    /// A row that reached its target stops counting, so "reached" is the test (a row that sat exactly on
    /// its target would otherwise hold the panel for ever).
    /// </summary>
    public static IEnumerable<Wait> CountRows(LevelCompleteBonus? life, AchieveMentBonus? stars, TotalBonus? total)
    {
        if (life.IsAlive())
        {
            life!.isActive = true;
            Trigger(life);
            yield return Wait.Until(() => !life.IsAlive() || life.counter >= life.tmb);
        }
        if (stars.IsAlive())
        {
            stars!.isActive = true;
            Trigger(stars);
            yield return Wait.Until(() => !stars.IsAlive() || stars.counter >= stars.tmb);
        }
        if (total.IsAlive())
        {
            total!.isActiveA = true;
            Trigger(total);
            yield return Wait.Until(() => !total.IsAlive() || total.counter >= total.tmb);
        }
    }

    /// <summary>The star slots of the panel (child 0 of child 0), lit one by one from slot <paramref name="first"/>.</summary>
    public static IEnumerable<Wait> LightStars(SceneObject? panel, int first, int count)
    {
        for (var i = first; i < first + count; i++)
        {
            var slot = StarSlot(panel, i);
            if (slot != null && slot.ChildCount > 0)
            {
                var lit = slot.GetChild(0).SceneObject;
                lit.SetActive(true);
                (lit.GetComponent<Animator>() ?? slot.SceneObject.GetComponent<Animator>())?.SetBool(RowParam, true);
            }
            yield return Wait.Seconds(FinishBase.StarDelay);
        }
    }

    public static Transform? StarSlot(SceneObject? panel, int index)
    {
        if (!panel.IsAlive()) return null;
        var t = panel!.Transform;
        if (t.ChildCount == 0) return null;
        t = t.GetChild(0);
        if (t.ChildCount == 0) return null;
        t = t.GetChild(0);
        return index < t.ChildCount ? t.GetChild(index) : null;
    }
}

/// <summary>
/// The level-complete panel's own part: when its opening animation has played, the time and stunt rows start
/// counting (the finish itself drives the life, star and total rows).
/// </summary>
public class ResultPanel : Behaviour
{
    public TimeTaken? timeRow;
    public StuntBonus? stuntRow;

    public void OpenRows()
    {
        if (timeRow.IsAlive())
        {
            if (!timeRow!._tmins.IsAlive()) timeRow._tmins = Scene.FindObjectOfType<TimerScript>();
            timeRow.isActive = true;
            FinishLinks.Trigger(timeRow);
        }
        if (stuntRow.IsAlive())
        {
            if (Scene.FindObjectOfType<AccordController>() is { } c)
            {
                stuntRow!.flips = c.backfC;
                stuntRow.airTime = c.maxAirTIme;
            }
            stuntRow!.isActive = true;
            FinishLinks.Trigger(stuntRow);
        }
    }
}
