/*
 * Gives the in-level screens one set of colours and one way to build their widgets and pop
 * animations. The plain builders pass straight through to UiBuild, while Label, Button and
 * IconButton add the house style on top: ink-coloured text by default, a dark outline, a shape
 * with its caption or icon. Buttons come back without a click handler, which the caller attaches
 * to the Button component. ShowHide and Pop only describe an animation as a controller; it plays
 * once Animate has put that controller on an object.
 */
using System.Numerics;
using TorqueTrails.Content.Art;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.LevelCommon;

/// <summary>The in-level interface's colours: warm trail orange on deep slate, readable over any world.</summary>
internal static class LevelPalette
{
    public static readonly Color Accent = Color.FromHex(0xff8a1f);
    public static readonly Color Panel = Color.FromHex(0x1d2733);
    public static readonly Color PanelLight = Color.FromHex(0x2c3a4a);
    public static readonly Color Ink = Color.FromHex(0xf4f1ea);
    public static readonly Color Muted = Color.FromHex(0xa9b4c2);
    /// <summary>
    /// Black at 60% opacity, so what lies behind still shows through.
    /// </summary>
    public static readonly Color Dim = new(0, 0, 0, 0.6f);
    public static readonly Color Gold = Color.FromHex(0xffc93c);
    public static readonly Color StarOff = Color.FromHex(0x3b4756);
    public static readonly Color Good = Color.FromHex(0x45b35a);
    public static readonly Color Bad = Color.FromHex(0xd9534f);
    public static readonly Color Control = new(0.1f, 0.14f, 0.2f, 0.55f);
    public static readonly Color CheckpointOpen = Color.FromHex(0xd9d9d9);
}

/// <summary>Small builders so that the canvas reads like a layout description.</summary>
internal static class LevelUi
{
    /// <summary>
    /// The anchors are UiBuild's own values, repeated here so that layout code needs only this
    /// class.
    /// </summary>
    public static readonly Vector2 Centre = UiBuild.Centre;
    public static readonly Vector2 Top = UiBuild.Top;
    public static readonly Vector2 TopLeft = UiBuild.TopLeft;
    public static readonly Vector2 TopRight = UiBuild.TopRight;
    public static readonly Vector2 BottomLeft = UiBuild.BottomLeft;
    public static readonly Vector2 BottomRight = UiBuild.BottomRight;

    public static SceneObject Rect(Scene scene, string name, SceneObject parent, Vector2 pos, Vector2 size, Vector2? anchor = null) =>
        UiBuild.Rect(scene, name, parent, pos, size, anchor);

    /// <summary>A child stretched over its whole parent.</summary>
    public static SceneObject Fill(Scene scene, string name, SceneObject parent) =>
        UiBuild.Fill(scene, name, parent);

    /// <summary>
    /// The shape takes presses unless raycast is false; a purely decorative one should pass false,
    /// as the level-complete panel's full-screen backing does, or it can catch presses meant for
    /// what lies under it.
    /// </summary>
    public static Image Paint(SceneObject o, string shape, Color color, bool raycast = true) =>
        UiBuild.Paint(o, shape, color, raycast);

    /// <summary>
    /// Hands back the object, not its Image, and has no raycast argument: a caller that cares sets
    /// RaycastTarget on the Image afterwards, as LevelCompletePanel does for its window and its
    /// goals column.
    /// </summary>
    public static SceneObject Picture(Scene scene, string name, SceneObject parent, string shape, Color color, Vector2 pos, Vector2 size, Vector2? anchor = null) =>
        UiBuild.Picture(scene, name, parent, shape, color, pos, size, anchor);

    public static Text Label(Scene scene, string name, SceneObject parent, string value, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, Vector2? anchor = null)
    {
        // A static colour cannot be a default argument, so null stands for Ink and is resolved
        // here.
        var t = UiBuild.Label(scene, name, parent, value, pos, size, fontSize, color ?? LevelPalette.Ink, align, bold, anchor);
        t.Outline = new Color(0, 0, 0, 0.75f);
        return t;
    }

