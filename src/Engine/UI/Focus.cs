using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>
/// The keyboard and pad focus: one button at a time, among those a player could press now (reachable, on the
/// screen, not covered at its centre). It starts on the screen's main action and moves by direction or in
/// reading order; the mouse's hover moves it too, so both show the same highlight.
/// </summary>
public sealed class UiFocus
{
    private readonly GameHost _host;
    private readonly List<Button> _candidates = new();
    // The buttons focused before, newest last: when a dialog closes, the focus goes back to what opened it.
    private readonly List<Button> _history = new();
    // Long enough that hovering over every button of a full screen does not push out the one that opened it.
    private const int HistoryLength = 32;
    // The focus was put there by the game rather than by the player, so a main action that comes up later takes it.
    private bool _auto;
    private Button? _restore;
    private Button? _under;

    internal UiFocus(GameHost host) => _host = host;

    /// <summary>The focused button, or null when nothing on the screen takes the focus (riding, a transition).</summary>
    public Button? Current { get; private set; }

    /// <summary>Puts the focus on a button, if it can take it.</summary>
    public void Set(Button? b)
    {
        if (b != null && CanFocus(b)) Take(b, auto: false);
    }

    private void Take(Button? b, bool auto)
    {
        var wasAuto = _auto;
        _auto = auto;
        if (b == Current) return;
        // What the game put the focus on while a screen slid in is no place to come back to.
        if (Current != null && !wasAuto)
        {
            _history.Remove(Current);
            _history.Add(Current);
            if (_history.Count > HistoryLength) _history.RemoveAt(0);
        }
        Current = b;
    }

    /// <summary>Whether a player could press the button now: reachable, its centre on the screen and nothing over it there.</summary>
    public bool Pressable(Button b)
    {
        if (!b.IsAlive() || !b.Reachable || b.SceneObject.RectTransform is not { } rt) return false;
        var size = _host.Input.CanvasSize;
        var c = rt.GetCanvasRect(size).Center;
        if (c.X < 0 || c.Y < 0 || c.X > size.X || c.Y > size.Y) return false;
        return _host.Input.HitTest(c) == b;
    }

    public bool CanFocus(Button b) => b.Focusable && b.GetComponent<HoldControl>() == null && Pressable(b);

    /// <summary>
    /// Keeps the focus on something pressable: when it was lost, back to the button focused before it if that can be
    /// pressed again, else to the screen's main action.
    /// </summary>
    internal void Upkeep()
    {
        var valid = Current != null && CanFocus(Current);
        // The newest button focused before that is out of reach now (under a dialog, on a hidden screen): the one
        // that opened what is showing. Buttons focused on the showing screen itself are passed over, so moving
        // about a dialog does not lose the way back.
        if (valid) _under = NewestHidden();
        if (valid && !_auto) return;
        if (!valid && Current != null)
        {
            // The focused button went (its dialog closed): the one that opened the dialog is where the player comes
            // back to once it can be pressed again. A screen that slid in instead has its own main action.
            _restore = _under;
            _under = null;
            Take(null, auto: false);
        }
        if (_restore != null)
        {
            if (!_restore.IsAlive()) _restore = null;
            else if (CanFocus(_restore))
            {
                var back = _restore;
                _restore = null;
                _history.Remove(back);
                Take(back, auto: false);
                return;
            }
        }
        if (valid && Current!.IsDefault) return;
        Gather();
        Button? first = null;
        foreach (var b in _candidates)
        {
            if (b.IsDefault)
            {
                // A new screen's main action; the way back to an older one is no longer wanted.
                _restore = null;
                Take(b, auto: false);
                return;
            }
            first ??= b;
        }
        if (valid) return;
        // Nothing else on the screen now: hold the first thing there is until the main action or the way back shows.
        if (first != null) Take(first, auto: true);
    }

    private Button? NewestHidden()
    {
        for (var i = _history.Count - 1; i >= 0; i--)
        {
            var b = _history[i];
            if (b != Current && b.IsAlive() && !CanFocus(b)) return b;
        }
        return null;
    }

    /// <summary>Moves to the nearest button in a direction (canvas pixels, y down); stays put when there is none.</summary>
    public void Move(Vector2 direction)
    {
        Upkeep();
        if (Current == null) return;
        var from = Centre(Current);
        Gather();
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == Current) continue;
            var v = Centre(b) - from;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            // Straight ahead wins over a nearer one off to the side.
            var score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null) Take(best, auto: false);
    }

    /// <summary>The next (or previous) button in reading order, wrapping around.</summary>
    public void Step(int delta)
    {
        Upkeep();
        if (Current == null) return;
        Gather();
        _candidates.Sort((a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            // Rows of 40 pixels read as one line.
            var row = MathF.Round(ca.Y / 40f).CompareTo(MathF.Round(cb.Y / 40f));
            return row != 0 ? row : ca.X.CompareTo(cb.X);
        });
        var i = _candidates.IndexOf(Current);
        if (i < 0 || _candidates.Count == 0) return;
        Take(_candidates[((i + delta) % _candidates.Count + _candidates.Count) % _candidates.Count], auto: false);
    }

    internal void Clear()
    {
        Current = null;
        _history.Clear();
        _auto = false;
        _restore = null;
        _under = null;
    }

    private Vector2 Centre(Button b) => b.SceneObject.RectTransform!.GetCanvasRect(_host.Input.CanvasSize).Center;

    private void Gather()
    {
        _candidates.Clear();
        var scene = _host.Scenes.Active;
        if (scene == null) return;
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Button b && !b.IsDestroyed && b.Focusable && b.Reachable && CanFocus(b)) _candidates.Add(b);
        }
    }
}
