using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The finish of the Coal levels: its own star rules, the whole bonus paid in coins and nothing doubled,
/// the achievements checked before the bonus rows, and a bike that is stopped only when its rear wheel is
/// on the ground (a bike that lands over the line keeps its controls).
/// </summary>
public class FinishTrigMine : FinishBase
{
    /// <summary>The effect played when the bike is stopped on the ground.</summary>
    public const int GroundStopEffect = 6;
    public const float EffectsDelay = 1.8f;

    public List<ParticleEffect?> psystems = new();

    protected override void OnFrame()
    {
        FindLinks();
        if (!_timeT.IsAlive()) _timeT = Scene.FindObjectOfType<TimeTaken>();
    }

    protected override void Rate(float currentLevel, float runTime, bool fullLives)
    {
        if (StarRating.Coal(currentLevel, maxAirTimeRecorded, backFlipCount, runTime, fullLives) is { } r) starsEarned = r;
    }

    public override void FinishFunc()
    {
        if (_tmins.IsAlive()) _tmins!.timeDisplaying = false;

        var c = Controller;
        var rear = c?._colDetobjone;
        if (c != null && rear.IsAlive() && rear!.Groundedvar)
        {
            FinishLinks.StopSmoke(c);
            c.Enabled = false;
            if (GroundStopEffect < psystems.Count) psystems[GroundStopEffect]?.Play();
        }
        Invoke(nameof(FinishEffects), EffectsDelay);
        FinishLinks.StopSmoke(c);

        FinishLinks.OpenPanel(PannelBG, _lvComp);
        Result = StartSequence(ResultSequence());
        foreach (var p in disablePannel) if (p.IsAlive()) p!.SetActive(false);
    }

    public void FinishEffects()
    {
        foreach (var p in psystems) p?.Play();
    }

    private IEnumerator<Wait> ResultSequence()
    {
        if (Marker is { } m && m.LevelNumber != FinishProgress.LastLevel)
        {
            Debug.Log(Keys.Decimal((int)m.NextLevelKey));
            UnlockNextLevel(starsEarned);
        }
        SaveStats(starsEarned);
        // Before the payout: the coin achievements see the balance without this finish's coins.
        Achievements();

        yield return Wait.Seconds(PayoutDelay);

        var lives = _lmins.IsAlive() ? _lmins!.lives : 0;
        var lifeBonus = FinishBonus.LifeBonus(lives);
        cashBonuesEarned = lifeBonus + FinishBonus.StarBonus(starsEarned);
        if (_totB.IsAlive()) _totB!.tmb = cashBonuesEarned;
        Prefs.SetInt(Keys.Coins, Prefs.GetInt(Keys.Coins) + FinishBonus.Payout(wholeBonus: true, cashBonuesEarned, 0));

        yield return Wait.Seconds(PayoutDelay);

        if (_lvCompBonus.IsAlive()) _lvCompBonus!.tmb = lifeBonus;
        if (_achM.IsAlive()) _achM!.tmb = FinishBonus.StarBonus(starsEarned);
        // The mine pays the whole bonus, and its rows say so.
        if (_lvCompBonus.IsAlive()) _lvCompBonus!.coinShare = 1;
        if (_achM.IsAlive()) _achM!.coinShare = 1;
        if (_totB.IsAlive()) _totB!.coinShare = 1;
        foreach (var w in FinishLinks.CountRows(_lvCompBonus, _achM, _totB)) yield return w;
        foreach (var w in FinishLinks.LightStars(_lvComp, first: 0, count: starsEarned)) yield return w;
    }

    protected override string? WorldKey(int mode) => FinishProgress.CoalWorld(mode);

    public override void WorldUnlocKFunction() => FinishProgress.UnlockModeByStars(Prefs, Keys.CoalStars, Keys.DesertUnlocked);

    public override void Achievements() => Game.Achievements.Check(Host, Game.Achievements.CoalFinish);
}
