using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>A UI root: its children are laid out against the 1280×720 reference and drawn over the 3D view.</summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    /// <summary>Higher sort orders draw on top and take pointer presses first.</summary>
    public int SortOrder { get; set; }
}

/// <summary>The canvas's pointer ray-caster: while disabled, none of the canvas's buttons takes a press.</summary>
public sealed class PointerInput : Behaviour { }

public enum TextAlign { Left, Center, Right }

public sealed class Text : Behaviour
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    /// <summary>Outline colour for readability over the 3D view; alpha 0 for none.</summary>
    public Color Outline { get; set; } = new(0, 0, 0, 0.6f);
    public bool RaycastTarget { get; set; }
}

/// <summary>A picture: a named procedural sprite or a decoded texture, tinted by <see cref="Color"/>.</summary>
public sealed class Image : Behaviour
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the image stops pointer presses reaching what lies beneath it.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>0..1 fill for bars and radial fills; 1 draws all of it.</summary>
    public float FillAmount { get; set; } = 1f;
}

/// <summary>
/// A sprite: either a procedural shape the window host draws (by <see cref="Shape"/>) or decoded pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string shape) => Shape = shape;

    public Sprite(Texture texture)
    {
        Shape = "texture";
        Texture = texture;
    }

    /// <summary>Procedural shapes: "rect", "rounded", "circle", "star", "lock", "arrow", "icon:NAME" …</summary>
    public string Shape { get; }
    public Texture? Texture { get; }
    public float CornerRadius { get; set; } = 0.25f;
    public string Name { get; set; } = "";
}

/// <summary>Decoded RGBA pixels (rows top to bottom).</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Set by the window host once uploaded.</summary>
    internal object? GpuHandle { get; set; }
}

/// <summary>A pressable widget. Clicks fire on release over the same button; hold controls use press and release.</summary>
public sealed class Button : Behaviour
{
    public bool Interactable { get; set; } = true;
    public event Action? OnClick;
    public event Action? OnPress;
    public event Action? OnRelease;
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }
    /// <summary>Whether keys and pads can move the focus onto it (hold controls and pause are worked by their own keys).</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>Whether the focus highlight is drawn around it (a whole-screen card has none).</summary>
    public bool ShowsFocus { get; set; } = true;
    /// <summary>The screen's main action: the focus starts here when its screen or dialog comes up.</summary>
    public bool IsDefault { get; set; }

    public void Click() => OnClick?.Invoke();
    internal void Press() { IsPressed = true; OnPress?.Invoke(); }
    internal void Release() { IsPressed = false; OnRelease?.Invoke(); }

    /// <summary>The nearest enclosing canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Whether a real tap could reach it: active, interactable, canvas and its pointer input on.</summary>
    public bool Reachable
    {
        get
        {
            if (!IsActiveAndEnabled || !Interactable) return false;
            var c = Canvas;
            if (c == null || !c.IsActiveAndEnabled) return false;
            var pi = c.GetComponent<PointerInput>();
            return pi != null && pi.IsActiveAndEnabled;
        }
    }
}

/// <summary>What a close request does with a button marked <see cref="BackAnswer"/>.</summary>
public enum CloseRole { None, Ask, Confirm }

/// <summary>
/// Marks a button that answers the back key (Escape, pad B): of all marked buttons a player could press now, the
/// lowest <see cref="Order"/> is pressed. <see cref="Pause"/> buttons answer the pause key too. A close request of
/// the window presses the <see cref="CloseRole.Ask"/> button, and quits while a <see cref="CloseRole.Confirm"/> one shows.
/// </summary>
public sealed class BackAnswer : Behaviour
{
    public int Order { get; set; }
    public bool Pause { get; set; }
    public CloseRole Close { get; set; }
}

/// <summary>Marks a button as an on-screen hold control, so keys, pads and scripts reach the same routing.</summary>
public sealed class HoldControl : Behaviour
{
    /// <summary>The name of a hold control the game registered (<see cref="InputActions.RegisterHold"/>).</summary>
    public string Control { get; set; } = "";
}

/// <summary>Slides a widget between two anchored positions.</summary>
public sealed class PositionTween : Behaviour
{
    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public float Duration { get; set; } = 0.35f;
    public bool IgnoreTimeScale { get; set; } = true;
    /// <summary>0 at <see cref="From"/>, 1 at <see cref="To"/>.</summary>
    public float Factor { get; private set; }
    private int _direction;

    public void PlayForward() => _direction = 1;
    public void PlayReverse() => _direction = -1;
    public bool IsPlaying => _direction != 0;

    /// <summary>Jumps to an end without animating.</summary>
    public void SetFactor(float f)
    {
        Factor = Math.Clamp(f, 0, 1);
        Apply();
    }

    internal void Advance(float scaled, float unscaled)
    {
        if (_direction == 0) return;
        var dt = IgnoreTimeScale ? unscaled : scaled;
        Factor = Math.Clamp(Factor + _direction * dt / Math.Max(1e-4f, Duration), 0, 1);
        if (Factor is 0 or 1) _direction = 0;
        Apply();
    }

    private void Apply()
    {
        if (SceneObject.RectTransform is { } rt)
        {
            // Ease in and out so panels settle softly.
            var t = Factor * Factor * (3 - 2 * Factor);
            rt.AnchoredPosition = Vector2.Lerp(From, To, t);
        }
    }
}

/// <summary>An RGBA colour with components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, a);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
