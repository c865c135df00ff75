using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>
/// Routes pointer presses to the top-most reachable button under the pointer, and control holds (keys, pads,
/// script lines) to the on-screen hold control of the same name. Several pointers may hold controls at once.
/// </summary>
public sealed class InputRouter
{
    /// <summary>The hold controls the game registered (<see cref="InputActions.RegisterHold"/>), by name.</summary>
    public static IReadOnlyList<string> ControlNames => InputActions.HoldNames;

    /// <summary>The pointer id of presses made for a key, a pad button or a script line: one place on the screen, like a mouse.</summary>
    public const int SyntheticPointer = -1;

    private readonly GameHost _host;
    private readonly Dictionary<int, Button?> _pointerTargets = new();
    private readonly Dictionary<string, Button?> _heldControls = new();

    internal InputRouter(GameHost host)
    {
        _host = host;
        Focus = new UiFocus(host);
    }

    /// <summary>The keys and pad buttons of every action.</summary>
    public Bindings Bindings { get; } = new();

    /// <summary>The keyboard and pad focus of the UI.</summary>
    public UiFocus Focus { get; }

    /// <summary>
    /// On the desktop the on-screen hold controls keep out of the way while the player rides with keys or a pad; the
    /// first press on the lower half of the screen brings them out. Off (the default), they always show.
    /// </summary>
    public bool HideTouchControlsUntilTouched
    {
        get => _hideTouch;
        set
        {
            _hideTouch = value;
            TouchControlsShown = !value;
        }
    }

    /// <summary>Whether the on-screen hold controls are drawn now.</summary>
    public bool TouchControlsShown { get; private set; } = true;

