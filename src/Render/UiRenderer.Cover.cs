using System.Numerics;
using Raylib_cs;
using TorqueTrails.Engine;
using EImage = TorqueTrails.Engine.Image;

namespace TorqueTrails.Render;

// An opaque card over the whole window (the splash, the boot screen, a full-screen page) hides everything drawn
// before it: the 3D scene and the canvases and siblings beneath. A software rasteriser pays for every hidden
// pixel, so those are not drawn at all while such a card is up.
internal sealed partial class UiRenderer
{
    /// <summary>The canvas (in draw order) and its child index where this frame's drawing starts.</summary>
    private (int Canvas, int Child) _start;

    /// <summary>
    /// Gathers this frame's canvases and finds the last opaque card that covers the window; true when there is
    /// one, and so nothing the 3D scene draws would be seen.
    /// </summary>
    public bool Covers(Scene scene, UiLayout layout)
    {
        _layout = layout;
        Gather(scene, _canvases);
        var cover = FindCover(_canvases, layout.CanvasSize);
        _start = cover ?? (0, 0);
        return cover != null;
    }

    /// <summary>Draws this frame's canvases whole, what the covering card hides included (into a corner, under it).</summary>
    public void DrawBeneathCover(Scene scene, UiLayout layout, Shader unlit)
    {
        var start = _start;
        _start = (0, 0);
        Draw(scene, layout, unlit);
        _start = start;
    }

    /// <summary>
    /// The last card, among the canvases' direct children in draw order, that paints every pixel of the canvas
    /// opaquely; null when none does.
    /// </summary>
    internal static (int Canvas, int Child)? FindCover(IReadOnlyList<Canvas> canvases, Vector2 canvasSize)
    {
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var t = canvases[c].Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                if (IsCover(t.GetChild(i).SceneObject, canvasSize)) return (c, i);
            }
        }
        return null;
    }

    private static bool IsCover(SceneObject o, Vector2 canvasSize)
    {
        if (!o.ActiveSelf || o.RectTransform is not { } rt) return false;
        var img = o.GetComponent<EImage>();
        if (img == null || !img.IsActiveAndEnabled || img.FillAmount < 1) return false;
        // Only a flat rectangle is known to fill every pixel of its box.
        if (img.Sprite is { } sprite && (sprite.Texture != null || sprite.Shape != "rect")) return false;
        if (Tint(img, o.GetComponent<Button>()).A < 1f) return false;
        var r = rt.GetCanvasRect(canvasSize);
        return r.X <= 0 && r.Y <= 0 && r.X + r.Width >= canvasSize.X && r.Y + r.Height >= canvasSize.Y;
    }
}
