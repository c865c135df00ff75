using System.Globalization;

namespace TorqueTrails.Engine;

/// <summary>
/// Everything a player does with keys or a pad, named once: the five ride controls, pause, and the menu's moves.
/// </summary>
public enum InputAction
{
    Accelerate,
    Brake,
    LeanBack,
    LeanForward,
    Jump,
    Pause,
    Up,
    Down,
    Left,
    Right,
    /// <summary>Tab: the next widget in reading order (with Shift, the one before).</summary>
    Next,
    Press,
    Back,
}

/// <summary>Names and groups of the actions.</summary>
public static class InputActions
{
    /// <summary>The five ride controls, in the order the game lists them.</summary>
    public static readonly InputAction[] Ride = [InputAction.Accelerate, InputAction.Brake, InputAction.LeanBack, InputAction.LeanForward, InputAction.Jump];

    /// <summary>What a player may rebind: the ride controls and pause.</summary>
    public static readonly InputAction[] Rebindable = [.. Ride, InputAction.Pause];

    public static readonly InputAction[] All = Enum.GetValues<InputAction>();

    /// <summary>The name scripts, files and on-screen hold controls use: "accelerate" … "jump", "pause", "up" ….</summary>
    public static string Name(this InputAction a) => a switch
    {
        InputAction.Accelerate => "accelerate",
        InputAction.Brake => "brake",
        InputAction.LeanBack => "lean-back",
        InputAction.LeanForward => "lean-forward",
        InputAction.Jump => "jump",
        InputAction.Pause => "pause",
        InputAction.Up => "up",
        InputAction.Down => "down",
        InputAction.Left => "left",
        InputAction.Right => "right",
        InputAction.Next => "next",
        InputAction.Press => "press",
        _ => "back",
    };

    /// <summary>What the player reads: "Gas", "Brake", "Lean back" ….</summary>
    public static string Title(this InputAction a) => a switch
    {
        InputAction.Accelerate => "Gas",
        InputAction.Brake => "Brake",
        InputAction.LeanBack => "Lean back",
        InputAction.LeanForward => "Lean forward",
        InputAction.Jump => "Jump",
        InputAction.Pause => "Pause",
        _ => a.Name(),
    };

    public static bool IsRide(this InputAction a) => a <= InputAction.Jump;

    public static InputAction? Parse(string name)
    {
        foreach (var a in All)
        {
            if (a.Name() == name) return a;
        }
        return null;
    }

    /// <summary>The ride control names, as control scripts and hold controls spell them.</summary>
    public static readonly string[] RideNames = Ride.Select(a => a.Name()).ToArray();
}

