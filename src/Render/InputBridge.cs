using System.Numerics;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>Reads mouse, touch, keyboard and gamepad once per frame and feeds the engine's routing.</summary>
internal sealed class InputBridge
{
    private const int MousePointer = 0;
    private const int TouchPointerBase = 1000;

    private readonly GameHost _host;
    private readonly PointerFeed _pointers;
    private readonly Dictionary<string, bool> _held = new();
    private readonly HashSet<int> _touchesSeen = new();
    private readonly List<int> _stale = new();
    private Vector2 _lastMouse = new(float.NaN);
    private Scene? _scene;
    private bool _closeRequested;

    public InputBridge(GameHost host, PointerFeed pointers)
    {
        _host = host;
        _pointers = pointers;
        foreach (var c in InputRouter.ControlNames) _held[c] = false;
    }

    /// <summary>The window's close box was used: handled with this frame's input, like a key.</summary>
    public void RequestClose() => _closeRequested = true;

    public void Poll(UiLayout layout)
    {
        if (_host.Scenes.Active != _scene)
        {
            _scene = _host.Scenes.Active;
            _pointers.Forget();
            _lastMouse = new Vector2(float.NaN);
        }
        PollPointers(layout);
        PollControls();
        if (IsKeyPressed(KeyboardKey.Escape) || AnyPad(p => IsGamepadButtonPressed(p, GamepadButton.MiddleRight))) Back();
        if (_closeRequested)
        {
            _closeRequested = false;
            WindowCommands.RequestClose(_host);
        }
    }

    private void PollPointers(UiLayout layout)
    {
        var mouse = layout.ToCanvas(GetMousePosition());
        var mouseDown = IsMouseButtonDown(MouseButton.Left);
        // On the desktop a held mouse also shows up as touch point 0 at the mouse: that one is the mouse.
        _touchesSeen.Clear();
        var touches = GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var pos = GetTouchPosition(i);
            var canvas = layout.ToCanvas(pos);
            if (mouseDown && Vector2.DistanceSquared(canvas, mouse) < 1f) continue;
            var id = TouchPointerBase + GetTouchPointId(i);
            _touchesSeen.Add(id);
            if (!_pointers.IsDown(id)) _pointers.Down(id, canvas);
            else _pointers.Move(id, canvas);
        }
        _stale.Clear();
        foreach (var id in _pointers.DownIds)
        {
            if (id >= TouchPointerBase && !_touchesSeen.Contains(id)) _stale.Add(id);
        }
        foreach (var id in _stale) _pointers.Up(id, mouse);

        if (mouseDown && !_pointers.IsDown(MousePointer)) _pointers.Down(MousePointer, mouse);
        else if (!mouseDown && _pointers.IsDown(MousePointer)) _pointers.Up(MousePointer, mouse);
        else if (mouseDown) _pointers.Move(MousePointer, mouse);
        _pointers.PressHiddenHolds();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            _host.Input.PointerHover(mouse);
        }
    }

    private void PollControls()
    {
        Set("accelerate", IsKeyDown(KeyboardKey.Up) || IsKeyDown(KeyboardKey.W) ||
            AnyPad(p => GetGamepadAxisMovement(p, GamepadAxis.RightTrigger) > 0.3f || IsGamepadButtonDown(p, GamepadButton.RightTrigger2)));
        Set("brake", IsKeyDown(KeyboardKey.Down) || IsKeyDown(KeyboardKey.S) ||
            AnyPad(p => GetGamepadAxisMovement(p, GamepadAxis.LeftTrigger) > 0.3f || IsGamepadButtonDown(p, GamepadButton.LeftTrigger2)));
        Set("lean-back", IsKeyDown(KeyboardKey.Left) || IsKeyDown(KeyboardKey.A) ||
            AnyPad(p => GetGamepadAxisMovement(p, GamepadAxis.LeftX) < -0.4f || IsGamepadButtonDown(p, GamepadButton.LeftFaceLeft)));
        Set("lean-forward", IsKeyDown(KeyboardKey.Right) || IsKeyDown(KeyboardKey.D) ||
            AnyPad(p => GetGamepadAxisMovement(p, GamepadAxis.LeftX) > 0.4f || IsGamepadButtonDown(p, GamepadButton.LeftFaceRight)));
        Set("jump", IsKeyDown(KeyboardKey.Space) || AnyPad(p => IsGamepadButtonDown(p, GamepadButton.RightFaceDown)));
    }

    private void Set(string control, bool down)
    {
        if (_held[control] == down) return;
        _held[control] = down;
        if (down) _host.Input.PressControl(control);
        else _host.Input.ReleaseControl(control);
    }

    private void Back()
    {
        if (WindowCommands.BackTarget(_host) is { } name) _host.Input.ClickByName(name);
    }

    private static bool AnyPad(Func<int, bool> test)
    {
        for (var p = 0; p < 4; p++)
        {
            if (IsGamepadAvailable(p) && test(p)) return true;
        }
        return false;
    }
}