    /// <summary>A rounded button with a label.</summary>
    public static SceneObject Button(Scene scene, string name, SceneObject parent, string label, Vector2 pos, Vector2 size, Color color,
        Vector2? anchor = null, float fontSize = 30)
    {
        var o = Rect(scene, name, parent, pos, size, anchor);
        Paint(o, "rounded", color);
        o.AddComponent<Button>();
        // The caption's box is the button's full size around the same centre, so the text stays
        // centred whatever the size.
        Label(scene, "Label", o, label, Vector2.Zero, size, fontSize, bold: true);
        return o;
    }

    /// <summary>A round button showing an icon.</summary>
    public static SceneObject IconButton(Scene scene, string name, SceneObject parent, string icon, Vector2 pos, float size, Color color, Vector2? anchor = null)
    {
        var o = Rect(scene, name, parent, pos, new Vector2(size, size), anchor);
        Paint(o, "circle", color);
        o.AddComponent<Button>();
        // The icon takes 55% of the diameter, which leaves a rim of the circle around it: a
        // 100-unit button holds a 55-unit icon.
        Picture(scene, "Icon", o, icon, LevelPalette.Ink, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        return o;
    }

    /// <summary>A panel animator on unscaled time, so panels open while the game is paused.</summary>
    public static Animator Animate(SceneObject o, AnimatorController controller)
    {
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        // Scaled time stands still during a pause, and a panel opened then would stay stuck on its
        // first frame.
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return a;
    }

    /// <summary>
    /// Hidden and shown states on one bool: the window at <paramref name="path"/> pops in when the bool is set and
    /// the opening clip fires <paramref name="openedEvent"/> at its end.
    /// </summary>
    public static AnimatorController ShowHide(string parameter, string path, float openLength = 0.3f, string? openedEvent = null)
    {
        // The path is looked up from the object that carries the animator. Name a child, so that
        // switching the window off leaves the animator itself active and able to open it again.
        var hidden = new AnimationClip("Hidden", 0.01f).With(new Track(path, TrackProperty.Active, new Key(0, Vector3.Zero)));
        var open = new AnimationClip("Open", openLength)
            .With(new Track(path, TrackProperty.Active, new Key(0, Vector3.One)))
            .With(new Track(path, TrackProperty.LocalScale, new Key(0, new Vector3(0.6f, 0.6f, 1)), new Key(openLength * 0.7f, new Vector3(1.05f, 1.05f, 1)), new Key(openLength, Vector3.One)));
        // The event sits on the clip's last moment, so its handler runs when the window has
        // settled at full size. With the default 0.3 s the scale goes from 0.6 to 1.05 at 0.21 s
        // and to 1 at 0.3 s.
        if (openedEvent != null) open.WithEvent(openLength, openedEvent);
        // Clearing the bool leads straight back to Hidden, which switches the window off with no
        // closing animation.
        return new AnimatorController()
            .State("Hidden", hidden, isDefault: true)
            .State("Open", open)
            .Transition(null, "Open", (parameter, true))
            .Transition("Open", "Hidden", (parameter, false));
    }

    /// <summary>A pop of the object itself when the bool is set: result rows and star icons.</summary>
    public static AnimatorController Pop(string parameter)
    {
        // Idle keys nothing, so the object keeps its own scale until the bool is set. There is no
        // transition out of Pop, so clearing the bool and setting it again does not replay it.
        var idle = new AnimationClip("Idle", 0.01f);
        // The scale starts at 0.3, overshoots to 1.2 at 0.2 s and must end on 1, the size the
        // object then rests at.
        var pop = new AnimationClip("Pop", 0.3f)
            .With(new Track("", TrackProperty.LocalScale, new Key(0, new Vector3(0.3f, 0.3f, 1)), new Key(0.2f, new Vector3(1.2f, 1.2f, 1)), new Key(0.3f, Vector3.One)));
        return new AnimatorController().State("Idle", idle, isDefault: true).State("Pop", pop).Transition("Idle", "Pop", (parameter, true));
    }
}
