using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Render;

/// <summary>
/// Pointers (mouse, touch points) into the engine's routing, and what they did into the recording:
/// a press on a hold control records as that control's press and release, a tap that fires a button
/// as a click of the button's object name.
/// </summary>
public sealed class PointerFeed
{
    private readonly GameHost _host;
    private readonly Dictionary<int, Button?> _down = new();
    private readonly Dictionary<int, Vector2> _at = new();
    private readonly List<int> _waiting = new();

    public PointerFeed(GameHost host) => _host = host;

    /// <summary>Receives (verb, name) for the recording; null when not recording.</summary>
    public Action<string, string>? Record { get; set; }

    public void Down(int id, Vector2 canvasPos)
    {
        if (_down.ContainsKey(id)) return;
        var target = _host.Input.HitTest(canvasPos);
        _down[id] = target;
        _at[id] = canvasPos;
        var control = ControlOf(target);
        if (control != null) Record?.Invoke("press", control);
        _host.Input.PointerDown(id, canvasPos);
    }

    public void Up(int id, Vector2 canvasPos)
    {
        if (!_down.Remove(id, out var target)) return;
        _at.Remove(id);
        var control = ControlOf(target);
        // The router clicks when the release lands on the same reachable button it pressed.
        var clicks = target != null && target.IsAlive() && target.Reachable && _host.Input.HitTest(canvasPos) == target;
        if (control != null) Record?.Invoke("release", control);
        else if (clicks) Record?.Invoke("click", target!.Name);
        _host.Input.PointerUp(id, canvasPos);
    }

    public bool IsDown(int id) => _down.ContainsKey(id);

    /// <summary>Where a held pointer is now.</summary>
    public void Move(int id, Vector2 canvasPos)
    {
        if (_down.ContainsKey(id)) _at[id] = canvasPos;
    }

    /// <summary>
    /// A finger or the mouse held where a hold control was hidden (behind the goals panel, a retry) presses it
    /// once it shows, as a held key does.
    /// </summary>
    public void PressHiddenHolds()
    {
        _waiting.Clear();
        foreach (var (id, target) in _down)
        {
            if (target == null) _waiting.Add(id);
        }
        foreach (var id in _waiting)
        {
            var pos = _at[id];
            var hit = _host.Input.HitTest(pos);
            var control = ControlOf(hit);
            if (control == null) continue;
            _down[id] = hit;
            Record?.Invoke("press", control);
            // A second down of the same pointer lets go of nothing (it held nothing) and presses what is there now.
            _host.Input.PointerDown(id, pos);
        }
    }

    public IEnumerable<int> DownIds => _down.Keys;

    /// <summary>A scene switch drops the router's pointers; forget ours too so the next press starts fresh.</summary>
    public void Forget()
    {
        _down.Clear();
        _at.Clear();
    }

    private static string? ControlOf(Button? b)
    {
        if (b == null) return null;
        var h = b.GetComponent<HoldControl>();
        return h != null && h.IsActiveAndEnabled && h.Control.Length > 0 ? h.Control : null;
    }
}
