using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>
/// Routes pointer presses to the top-most reachable button under the pointer, and control holds (keys, pads,
/// script lines) to the on-screen hold control of the same name. Several pointers may hold controls at once.
/// </summary>
public sealed class InputRouter
{
    public static readonly string[] ControlNames = ["accelerate", "brake", "lean-back", "lean-forward", "jump"];

    private readonly GameHost _host;
    private readonly Dictionary<int, Button?> _pointerTargets = new();
    private readonly Dictionary<string, Button?> _heldControls = new();
    private readonly List<(Button Button, UiRect Rect, int Depth, int Order)> _hits = new();

    internal InputRouter(GameHost host) => _host = host;

    /// <summary>Canvas size in reference pixels that the window currently shows (1280×720 headless).</summary>
    public Vector2 CanvasSize { get; set; } = Canvas.ReferenceSize;

    /// <summary>Raised for every routed event, so a recorder can write a control script.</summary>
    public event Action<string, string>? Routed;

    public bool IsHeld(string control) => _heldControls.TryGetValue(control, out var b) && b != null;

    // ---- pointers ----

    public void PointerDown(int pointerId, Vector2 canvasPos)
    {
        // A pointer that went down twice without coming up (a lost release) lets go of its first control.
        if (_pointerTargets.Remove(pointerId, out var stale) && stale.IsAlive()) stale.Release();
        var target = HitTest(canvasPos);
        _pointerTargets[pointerId] = target;
        if (target != null)
        {
            target.Press();
            return;
        }
        _host.Scenes.Active?.Physics.PointerPick(canvasPos, CanvasSize);
    }

    public void PointerUp(int pointerId, Vector2 canvasPos)
    {
        if (!_pointerTargets.Remove(pointerId, out var target) || target == null) return;
        target.Release();
        if (target.IsAlive() && target.Reachable && HitTest(canvasPos) == target) target.Click();
    }

    /// <summary>Where the pointer is without a press: for hover looks.</summary>
    public void PointerHover(Vector2 canvasPos)
    {
        var scene = _host.Scenes.Active;
        if (scene == null) return;
        var hit = HitTest(canvasPos);
        // The window host calls this every frame, so it walks the components without making a list.
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Button b) b.IsHovered = b == hit && !b.IsDestroyed;
        }
    }

    /// <summary>The top-most reachable button under a point, or null when nothing or a blocking graphic is there.</summary>
    public Button? HitTest(Vector2 canvasPos)
    {
        var scene = _host.Scenes.Active;
        if (scene == null) return null;
        Button? best = null;
        var bestSort = int.MinValue;
        var bestOrder = -1;
        var order = 0;
        foreach (var root in scene.Roots)
        {
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !canvas.IsActiveAndEnabled) continue;
            // Without its pointer input a canvas neither takes nor blocks presses: they reach what lies beneath.
            var pi = root.GetComponent<PointerInput>();
            if (pi == null || !pi.IsActiveAndEnabled) continue;
            Walk(root, canvasPos, canvas.SortOrder, ref order, ref best, ref bestSort, ref bestOrder);
        }
        return best;
    }

    private void Walk(SceneObject o, Vector2 p, int sort, ref int order, ref Button? best, ref int bestSort, ref int bestOrder)
    {
        if (!o.ActiveInHierarchy) return;
        order++;
        if (o.RectTransform is { } rt && o.GetComponent<Canvas>() == null)
        {
            var hitSelf = false;
            var img = o.GetComponent<Image>();
            var txt = o.GetComponent<Text>();
            var btn = o.GetComponent<Button>();
            if ((img != null && img.IsActiveAndEnabled && img.RaycastTarget) || (txt != null && txt.IsActiveAndEnabled && txt.RaycastTarget) || (btn != null && btn.IsActiveAndEnabled))
            {
                hitSelf = rt.GetCanvasRect(CanvasSize).Contains(p);
            }
            if (hitSelf && (sort > bestSort || (sort == bestSort && order > bestOrder)))
            {
                // The graphic hit belongs to the nearest enclosing button; a bare panel blocks what lies beneath.
                var owner = o.GetComponentInParent<Button>();
                best = owner != null && owner.IsActiveAndEnabled && owner.Interactable ? owner : null;
                bestSort = sort;
                bestOrder = order;
            }
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            Walk(o.Transform.GetChild(i).SceneObject, p, sort, ref order, ref best, ref bestSort, ref bestOrder);
        }
    }

    // ---- hold controls ----

    /// <summary>Presses a hold control by name, as its on-screen button would be pressed.</summary>
    public void PressControl(string control)
    {
        Routed?.Invoke("press", control);
        if (IsHeld(control)) return;
        var b = FindControl(control);
        _heldControls[control] = b;
        b?.Press();
    }

    public void ReleaseControl(string control)
    {
        Routed?.Invoke("release", control);
        if (!_heldControls.Remove(control, out var b) || b == null) return;
        if (b.IsAlive()) b.Release();
    }

    /// <summary>
    /// Holds whose on-screen control could not be found when they began (the controls were hidden behind a panel,
    /// or a scene was still loading) press it as soon as it shows: a held key is a held key, whenever the controls
    /// appear. Called once a frame, after the frame's input.
    /// </summary>
    internal void PressPendingHolds()
    {
        foreach (var c in ControlNames)
        {
            if (!_heldControls.TryGetValue(c, out var b) || b.IsAlive()) continue;
            b = FindControl(c);
            if (b == null) continue;
            _heldControls[c] = b;
            b.Press();
        }
    }

    /// <summary>Releases everything held, e.g. when a scene is left.</summary>
    public void ReleaseAll()
    {
        foreach (var c in _heldControls.Keys.ToArray()) ReleaseControl(c);
        _pointerTargets.Clear();
    }

    private Button? FindControl(string control)
    {
        var scene = _host.Scenes.Active;
        if (scene == null) return null;
        foreach (var h in scene.FindObjectsOfType<HoldControl>())
        {
            if (h.Control != control || !h.IsActiveAndEnabled) continue;
            var b = h.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled && b.Interactable) return b;
        }
        return null;
    }

    /// <summary>Clicks the first active, interactable button on an object of that name, as a tap would.</summary>
    public bool ClickByName(string name)
    {
        Routed?.Invoke("click", name);
        var scene = _host.Scenes.Active;
        if (scene == null) return false;
        foreach (var b in scene.FindObjectsOfType<Button>())
        {
            if (b.Name != name || !b.IsActiveAndEnabled || !b.Interactable) continue;
            if (!b.Reachable)
            {
                _host.Debug.Log($"click {name} ignored: its canvas takes no pointer input now");
                return false;
            }
            b.Press();
            b.Release();
            b.Click();
            return true;
        }
        _host.Debug.Log($"click {name} ignored: no active button of that name");
        return false;
    }

    internal void OnSceneChanged()
    {
        // Held keys stay held across a reload, but they now drive the new scene's controls.
        var held = _heldControls.Keys.ToArray();
        _heldControls.Clear();
        _pointerTargets.Clear();
        foreach (var c in held)
        {
            var b = FindControl(c);
            _heldControls[c] = b;
            b?.Press();
        }
    }
}
