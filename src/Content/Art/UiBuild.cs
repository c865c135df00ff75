using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Art;

/// <summary>The layout builders every canvas shares: anchors, placed and stretched rectangles, painted shapes.</summary>
internal static class UiBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="pos"/> from its anchor (the parent's centre by default).</summary>
    public static SceneObject Rect(Scene scene, string name, SceneObject parent, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var o = scene.CreateUiObject(name, parent);
        var rt = o.RectTransform!;
        rt.Anchor = anchor ?? Centre;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>A child stretched over its whole parent.</summary>
    public static SceneObject Fill(Scene scene, string name, SceneObject parent)
    {
        var o = scene.CreateUiObject(name, parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return o;
    }

    /// <summary>A text of <paramref name="fontSize"/> in a rectangle; both canvases' labels take their options in this order.</summary>
    public static Text Label(Scene scene, string name, SceneObject parent, string value, Vector2 pos, Vector2 size, float fontSize,
        Color color, TextAlign align, bool bold, Vector2? anchor)
    {
        var o = Rect(scene, name, parent, pos, size, anchor);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    public static Image Paint(SceneObject o, string shape, Color color, bool raycast = true)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = new Sprite(shape) { Name = shape };
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A painted shape that lets presses through.</summary>
    public static SceneObject Picture(Scene scene, string name, SceneObject parent, string shape, Color color, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var o = Rect(scene, name, parent, pos, size, anchor);
        Paint(o, shape, color, raycast: false);
        return o;
    }
}
