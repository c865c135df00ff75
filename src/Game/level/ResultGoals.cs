using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The level's star goals beside the result's stars, in the goals panel's words: once the finish has rated the run,
/// the goals it met light up and the others stay dim.
/// </summary>
public sealed class ResultGoals : Behaviour
{
    public Image?[] stars = [];
    public Text?[] lines = [];
    public Color lit = Color.White;
    public Color dim = Color.White;
    public Color litText = Color.White;
    public Color dimText = Color.White;
    private bool _done;

    protected override void OnLateFrame()
    {
        if (_done) return;
        var (finished, level, A, F, T, L, count) = Rating();
        if (!finished) return;
        _done = true;
        var met = StarGoals.Met(level, A, F, T, L, count);
        for (var i = 0; i < met.Length; i++)
        {
            if (i < stars.Length && stars[i] is { } s) s.Color = met[i] ? lit : dim;
            if (i < lines.Length && lines[i] is { } t) t.Color = met[i] ? litText : dimText;
        }
    }

    private (bool, int, float, float, float, bool, int) Rating()
    {
        // The finish puts the riding interface away, clock and lives counter with it, before this reads them.
        var t = Scene.FindObjectOfType<TimerScript>(includeInactive: true)?.internalTimer ?? 0;
        var lives = Scene.FindObjectOfType<LifeScript>(includeInactive: true)?.lives ?? 0;
        var level = (int)(LevelMarker.Find(Scene)?.LevelNumber ?? 0);
        if (Scene.FindObjectOfType<FinishBase>() is { finished: true } f)
            return (true, level, f.maxAirTimeRecorded, f.backFlipCount, t, StarRating.FullLives(lives), f.starsEarned);
        return (false, 0, 0, 0, 0, false, 0);
    }
}
