using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// What the Forest and Desert finish and the Coal finish have in common: the scene links they look up, the
/// bike's crossing that rates the run once, and the progress step that unlocks the next level and keeps the
/// world's stars. Each world rates, pays and opens its panel its own way.
/// </summary>
public abstract class FinishBase : Behaviour
{
    public const string BikeColliderTag = "MotorcycleM";
    public const float PayoutDelay = 0.95f;
    public const float StarDelay = 0.45f;

    public SceneObject? _inputManginstance;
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

    /// <summary>The result sequence while it runs (or after it ended).</summary>
    public Sequence? Result { get; protected set; }

    public LevelMarker? Marker => _curLevel.IsAlive() ? LevelMarker.Read(_curLevel!.Transform) : LevelMarker.Find(Scene);

    public AccordController? Controller => _inputManginstance.IsAlive() ? _inputManginstance!.GetComponent<AccordController>() : null;

    /// <summary>Looks up, every frame until found, the canvas, the controls, the panel, the level marker, the clock, the lives and the bonus rows.</summary>
    protected void FindLinks()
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
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != BikeColliderTag) return;
        // One finish per run: a bike that rolls out and back in (the mine's keeps its controls on landing over
        // the line) must not be rated and paid again.
        if (finished) return;
        FinishStarSystem(Marker?.LevelNumber ?? 0);
        finished = true;
        FinishFunc();
    }

    /// <summary>Reads the run's longest air time, forward flips, clock and lives, and rates it by the world's rules.</summary>
    public void FinishStarSystem(float currentLevel)
    {
        var c = Controller;
        maxAirTimeRecorded = c?.maxAirTIme ?? 0;
        backFlipCount = c?.backfC ?? 0;
        var t = _tmins.IsAlive() ? _tmins!.internalTimer : 0;
        var lives = _lmins.IsAlive() ? _lmins!.lives : 0;
        Rate(currentLevel, t, StarRating.FullLives(lives));
    }

    /// <summary>Sets <see cref="starsEarned"/> from the world's star rules, if the level has one.</summary>
    protected abstract void Rate(float currentLevel, float runTime, bool fullLives);

    /// <summary>Stops the bike and the clock, opens the panel and starts the result sequence.</summary>
    public abstract void FinishFunc();

    public void UnlockNextLevel(float starsEarnedE)
    {
        if (starsEarnedE < 0 || Marker is not { } m) return;
        FinishProgress.UnlockNextLevel(Prefs, m.LevelNumber, m.NextLevelKey);
    }

    public void SaveStats(float starsEarnedE)
    {
        if (Marker is not { } m) return;
        var t = _tmins.IsAlive() ? _tmins!.internalTimer : 0;
        var improvement = FinishProgress.SaveStats(Prefs, m.LevelKey, WorldKey(m.Mode), (int)starsEarnedE, t);
        if (improvement > 0) extraStars = improvement;
        WorldUnlocKFunction();
    }

    /// <summary>The key of the world total this finish keeps, by the marker's mode.</summary>
    protected abstract string? WorldKey(int mode);

    /// <summary>Unlocks the next world once this one has enough stars.</summary>
    public abstract void WorldUnlocKFunction();

    public abstract void Achievements();
}