    private bool _hideTouch;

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
        if (_hideTouch && pointerId != SyntheticPointer && canvasPos.Y > CanvasSize.Y * 0.5f) TouchControlsShown = true;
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
        if (!target.IsAlive() || !target.Reachable || HitTest(canvasPos) != target) return;
        // A touch has no hover: the button pressed takes the focus, so a dialog it opens hands the focus back to it.
        Focus.Set(target);
        target.Click();
    }

    /// <summary>Where the pointer is without a press: for hover looks.</summary>
    public void PointerHover(Vector2 canvasPos)
    {
        var scene = _host.Scenes.Active;
        if (scene == null) return;
        var hit = HitTest(canvasPos);
        if (hit != null) Focus.Set(hit);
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
        var names = ControlNames;
        for (var i = 0; i < names.Count; i++)
        {
            var c = names[i];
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
        // Walked in place: a script presses and releases hundreds of times a ride.
        foreach (var c in scene.ComponentsOfType<HoldControl>())
        {
            if (c is not HoldControl h || c.IsDestroyed || c.SceneObject.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            if (h.Control != control || !h.IsActiveAndEnabled) continue;
            var b = h.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled && b.Interactable) return b;
        }
        return null;
    }

    /// <summary>
    /// Clicks the first active, interactable button on an object of that name exactly as a mouse press and release at
    /// its centre would: a dialog or panel over it takes the press instead, and the button is not pressed.
    /// </summary>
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
            var hit = TapAt(b);
            if (hit == b) return true;
            _host.Debug.Log($"click {name} ignored: {(hit != null ? hit.Name : "a panel")} covers it");
            return false;
        }
        _host.Debug.Log($"click {name} ignored: no active button of that name");
        return false;
    }

    /// <summary>A press and release at the button's centre; returns the button that took it.</summary>
    private Button? TapAt(Button b)
    {
        var c = b.SceneObject.RectTransform is { } rt ? rt.GetCanvasRect(CanvasSize).Center : Vector2.Zero;
        var hit = HitTest(c);
        PointerDown(SyntheticPointer, c);
        PointerUp(SyntheticPointer, c);
        return hit;
    }

    // ---- keys and pads ----

    private bool[] _actionDown = new bool[InputActions.All.Count];
    private float[] _heldFor = new float[InputActions.All.Count];
    private bool[] _heldIntoPanel = new bool[InputActions.All.Count];
    private readonly List<string> _releaseNextFrame = new();
    private const float RepeatDelay = 0.45f;
    private const float RepeatEvery = 0.12f;

    /// <summary>
    /// One frame of keys and pads through the bindings: hold controls are held while any of their keys is, the menu
    /// moves the focus, press clicks it, back and pause press the button that answers them.
    /// </summary>
    public void Poll(IInputDevices devices)
    {
        foreach (var c in _releaseNextFrame) ReleaseControl(c);
        _releaseNextFrame.Clear();
        var all = InputActions.All;
        if (_actionDown.Length < all.Count) FitActions(all.Count);
        if (Capture != null || _settle)
        {
            PollCapture(devices, all);
            return;
        }
        var dt = _host.Time.UnscaledDelta;
        Span<bool> pressed = stackalloc bool[all.Count];
        for (var ai = 0; ai < all.Count; ai++)
        {
            var a = all[ai];
            var i = a.Index;
            var down = false;
            var tapped = false;
            var list = Bindings.Of(a);
            for (var k = 0; k < list.Count; k++)
            {
                down |= devices.IsDown(list[k]);
                tapped |= devices.WasPressed(list[k]);
            }
            var repeat = false;
            if (down && _actionDown[i])
            {
                var before = _heldFor[i];
                _heldFor[i] += dt;
                repeat = before >= RepeatDelay ? (int)((before - RepeatDelay) / RepeatEvery) != (int)((_heldFor[i] - RepeatDelay) / RepeatEvery) : _heldFor[i] >= RepeatDelay;
            }
            else
            {
                _heldFor[i] = 0;
            }
            pressed[i] = (down && !_actionDown[i]) || (tapped && !down) || repeat;
            // A key already held when a panel came up (gas held into a crash) is riding, not choosing: it moves
            // nothing there until it is let go.
            if (!down) _heldIntoPanel[i] = false;
            if (_heldIntoPanel[i]) pressed[i] = false;
            var wasDown = _actionDown[i];
            _actionDown[i] = down;
            if (!a.IsHold) continue;
            // Riding first: a key that also presses a panel's button (Space on GO!) does not act on the controls it shows.
            var name = a.Name();
            if (down && !wasDown)
            {
                if (_hideTouch) TouchControlsShown = false;
                PressControl(name);
            }
            else if (!down && wasDown) ReleaseControl(name);
            else if (tapped && !down && !wasDown)
            {
                // A tap shorter than a frame still holds the control for one frame.
                if (_hideTouch) TouchControlsShown = false;
                PressControl(name);
                _releaseNextFrame.Add(name);
            }
        }
        var hadFocus = Focus.Current != null;
        Focus.Upkeep();
        if (!hadFocus && Focus.Current != null)
        {
            for (var ai = 0; ai < all.Count; ai++)
            {
                var a = all[ai];
                if (!a.IsHold && _actionDown[a.Index])
                {
                    _heldIntoPanel[a.Index] = true;
                    pressed[a.Index] = false;
                }
            }
        }
        if (pressed[InputAction.Up.Index]) Focus.Move(new Vector2(0, -1));
        if (pressed[InputAction.Down.Index]) Focus.Move(new Vector2(0, 1));
        if (pressed[InputAction.Left.Index]) Focus.Move(new Vector2(-1, 0));
        if (pressed[InputAction.Right.Index]) Focus.Move(new Vector2(1, 0));
        if (pressed[InputAction.Next.Index]) Focus.Step(devices.ShiftHeld ? -1 : 1);
        if (pressed[InputAction.Press.Index] && Focus.Current is { } f && Focus.CanFocus(f)) Press(f);
        else if (pressed[InputAction.Back.Index]) Back(pauseOnly: false);
        else if (pressed[InputAction.Pause.Index]) Back(pauseOnly: true);
    }

    // Controls registered after this router was made get their places at the next poll.
    private void FitActions(int count)
    {
        Array.Resize(ref _actionDown, count);
        Array.Resize(ref _heldFor, count);
        Array.Resize(ref _heldIntoPanel, count);
    }

    /// <summary>
    /// While set, the next key or pad button pressed goes here instead of acting: the options screen's rebinding.
    /// Escape cancels (null). Nothing else reacts to keys or pads meanwhile.
    /// </summary>
    public Action<Binding?>? Capture { get; set; }

    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    private static readonly PadButton[] AllPad = Enum.GetValues<PadButton>();
    private bool _settle;

    private void PollCapture(IInputDevices devices, IReadOnlyList<InputAction> all)
    {
        if (_settle)
        {
            // The frame after a capture: what is held now (the key just bound) counts as already down, so it does
            // not act until it is pressed again.
            _settle = false;
            foreach (var a in all)
            {
                var down = false;
                foreach (var b in Bindings.Of(a)) down |= devices.IsDown(b);
                _actionDown[a.Index] = down;
            }
            return;
        }
        Binding? got = null;
        var cancelled = false;
        foreach (var k in AllKeys)
        {
            if (!devices.WasPressed(Binding.Of(k))) continue;
            if (k == KeyCode.Escape) cancelled = true;
            else got ??= Binding.Of(k);
        }
        foreach (var p in AllPad)
        {
            var b = Binding.Of(p);
            // Triggers and the stick have no press of their own: their being held is the press.
            var analog = p is PadButton.LeftTrigger or PadButton.RightTrigger || p >= PadButton.StickLeft;
            if (devices.WasPressed(b) || (analog && devices.IsDown(b))) got ??= b;
        }
        if (got == null && !cancelled) return;
        var capture = Capture!;
        Capture = null;
        _settle = true;
        capture(cancelled ? null : got);
    }

    /// <summary>Presses a button for a key, as a tap at its centre; recorded as a click of its name.</summary>
    public void Press(Button b)
    {
        Routed?.Invoke("click", b.Name);
        TapAt(b);
    }

    /// <summary>The button the back key (or, with <paramref name="pauseOnly"/>, the pause key) presses now, or null.</summary>
    public Button? BackTarget(bool pauseOnly = false)
    {
        var scene = _host.Scenes.Active;
        if (scene == null) return null;
        Button? best = null;
        var bestOrder = int.MaxValue;
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not BackAnswer a || a.IsDestroyed || a.Close == CloseRole.Confirm || (pauseOnly && !a.Pause) || a.Order >= bestOrder) continue;
            var b = a.GetComponent<Button>();
            if (b == null || !Focus.Pressable(b)) continue;
            best = b;
            bestOrder = a.Order;
        }
        return best;
    }

    /// <summary>Presses what answers back now; false when nothing does (a prompt that wants an answer).</summary>
    public bool Back(bool pauseOnly = false)
    {
        if (BackTarget(pauseOnly) is not { } b) return false;
        Press(b);
        return true;
    }

    /// <summary>
    /// The button a close request of the window presses instead of quitting, or null to quit: where the game marks one
    /// that asks first; with its confirming dialog up, in a level or anywhere else it is an orderly quit.
    /// </summary>
    public Button? CloseTarget()
    {
        var scene = _host.Scenes.Active;
        if (scene == null) return null;
        Button? ask = null;
        foreach (var a in scene.FindObjectsOfType<BackAnswer>())
        {
            var b = a.GetComponent<Button>();
            if (b == null) continue;
            if (a.Close == CloseRole.Confirm && b.Reachable) return null;
            if (a.Close == CloseRole.Ask && Focus.Pressable(b)) ask = b;
        }
        return ask;
    }

    /// <summary>Handles one close request: presses the button that asks, or asks the game to quit.</summary>
    public void RequestClose()
    {
        if (CloseTarget() is { } b)
        {
            Press(b);
            return;
        }
        _host.Services.Application.Quit();
    }

    internal void OnSceneChanged()
    {
        // Held keys stay held across a reload, but they now drive the new scene's controls.
        var held = _heldControls.Keys.ToArray();
        _heldControls.Clear();
        _pointerTargets.Clear();
        Focus.Clear();
        foreach (var c in held)
        {
            var b = FindControl(c);
            _heldControls[c] = b;
            b?.Press();
        }
    }
}
