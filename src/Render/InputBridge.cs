using System.Numerics;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>Reads mouse, touch, keyboard and gamepad once per frame and feeds the engine's routing.</summary>
internal sealed class InputBridge : IDisposable
{
    private const int MousePointer = 0;
    private const int TouchPointerBase = 1000;

    private readonly GameHost _host;
    private readonly PointerFeed _pointers;
    private readonly HashSet<int> _touchesSeen = new();
    private readonly List<int> _stale = new();
    private readonly Devices _devices;
    private Vector2 _lastMouse = new(float.NaN);
    private Scene? _scene;
    private bool _closeRequested;

    public InputBridge(GameHost host, PointerFeed pointers)
    {
        _host = host;
        _pointers = pointers;
        _devices = new Devices();
    }

    public void Dispose() => _devices.Dispose();

    /// <summary>The window's close box was used: handled with this frame's input, like a key.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Notes what went down since the last look. The window calls it after every poll of the system's events, several
    /// times while it waits for the next frame, so a click or key tap shorter than a frame still counts.
    /// </summary>
    public void Collect() => _devices.Collect();

    public void Poll(UiLayout layout)
    {
        if (_host.Scenes.Active != _scene)
        {
            _scene = _host.Scenes.Active;
            _pointers.Forget();
            _lastMouse = new Vector2(float.NaN);
        }
        _devices.Collect();
        PollPointers(layout);
        _host.Input.Poll(_devices);
        _devices.EndFrame();
        if (_closeRequested)
        {
            _closeRequested = false;
            _host.Input.RequestClose();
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

        // A press seen while waiting for this frame counts even when the button is already up again: that is a click.
        if ((mouseDown || _devices.MousePressed) && !_pointers.IsDown(MousePointer))
        {
            _pointers.Down(MousePointer, _devices.MousePressed ? layout.ToCanvas(_devices.MousePressedAt) : mouse);
        }
        if (!mouseDown && _pointers.IsDown(MousePointer)) _pointers.Up(MousePointer, mouse);
        else if (mouseDown) _pointers.Move(MousePointer, mouse);
        _pointers.PressHiddenHolds();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            _host.Input.PointerHover(mouse);
        }
    }

    /// <summary>The keyboard and pads as the engine's bindings ask for them.</summary>
    private sealed class Devices : IInputDevices, IDisposable
    {
        private const int Pads = 4;
        private readonly HashSet<int> _keysPressed = new();
        private readonly RawClicks? _raw = RawClicks.TryCreate();

        private static bool PointerInWindow()
        {
            var m = GetMousePosition();
            return IsWindowFocused() && IsCursorOnScreen() && m.X >= 0 && m.Y >= 0 && m.X < GetScreenWidth() && m.Y < GetScreenHeight();
        }

        public void Dispose() => _raw?.Dispose();
        private readonly HashSet<int> _padPressed = new();

        public bool MousePressed { get; private set; }
        public Vector2 MousePressedAt { get; private set; }

        public bool ShiftHeld => IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);

        private static bool AltHeld => IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);

        public void Collect()
        {
            // The server's own count catches a press that went down and up again between two looks.
            var raw = _raw?.TakePresses() ?? 0;
            if ((IsMouseButtonPressed(MouseButton.Left) || (raw > 0 && PointerInWindow())) && !MousePressed)
            {
                MousePressed = true;
                MousePressedAt = GetMousePosition();
            }
            int k;
            while ((k = GetKeyPressed()) != 0) _keysPressed.Add(k);
            for (var p = 0; p < Pads; p++)
            {
                if (!IsGamepadAvailable(p)) continue;
                for (var b = 1; b <= 17; b++)
                {
                    if (IsGamepadButtonPressed(p, (GamepadButton)b)) _padPressed.Add(b);
                }
            }
        }

        public void EndFrame()
        {
            MousePressed = false;
            _keysPressed.Clear();
            _padPressed.Clear();
        }

        public bool IsDown(Binding b)
        {
            if (b.Kind == BindingKind.Key) return !AltEnter(b.Code) && IsKeyDown((KeyboardKey)b.Code);
            for (var p = 0; p < Pads; p++)
            {
                if (IsGamepadAvailable(p) && PadDown(p, (PadButton)b.Code)) return true;
            }
            return false;
        }

        public bool WasPressed(Binding b) =>
            b.Kind == BindingKind.Key ? !AltEnter(b.Code) && _keysPressed.Contains(b.Code) : _padPressed.Contains(b.Code);

        // Alt+Enter is the fullscreen toggle, not a press of the focused button.
        private static bool AltEnter(int code) => code is (int)KeyCode.Enter or (int)KeyCode.KeypadEnter && AltHeld;

        private static bool PadDown(int p, PadButton b) => b switch
        {
            PadButton.LeftTrigger => GetGamepadAxisMovement(p, GamepadAxis.LeftTrigger) > 0.3f || IsGamepadButtonDown(p, GamepadButton.LeftTrigger2),
            PadButton.RightTrigger => GetGamepadAxisMovement(p, GamepadAxis.RightTrigger) > 0.3f || IsGamepadButtonDown(p, GamepadButton.RightTrigger2),
            PadButton.StickLeft => GetGamepadAxisMovement(p, GamepadAxis.LeftX) < -0.4f,
            PadButton.StickRight => GetGamepadAxisMovement(p, GamepadAxis.LeftX) > 0.4f,
            PadButton.StickUp => GetGamepadAxisMovement(p, GamepadAxis.LeftY) < -0.5f,
            PadButton.StickDown => GetGamepadAxisMovement(p, GamepadAxis.LeftY) > 0.5f,
            _ => (int)b is >= 1 and <= 17 && IsGamepadButtonDown(p, (GamepadButton)(int)b),
        };
    }
}
