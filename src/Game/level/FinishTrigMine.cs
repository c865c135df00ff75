using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The finish of the Coal levels: its own star rules, the whole bonus paid in coins and nothing doubled,
/// the achievements checked before the bonus rows, and a bike that is stopped only when its rear wheel is
/// on the ground (a bike that lands over the line keeps its controls).
/// </summary>
public class FinishTrigMine : Behaviour
{
    /// <summary>The effect played when the bike is stopped on the ground.</summary>
    public const int GroundStopEffect = 6;
    public const float EffectsDelay = 1.8f;

    public SceneObject? _inputManginstance;
    public List<ParticleEffect?> psystems = new();
    public SceneObject? PannelBG;
    public SceneObject? _lvComp;
    public SceneObject? _curLevel;
    public int starsEarned;
    public TimerScript? _tmins;
    public LifeScript? _lmins;
    public SceneObject?[] disablePannel = new SceneObject?[3];
    public int extraStars;
    public float maxAirTimeRecorded;
    public bool finished;
    public float backFlipCount;
    public AchieveMentBonus? _achM;
    public StuntBonus? _stuN;
    public TimeTaken? _timeT;
    public TotalBonus? _totB;
    public LevelCompleteBonus? _lvCompBonus;
    public int cashBonuesEarned;
    public SceneObject? CanvasReference;

    public Sequence? Result { get; private set; }

    protected override void OnFrame()
    {
        FinishLinks.FindCanvas(Scene, ref CanvasReference, disablePannel);
        if (!_inputManginstance.IsAlive()) _inputManginstance = Scene.FindWithTag(FinishLinks.InputManagerTag);
        if (!_lvComp.IsAlive()) _lvComp = Scene.FindWithTag(FinishLinks.PanelTag);
        if (!_curLevel.IsAlive()) _curLevel = Scene.FindWithTag(LevelMarker.Tag);
        if (!_lmins.IsAlive()) _lmins = Scene.FindObjectOfType<LifeScript>();
        if (!_tmins.IsAlive()) _tmins = Scene.FindObjectOfType<TimerScript>();
        if (!_lvCompBonus.IsAlive()) _lvCompBonus = Scene.FindObjectOfType<LevelCompleteBonus>();
        if (!_achM.IsAlive()) _achM = Scene.FindObjectOfType<AchieveMentBonus>();
        if (!_totB.IsAlive()) _totB = Scene.FindObjectOfType<TotalBonus>();
        if (!_timeT.IsAlive()) _timeT = Scene.FindObjectOfType<TimeTaken>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != FinishScript.BikeColliderTag) return;
        // A bike that keeps its controls could ride out and back in; the run is rated and paid once.
        if (finished) return;
        FinishStarSystem(Marker?.LevelNumber ?? 0);
        finished = true;
        FinishFunc();
    }

    public LevelMarker? Marker => _curLevel.IsAlive() ? LevelMarker.Read(_curLevel!.Transform) : LevelMarker.Find(Scene);

    public AccordController? Controller => _inputManginstance.IsAlive() ? _inputManginstance!.GetComponent<AccordController>() : null;

    public void FinishStarSystem(float currentLevel)
    {
        var c = Controller;
        maxAirTimeRecorded = c?.maxAirTIme ?? 0;
        backFlipCount = c?.backfC ?? 0;
        var t = _tmins.IsAlive() ? _tmins!.internalTimer : 0;
        var lives = _lmins.IsAlive() ? _lmins!.lives : 0;
        if (StarRating.Coal(currentLevel, maxAirTimeRecorded, backFlipCount, t, StarRating.FullLives(lives)) is { } r) starsEarned = r;
    }

    public void FinishFunc()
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

        yield return Wait.Seconds(FinishScript.PayoutDelay);

        var lives = _lmins.IsAlive() ? _lmins!.lives : 0;
        var lifeBonus = FinishBonus.LifeBonus(lives);
        cashBonuesEarned = lifeBonus + FinishBonus.StarBonus(starsEarned);
        if (_totB.IsAlive()) _totB!.tmb = cashBonuesEarned;
        Prefs.SetInt(Keys.Coins, Prefs.GetInt(Keys.Coins) + FinishBonus.Payout(wholeBonus: true, cashBonuesEarned, 0));

        yield return Wait.Seconds(FinishScript.PayoutDelay);

        if (_lvCompBonus.IsAlive()) _lvCompBonus!.tmb = lifeBonus;
        if (_achM.IsAlive()) _achM!.tmb = FinishBonus.StarBonus(starsEarned);
        // The mine pays the whole bonus, and its rows say so.
        if (_lvCompBonus.IsAlive()) _lvCompBonus!.coinShare = 1;
        if (_achM.IsAlive()) _achM!.coinShare = 1;
        if (_totB.IsAlive()) _totB!.coinShare = 1;
        foreach (var w in FinishLinks.CountRows(_lvCompBonus, _achM, _totB)) yield return w;
        foreach (var w in FinishLinks.LightStars(_lvComp, first: 0, count: starsEarned)) yield return w;
    }

    public void UnlockNextLevel(float starsEarnedE)
    {
        if (starsEarnedE < 0 || Marker is not { } m) return;
        FinishProgress.UnlockNextLevel(Prefs, m.LevelNumber, m.NextLevelKey);
    }

    public void SaveStats(float starsEarnedE)
    {
        if (Marker is not { } m) return;
        var t = _tmins.IsAlive() ? _tmins!.internalTimer : 0;
        var improvement = FinishProgress.SaveStats(Prefs, m.LevelKey, FinishProgress.CoalWorld(m.Mode), (int)starsEarnedE, t);
        if (improvement > 0) extraStars = improvement;
        WorldUnlocKFunction();
    }

    public void WorldUnlocKFunction() => FinishProgress.UnlockModeByStars(Prefs, Keys.CoalStars, Keys.DesertUnlocked);

    public void Achievements() => Game.Achievements.Check(Host, Game.Achievements.CoalFinish);
}
