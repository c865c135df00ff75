using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The on-screen list of the eleven achievements, shown over whatever scene is running when the achievement
/// service is asked for its screen. Each row shows its trophy lit once the achievement was reported.
/// </summary>
public sealed class AchievementsList : Behaviour
{
    public static AchievementsList? s_instance;

    /// <summary>The overlay's root (canvas); shown and hidden as a whole.</summary>
    public Canvas? canvas;
    public PointerInput? pointer;
    /// <summary>One row per entry of <see cref="Achievements.EasiestFirst"/>, in that order.</summary>
    public AchievementRow[] rows = [];
    public Text? summary;
    private LocalAchievementService? _local;

    public bool IsShown => canvas != null && canvas.Enabled;

    protected override void OnCreate()
    {
        if (s_instance == null || !s_instance.IsAlive() || s_instance.Host != Host) s_instance = this;
    }

    protected override void OnEnable()
    {
        // The local service only announces that its list was asked for; this overlay is that list.
        _local = Services.Achievements as LocalAchievementService;
        if (_local == null) return;
        _local.ListShown += Show;
        foreach (var a in Achievements.All) _local.Define(Achievements.IdOf(Host, a), a.Title);
    }

    protected override void OnDisable()
    {
        if (_local != null) _local.ListShown -= Show;
        _local = null;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Unlocked as the service holds it: reported complete and taken.</summary>
    public bool IsUnlocked(Achievement a)
    {
        var id = Achievements.IdOf(Host, a);
        foreach (var info in Services.Achievements.Achievements)
        {
            if (info.Id == id) return info.Unlocked;
        }
        return false;
    }

    /// <summary>Shows the list of the running scene; false when the scene has none.</summary>
    public static bool Open(GameHost host)
    {
        var list = s_instance != null && s_instance.IsAlive() && s_instance.Host == host ? s_instance : host.ActiveScene?.FindObjectOfType<AchievementsList>();
        if (list == null) return false;
        list.Show();
        return true;
    }

    public void Show()
    {
        Refresh();
        if (canvas != null) canvas.Enabled = true;
        if (pointer != null) pointer.Enabled = true;
    }

    public void Hide()
    {
        if (canvas != null) canvas.Enabled = false;
        if (pointer != null) pointer.Enabled = false;
    }

    public void Refresh()
    {
        var unlocked = 0;
        for (var i = 0; i < rows.Length && i < Achievements.EasiestFirst.Length; i++)
        {
            var a = Achievements.EasiestFirst[i];
            var on = IsUnlocked(a);
            rows[i].Set(on);
            if (on) unlocked++;
        }
        if (summary != null) summary.Value = Keys.Decimal(unlocked) + " / " + Keys.Decimal(Achievements.All.Length) + " unlocked";
    }
}

/// <summary>One row of the achievements list: a lit trophy and a state label once unlocked.</summary>
public sealed class AchievementRow : Behaviour
{
    public SceneObject? litIcon;
    public SceneObject? lockIcon;
    public Text? state;
    public Image? background;
    public Color lockedColor = new(0.17f, 0.23f, 0.29f, 0.95f);
    public Color unlockedColor = new(0.22f, 0.40f, 0.25f, 0.95f);

    public bool Unlocked { get; private set; }

    public void Set(bool unlocked)
    {
        Unlocked = unlocked;
        litIcon?.SetActive(unlocked);
        lockIcon?.SetActive(!unlocked);
        if (state != null) state.Value = unlocked ? "UNLOCKED" : "LOCKED";
        if (background != null) background.Color = unlocked ? unlockedColor : lockedColor;
    }
}
