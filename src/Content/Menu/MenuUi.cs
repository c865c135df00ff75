using System.Numerics;
using TorqueTrails.Content.Art;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Menu;

/// <summary>The menu's colours: warm trail orange on deep slate, with one accent per world.</summary>
internal static class MenuPalette
{
    public static readonly Color Accent = Color.FromHex(0xff8a1f);
    public static readonly Color AccentDark = Color.FromHex(0xc75d00);
    public static readonly Color Panel = Color.FromHex(0x1d2733, 0.92f);
    public static readonly Color PanelLight = Color.FromHex(0x2c3a4a, 0.95f);
    public static readonly Color Ink = Color.FromHex(0xf4f1ea);
    public static readonly Color Muted = Color.FromHex(0xa9b4c2);
    public static readonly Color Dim = new(0, 0, 0, 0.62f);
    public static readonly Color Gold = Color.FromHex(0xffc93c);
    public static readonly Color StarOff = Color.FromHex(0x3b4756);
    public static readonly Color Forest = Color.FromHex(0x3f9b4b);
    public static readonly Color Coal = Color.FromHex(0x5a5f6b);
    public static readonly Color Desert = Color.FromHex(0xd89b45);
    public static readonly Color Good = Color.FromHex(0x45b35a);
    public static readonly Color Bad = Color.FromHex(0xd9534f);
}

/// <summary>Small builders that keep the scene files reading like a layout description.</summary>
internal static class MenuUi
{
    public static readonly Vector2 Centre = UiBuild.Centre;
    public static readonly Vector2 Top = UiBuild.Top;
    public static readonly Vector2 Bottom = UiBuild.Bottom;
    public static readonly Vector2 TopLeft = UiBuild.TopLeft;
    public static readonly Vector2 TopRight = UiBuild.TopRight;
    public static readonly Vector2 BottomLeft = UiBuild.BottomLeft;
    public static readonly Vector2 BottomRight = UiBuild.BottomRight;

    /// <summary>A root canvas with its pointer input.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder, bool enabled = true, bool input = true)
    {
        var o = scene.CreateUiObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.Enabled = enabled;
        var pi = o.AddComponent<PointerInput>();
        pi.Enabled = input;
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return o;
    }

    public static SceneObject Rect(Scene scene, string name, SceneObject parent, Vector2 pos, Vector2 size, Vector2? anchor = null) =>
        UiBuild.Rect(scene, name, parent, pos, size, anchor);

    /// <summary>An object filling its parent.</summary>
    public static SceneObject Fill(Scene scene, string name, SceneObject parent) =>
        UiBuild.Fill(scene, name, parent);

    public static Image Paint(SceneObject o, string shape, Color color, bool raycast = true) =>
        UiBuild.Paint(o, shape, color, raycast);

    public static SceneObject Picture(Scene scene, string name, SceneObject parent, string shape, Color color, Vector2 pos, Vector2 size, Vector2? anchor = null) =>
        UiBuild.Picture(scene, name, parent, shape, color, pos, size, anchor);

    public static Text Label(Scene scene, string name, SceneObject parent, string value, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, Vector2? anchor = null) =>
        UiBuild.Label(scene, name, parent, value, pos, size, fontSize, color ?? MenuPalette.Ink, align, bold, anchor);

    /// <summary>A pressable rounded widget; <paramref name="onClick"/> is its binding in the scene.</summary>
    public static SceneObject Button(Scene scene, string name, SceneObject parent, Vector2 pos, Vector2 size, Color color,
        Action? onClick = null, string shape = "rounded", Vector2? anchor = null)
    {
        var o = Rect(scene, name, parent, pos, size, anchor);
        Paint(o, shape, color);
        var b = o.AddComponent<Button>();
        if (onClick != null) b.OnClick += onClick;
        return o;
    }

    /// <summary>Makes a button answer the back key, in this order among those on screen; optionally the close box's role.</summary>
    public static SceneObject Answers(this SceneObject button, int order, CloseRole close = CloseRole.None)
    {
        var a = button.AddComponent<BackAnswer>();
        a.Order = order;
        a.Close = close;
        return button;
    }

    /// <summary>Marks the screen's or dialog's main action, where the keyboard focus starts.</summary>
    public static SceneObject Default(this SceneObject button)
    {
        button.GetComponent<Button>()!.IsDefault = true;
        return button;
    }

    /// <summary>A button with an icon and a caption beside or under it.</summary>
    public static SceneObject IconButton(Scene scene, string name, SceneObject parent, Vector2 pos, Vector2 size, Color color,
        string icon, string caption, Action? onClick = null, Vector2? anchor = null, float fontSize = 30)
    {
        var o = Button(scene, name, parent, pos, size, color, onClick, anchor: anchor);
        var iconSize = MathF.Min(size.Y * 0.6f, 64);
        if (caption.Length == 0)
        {
            Picture(scene, "Icon", o, icon, MenuPalette.Ink, Vector2.Zero, new Vector2(iconSize, iconSize));
            return o;
        }
        Picture(scene, "Icon", o, icon, MenuPalette.Ink, new Vector2(-size.X / 2 + iconSize * 0.5f + 18, 0), new Vector2(iconSize, iconSize));
        Label(scene, "Caption", o, caption, new Vector2(iconSize * 0.5f + 6, 0), new Vector2(size.X - iconSize - 30, size.Y), fontSize, bold: true);
        return o;
    }
}

/// <summary>Animator clips of the menu: slides, pops and fades on unscaled time.</summary>
internal static class MenuAnim
{
    public static Animator Add(SceneObject o, AnimatorController controller)
    {
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return a;
    }

    public static AnimationClip Slide(string name, string path, Vector2 from, Vector2 to, float length) =>
        new AnimationClip(name, length).With(new Track(path, TrackProperty.AnchoredPosition, new Key(0, new Vector3(from, 0)), new Key(length, new Vector3(to, 0))));

    public static AnimationClip Hold(string name, string path, Vector2 at) =>
        new AnimationClip(name, 0.01f).With(new Track(path, TrackProperty.AnchoredPosition, new Key(0, new Vector3(at, 0))));

    public static AnimationClip Pop(string name, string path, float length) =>
        new AnimationClip(name, length).With(new Track(path, TrackProperty.LocalScale,
            new Key(0, new Vector3(0.2f, 0.2f, 1)), new Key(length * 0.7f, new Vector3(1.08f, 1.08f, 1)), new Key(length, Vector3.One)));

    /// <summary>
    /// Switches a child on and off. A key takes effect just after its time, so a last key meant for the end of
    /// a clip goes slightly before the clip's length.
    /// </summary>
    public static AnimationClip Active(this AnimationClip clip, string path, params (float Time, bool On)[] keys)
    {
        clip.Tracks.Add(new Track(path, TrackProperty.Active, keys.Select(k => new Key(k.Time, new Vector3(k.On ? 1 : 0, 0, 0))).ToArray()));
        return clip;
    }

    public static AnimationClip Also(this AnimationClip clip, AnimationClip other)
    {
        clip.Tracks.AddRange(other.Tracks);
        return clip;
    }
}
