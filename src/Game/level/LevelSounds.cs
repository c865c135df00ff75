using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The level's own sounds, heard from one source whatever their object does next (a checkpoint switches itself
/// off when passed, a mine once it has gone off): the checkpoint chime, a mine's blast, the finish fanfare and
/// the coins ticking as the result rows count up.
/// </summary>
public class LevelSounds : Behaviour
{
    public AudioSource? source;
    public AudioClip? checkpointClip;
    public AudioClip? explosionClip;
    public AudioClip? fanfareClip;
    public AudioClip? coinTickClip;
    /// <summary>Seconds between coin ticks while a row counts up.</summary>
    public float tickInterval = 0.07f;

    private LevelTwoManager? _manager;
    private int _checkpoint = -1;
    private readonly List<BoxCollider> _mines = new();
    private readonly List<bool> _armed = new();
    private Animator? _panel;
    private bool _panelOpen;
    private readonly List<Func<float>> _rows = new();
    private readonly List<float> _rowValues = new();
    private float _sinceTick;

    protected override void OnStart()
    {
        if (!source.IsAlive()) source = GetComponent<AudioSource>();
        foreach (var mine in Scene.FindObjectsOfType<Explosion>(includeInactive: true))
        {
            if (mine.GetComponent<BoxCollider>() is not { } box) continue;
            _mines.Add(box);
            _armed.Add(box.Enabled && box.SceneObject.ActiveInHierarchy);
        }
        AddRow(Scene.FindObjectOfType<StuntBonus>(includeInactive: true), r => r.counter);
        AddRow(Scene.FindObjectOfType<LevelCompleteBonus>(includeInactive: true), r => r.counter);
        AddRow(Scene.FindObjectOfType<AchieveMentBonus>(includeInactive: true), r => r.counter);
        AddRow(Scene.FindObjectOfType<TotalBonus>(includeInactive: true), r => r.counter);
    }

    private void AddRow<T>(T? row, Func<T, float> counter) where T : Behaviour
    {
        if (row == null) return;
        _rows.Add(() => row.IsAlive() ? counter(row) : 0f);
        _rowValues.Add(0f);
    }

    protected override void OnFrame()
    {
        if (!_manager.IsAlive()) _manager = Scene.FindObjectOfType<LevelTwoManager>();
        if (_manager != null)
        {
            if (_manager.currentCheckpointindex > _checkpoint) Play(checkpointClip, 0.6f);
            _checkpoint = _manager.currentCheckpointindex;
        }

        for (var i = 0; i < _mines.Count; i++)
        {
            var box = _mines[i];
            var armed = box.IsAlive() && box.Enabled && box.SceneObject.ActiveInHierarchy;
            // A restart arms the mines again; only an armed mine that goes quiet has gone off.
            if (_armed[i] && !armed && box.IsAlive() && box.SceneObject.ActiveInHierarchy) Play(explosionClip, 0.8f);
            _armed[i] = armed;
        }

        if (!_panel.IsAlive()) _panel = Scene.FindWithTag(FinishLinks.PanelTag)?.GetComponent<Animator>();
        var open = _panel != null && _panel.GetBool(FinishLinks.PanelParam);
        if (open && !_panelOpen) Play(fanfareClip, 0.7f);
        _panelOpen = open;

        // The rows count up with game time; the ticks are spaced in real time so that they never run together.
        _sinceTick += Time.UnscaledDelta;
        var counting = false;
        for (var i = 0; i < _rows.Count; i++)
        {
            var v = _rows[i]();
            if (v > _rowValues[i]) counting = true;
            _rowValues[i] = v;
        }
        if (counting && _sinceTick >= tickInterval)
        {
            _sinceTick = 0f;
            Play(coinTickClip, 0.4f);
        }
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip == null || !source.IsAlive()) return;
        source!.Volume = volume;
        source.PlayOneShot(clip);
    }
}