/// <summary>Keyboard keys by their common desktop key codes (letters and digits are their ASCII codes).</summary>
public enum KeyCode
{
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 335,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

/// <summary>Pad buttons in the usual layout (A is the lower face button), the triggers, and the left stick's four ways.</summary>
public enum PadButton
{
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    Y = 5, B = 6, A = 7, X = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Guide = 14, Start = 15, LeftStickPress = 16, RightStickPress = 17,
    StickLeft = 100, StickRight = 101, StickUp = 102, StickDown = 103,
}

public enum BindingKind { Key, Pad }

/// <summary>One key or one pad button.</summary>
public readonly record struct Binding(BindingKind Kind, int Code)
{
    public static Binding Of(KeyCode k) => new(BindingKind.Key, (int)k);
    public static Binding Of(PadButton p) => new(BindingKind.Pad, (int)p);

    /// <summary>What the player reads: "W", "Up", "Space", "pad A", "pad RT".</summary>
    public string Label => Kind == BindingKind.Key ? KeyLabel(Code) : "pad " + PadLabel(Code);

    /// <summary>The short form without "pad ".</summary>
    public string ShortLabel => Kind == BindingKind.Key ? KeyLabel(Code) : PadLabel(Code);

    /// <summary>The form the options file keeps: "key:W", "pad:RightTrigger".</summary>
    public override string ToString() =>
        Kind == BindingKind.Key
            ? "key:" + (Enum.IsDefined(typeof(KeyCode), Code) ? ((KeyCode)Code).ToString() : Code.ToString(CultureInfo.InvariantCulture))
            : "pad:" + (Enum.IsDefined(typeof(PadButton), Code) ? ((PadButton)Code).ToString() : Code.ToString(CultureInfo.InvariantCulture));

    public static bool TryParse(string? s, out Binding binding)
    {
        binding = default;
        if (s == null) return false;
        var colon = s.IndexOf(':');
        if (colon <= 0) return false;
        var kind = s[..colon];
        var name = s[(colon + 1)..];
        if (kind == "key")
        {
            if (Enum.TryParse<KeyCode>(name, out var k) && !int.TryParse(name, out _)) { binding = Of(k); return true; }
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var code) && code is > 0 and < 512) { binding = new(BindingKind.Key, code); return true; }
            return false;
        }
        if (kind == "pad" && Enum.TryParse<PadButton>(name, out var p) && Enum.IsDefined(p) && !int.TryParse(name, out _))
        {
            binding = Of(p);
            return true;
        }
        return false;
    }

    private static string KeyLabel(int code) => code switch
    {
        (int)KeyCode.Space => "Space",
        (int)KeyCode.Escape => "Esc",
        (int)KeyCode.Enter => "Enter",
        (int)KeyCode.Tab => "Tab",
        (int)KeyCode.Backspace => "Backspace",
        (int)KeyCode.Up => "↑",
        (int)KeyCode.Down => "↓",
        (int)KeyCode.Left => "←",
        (int)KeyCode.Right => "→",
        >= (int)KeyCode.D0 and <= (int)KeyCode.D9 or >= (int)KeyCode.A and <= (int)KeyCode.Z => ((char)code).ToString(),
        >= (int)KeyCode.F1 and <= (int)KeyCode.F12 => "F" + (code - (int)KeyCode.F1 + 1).ToString(CultureInfo.InvariantCulture),
        >= (int)KeyCode.Keypad0 and <= (int)KeyCode.Keypad9 => "Num " + (code - (int)KeyCode.Keypad0).ToString(CultureInfo.InvariantCulture),
        _ when Enum.IsDefined(typeof(KeyCode), code) => ((KeyCode)code).ToString(),
        _ => "Key " + code.ToString(CultureInfo.InvariantCulture),
    };

    private static string PadLabel(int code) => (PadButton)code switch
    {
        PadButton.DpadUp => "D-pad ↑",
        PadButton.DpadDown => "D-pad ↓",
        PadButton.DpadLeft => "D-pad ←",
        PadButton.DpadRight => "D-pad →",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.StickLeft => "stick ←",
        PadButton.StickRight => "stick →",
        PadButton.StickUp => "stick ↑",
        PadButton.StickDown => "stick ↓",
        var p when Enum.IsDefined(p) => p.ToString(),
        _ => "button " + code.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// The one table of keys and pad buttons per action. The window reads it every frame; the options screen edits it.
/// </summary>
public sealed class Bindings
{
    private readonly Dictionary<InputAction, List<Binding>> _map = new();

    public Bindings()
    {
        foreach (var a in InputActions.All) _map[a] = new List<Binding>();
        Reset();
    }

    /// <summary>Raised after any change, so texts that show keys can refresh.</summary>
    public event Action? Changed;

    public IReadOnlyList<Binding> Of(InputAction a) => _map[a];

    /// <summary>The defaults: riding on the arrows, WASD and Space; menus on the arrows, Tab, Enter, Space and Escape.</summary>
    public void Reset()
    {
        Set(InputAction.Accelerate, KeyCode.Up, KeyCode.W, PadButton.RightTrigger);
        Set(InputAction.Brake, KeyCode.Down, KeyCode.S, PadButton.LeftTrigger);
        Set(InputAction.LeanBack, KeyCode.Left, KeyCode.A, PadButton.StickLeft, PadButton.DpadLeft);
        Set(InputAction.LeanForward, KeyCode.Right, KeyCode.D, PadButton.StickRight, PadButton.DpadRight);
        Set(InputAction.Jump, KeyCode.Space, PadButton.A);
        Set(InputAction.Pause, KeyCode.Escape, KeyCode.P, PadButton.Start);
        Set(InputAction.Up, KeyCode.Up, KeyCode.W, PadButton.DpadUp, PadButton.StickUp);
        Set(InputAction.Down, KeyCode.Down, KeyCode.S, PadButton.DpadDown, PadButton.StickDown);
        Set(InputAction.Left, KeyCode.Left, KeyCode.A, PadButton.DpadLeft, PadButton.StickLeft);
        Set(InputAction.Right, KeyCode.Right, KeyCode.D, PadButton.DpadRight, PadButton.StickRight);
        Set(InputAction.Next, KeyCode.Tab);
        Set(InputAction.Press, KeyCode.Enter, KeyCode.KeypadEnter, KeyCode.Space, PadButton.A);
        Set(InputAction.Back, KeyCode.Escape, KeyCode.Backspace, PadButton.B);
        Changed?.Invoke();
    }

    private void Set(InputAction a, params object[] items)
    {
        var list = _map[a];
        list.Clear();
        foreach (var i in items) list.Add(i is KeyCode k ? Binding.Of(k) : Binding.Of((PadButton)i));
    }

    /// <summary>Replaces an action's whole list (the options file's load).</summary>
    public void Replace(InputAction a, IEnumerable<Binding> items)
    {
        var list = _map[a];
        list.Clear();
        foreach (var b in items)
        {
            if (!list.Contains(b)) list.Add(b);
        }
        Changed?.Invoke();
    }

    /// <summary>The rebindable action other than <paramref name="except"/> that already uses this key or button.</summary>
    public InputAction? Owner(Binding b, InputAction? except = null)
    {
        foreach (var a in InputActions.Rebindable)
        {
            if (a != except && _map[a].Contains(b)) return a;
        }
        return null;
    }

    /// <summary>
    /// Makes a key or pad button the first of its kind for a ride control or pause: it takes the place of the
    /// action's first key (or first pad button) and the others stay, so "↑ / W" rebound to I reads "I / W". One the
    /// action already has just moves to the front. Refused, with the action that holds it, when another rebindable
    /// action already uses it.
    /// </summary>
    public bool TryRebind(InputAction a, Binding b, out InputAction? conflict)
    {
        conflict = null;
        if (!InputActions.Rebindable.Contains(a)) throw new ArgumentException($"{a.Name()} cannot be rebound", nameof(a));
        conflict = Owner(b, a);
        if (conflict != null) return false;
        var list = _map[a];
        var at = list.IndexOf(b);
        if (at < 0) at = list.FindIndex(x => x.Kind == b.Kind);
        if (at >= 0) list.RemoveAt(at);
        list.Insert(0, b);
        Changed?.Invoke();
        return true;
    }

    /// <summary>"↑ / W · pad RT": the keys, then the pad buttons.</summary>
    public string Describe(InputAction a, int maxKeys = 2, int maxPad = 1)
    {
        var keys = _map[a].Where(b => b.Kind == BindingKind.Key).Take(maxKeys).Select(b => b.ShortLabel);
        var pad = _map[a].Where(b => b.Kind == BindingKind.Pad).Take(maxPad).Select(b => b.Label);
        var k = string.Join(" / ", keys);
        var p = string.Join(" / ", pad);
        return k.Length == 0 ? p : p.Length == 0 ? k : k + " · " + p;
    }

    /// <summary>The first key, short ("W", "Space"), for the label beside an on-screen button.</summary>
    public string FirstKey(InputAction a) => _map[a].FirstOrDefault(b => b.Kind == BindingKind.Key) is { Code: > 0 } b ? b.ShortLabel : "";
}

/// <summary>What the window reads from its devices for one frame.</summary>
public interface IInputDevices
{
    bool IsDown(Binding b);
    /// <summary>Went down since the last frame, even if it is already up again (a tap shorter than a frame).</summary>
    bool WasPressed(Binding b);
    bool ShiftHeld { get; }
}
