using System.Globalization;

namespace TorqueTrails.Engine;

/// <summary>
/// Everything a player does with keys or a pad: the menu's moves and pause, which the engine names, and the hold
/// controls a game registers (<see cref="InputActions.RegisterHold"/>), each routed to the on-screen hold control
/// of its name.
/// </summary>
public readonly record struct InputAction
{
    internal InputAction(int index) => Index = index;

    /// <summary>Its place in <see cref="InputActions.All"/>.</summary>
    public int Index { get; }

    public static readonly InputAction Pause = new(0);
    public static readonly InputAction Up = new(1);
    public static readonly InputAction Down = new(2);
    public static readonly InputAction Left = new(3);
    public static readonly InputAction Right = new(4);
    /// <summary>Tab: the next widget in reading order (with Shift, the one before).</summary>
    public static readonly InputAction Next = new(5);
    public static readonly InputAction Press = new(6);
    public static readonly InputAction Back = new(7);

    /// <summary>The name scripts, files and on-screen hold controls use: "pause", "up" … and each hold control's own.</summary>
    public string Name() => InputActions.InfoOf(this).Name;

    /// <summary>What the player reads: "Pause", or the title a hold control was registered with.</summary>
    public string Title() => InputActions.InfoOf(this).Title;

    /// <summary>Whether it holds an on-screen hold control while any of its keys is down.</summary>
    public bool IsHold => InputActions.InfoOf(this).Hold;

    public override string ToString() => Name();
}

/// <summary>The registered actions: the engine's own first, then the hold controls in the order the game registered them.</summary>
public static class InputActions
{
    internal sealed record Info(string Name, string Title, bool Hold, Binding[] Defaults);

    private static readonly object s_gate = new();
    // Copied on each registration, so a host polling on another thread always reads a whole table.
    private static Info[] s_infos =
    [
        new("pause", "Pause", false, [Binding.Of(KeyCode.Escape), Binding.Of(KeyCode.P), Binding.Of(PadButton.Start)]),
        new("up", "up", false, [Binding.Of(KeyCode.Up), Binding.Of(KeyCode.W), Binding.Of(PadButton.DpadUp), Binding.Of(PadButton.StickUp)]),
        new("down", "down", false, [Binding.Of(KeyCode.Down), Binding.Of(KeyCode.S), Binding.Of(PadButton.DpadDown), Binding.Of(PadButton.StickDown)]),
        new("left", "left", false, [Binding.Of(KeyCode.Left), Binding.Of(KeyCode.A), Binding.Of(PadButton.DpadLeft), Binding.Of(PadButton.StickLeft)]),
        new("right", "right", false, [Binding.Of(KeyCode.Right), Binding.Of(KeyCode.D), Binding.Of(PadButton.DpadRight), Binding.Of(PadButton.StickRight)]),
        new("next", "next", false, [Binding.Of(KeyCode.Tab)]),
        new("press", "press", false, [Binding.Of(KeyCode.Enter), Binding.Of(KeyCode.KeypadEnter), Binding.Of(KeyCode.Space), Binding.Of(PadButton.A)]),
        new("back", "back", false, [Binding.Of(KeyCode.Escape), Binding.Of(KeyCode.Backspace), Binding.Of(PadButton.B)]),
    ];

    private static InputAction[] s_all = Enumerable.Range(0, s_infos.Length).Select(i => new InputAction(i)).ToArray();
    private static InputAction[] s_holds = [];
    private static InputAction[] s_rebindable = [InputAction.Pause];
    private static string[] s_holdNames = [];

    /// <summary>
    /// Registers a hold control under the name scripts and on-screen buttons use, with the title players read and
    /// its default keys and pad buttons; it can be rebound, and is listed before pause. Registering a name again
    /// returns the action it already has. Register before any host or control script needs it.
    /// </summary>
    public static InputAction RegisterHold(string name, string title, params Binding[] defaults)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (s_gate)
        {
            if (Parse(name) is { } known)
            {
                if (!known.IsHold) throw new ArgumentException($"'{name}' is already an action of the engine's own", nameof(name));
                return known;
            }
            var a = new InputAction(s_infos.Length);
            s_infos = [.. s_infos, new Info(name, title, true, [.. defaults])];
            s_all = [.. s_all, a];
            s_holds = [.. s_holds, a];
            s_rebindable = [.. s_holds, InputAction.Pause];
            s_holdNames = [.. s_holdNames, name];
            return a;
        }
    }

    public static IReadOnlyList<InputAction> All => s_all;

    /// <summary>The registered hold controls, in the order they were registered.</summary>
    public static IReadOnlyList<InputAction> Holds => s_holds;

    /// <summary>What a player may rebind: the hold controls and pause.</summary>
    public static IReadOnlyList<InputAction> Rebindable => s_rebindable;

    /// <summary>The hold control names, as control scripts and hold buttons spell them.</summary>
    public static IReadOnlyList<string> HoldNames => s_holdNames;

    internal static Info InfoOf(InputAction a) => s_infos[a.Index];

    public static InputAction? Parse(string name)
    {
        foreach (var a in s_all)
        {
            if (s_infos[a.Index].Name == name) return a;
        }
        return null;
    }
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
        Reset();
    }

    /// <summary>Raised after any change, so texts that show keys can refresh.</summary>
    public event Action? Changed;

    public IReadOnlyList<Binding> Of(InputAction a) => ListOf(a);

    // An action registered after this table was made starts on its defaults.
    private List<Binding> ListOf(InputAction a)
    {
        if (_map.TryGetValue(a, out var list)) return list;
        list = [.. InputActions.InfoOf(a).Defaults];
        _map[a] = list;
        return list;
    }

    /// <summary>Every action back on the keys and pad buttons it was registered with.</summary>
    public void Reset()
    {
        foreach (var a in InputActions.All)
        {
            var list = ListOf(a);
            list.Clear();
            list.AddRange(InputActions.InfoOf(a).Defaults);
        }
        Changed?.Invoke();
    }

    /// <summary>Replaces an action's whole list (the options file's load).</summary>
    public void Replace(InputAction a, IEnumerable<Binding> items)
    {
        var list = ListOf(a);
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
            if (a != except && ListOf(a).Contains(b)) return a;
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
        var list = ListOf(a);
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
        var keys = ListOf(a).Where(b => b.Kind == BindingKind.Key).Take(maxKeys).Select(b => b.ShortLabel);
        var pad = ListOf(a).Where(b => b.Kind == BindingKind.Pad).Take(maxPad).Select(b => b.Label);
        var k = string.Join(" / ", keys);
        var p = string.Join(" / ", pad);
        return k.Length == 0 ? p : p.Length == 0 ? k : k + " · " + p;
    }

    /// <summary>The first key, short ("W", "Space"), for the label beside an on-screen button.</summary>
    public string FirstKey(InputAction a) => ListOf(a).FirstOrDefault(b => b.Kind == BindingKind.Key) is { Code: > 0 } b ? b.ShortLabel : "";
}

/// <summary>What the window reads from its devices for one frame.</summary>
public interface IInputDevices
{
    bool IsDown(Binding b);
    /// <summary>Went down since the last frame, even if it is already up again (a tap shorter than a frame).</summary>
    bool WasPressed(Binding b);
    bool ShiftHeld { get; }
}
