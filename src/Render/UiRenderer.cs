/*
 * Draws a scene's canvases over the current frame as flat shapes, pictures, icons and wrapped
 * text. Covers must run before Draw in a frame: it fills _canvases through Gather and sets _start,
 * and Draw walks the object trees from there, sending images to DrawImage and texts to DrawText.
 * Canvas units become window pixels through _layout, which both calls store. Shader changes go
 * through Use, which remembers the active mode, so drawing code here must not switch shaders on
 * its own. Wrapped text and uploaded textures are kept between frames, and Dispose frees the
 * textures, the text shader and the loaded fonts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;
using EColor = TorqueTrails.Engine.Color;
using EImage = TorqueTrails.Engine.Image;
using RColor = Raylib_cs.Color;

namespace TorqueTrails.Render;

/// <summary>Draws every active canvas over the 3D view, lowest sort order first.</summary>
internal sealed partial class UiRenderer : IDisposable
{
    private const string FontDir = "/usr/share/fonts/truetype/dejavu/";
    private const int FontBase = 48;
    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _ownFonts;
    private readonly Shader _textShader;
    private readonly int _outlineLoc;
    /// <summary>
    /// Starts outside the normal colour range, so the first SetOutline call finds a difference and
    /// sends the uniform to the shader.
    /// </summary>
    private EColor _outlineSet = new(-1, -1, -1, -1);
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Keyed weakly by the Text object, so a wrap result can be collected along with its widget and
    /// needs no explicit removal.
    /// </summary>
    private readonly ConditionalWeakTable<Text, WrapCache> _wraps = new();
    private readonly List<Texture2D> _textures = new();
    private UiLayout _layout;
    private Button? _focus;

    /// <summary>
    /// The last wrap of one text. Value, Size, Width and Bold are the key that DrawText compares;
    /// Fit, Lines and Widths are the result. A fresh entry misses because its Value is empty and
    /// DrawText has already turned empty texts away.
    /// </summary>
    private sealed class WrapCache
    {
        public string Value = "";
        public float Size;
        public float Width;
        public bool Bold;
        public float Fit;
        public List<string> Lines = new();
        /// <summary>
        /// Runs parallel to Lines: Widths[i] is the pixel width of Lines[i] at the Fit size, used
        /// to align it.
        /// </summary>
        public float[] Widths = [];
    }

    /// <summary>Starts rasterising the faces off the GL thread; hand the result to the constructor.</summary>
    public static Task<(FontAtlas? Regular, FontAtlas? Bold)> PrepareFonts() => Task.Run(() =>
    {
        var cps = Codepoints();
        return (FontAtlas.Rasterise(FontDir + "DejaVuSans.ttf", FontBase, cps), FontAtlas.Rasterise(FontDir + "DejaVuSans-Bold.ttf", FontBase, cps));
    });

    public UiRenderer(Task<(FontAtlas? Regular, FontAtlas? Bold)> fonts)
    {
        (FontAtlas? Regular, FontAtlas? Bold) atlases;
        try
        {
            // Blocks until rasterising is done. GetResult rethrows the task's own exception rather
            // than an AggregateException, which is what lets the IOException handler below match.
            atlases = fonts.GetAwaiter().GetResult();
        }
        catch (IOException)
        {
            atlases = (null, null);
        }
        // Both faces are required: if either is missing, regular and bold text alike fall back to
        // the built-in font, and _ownFonts stays false so the text shader is not used.
        if (atlases.Regular != null && atlases.Bold != null)
        {
            _regular = atlases.Regular.Upload();
            _bold = atlases.Bold.Upload();
            _ownFonts = true;
            // A null vertex source makes raylib pair the fragment code with its default vertex
            // shader, which supplies fragTexCoord and fragColor.
            _textShader = LoadShaderFromMemory(null, TextFragment);
            _outlineLoc = GetShaderLocation(_textShader, "outlineColor");
        }
        else
        {
            // No DejaVu on this system: the built-in face, outlined by offset copies.
            _regular = _bold = GetFontDefault();
        }
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        // Latin-1 covers the game's texts and Western names; a wider set would double the bold atlas.
        for (var c = 160; c < 256; c++) list.Add(c);
        // The minus sign ahead of a split and on the volume button is not the hyphen.
        list.AddRange("–—−‘’“”•…€™←↑→↓★☆✓✔✕✖×÷°±♪♫⏸▶◀■●▲▼".Select(ch => (int)ch));
        // Some listed symbols (×, ÷, °, ±) already came in with the 160–255 range, so duplicates
        // are dropped here. The cast above takes one UTF-16 unit per symbol, so a character
        // needing a surrogate pair cannot be added to that string.
        return list.Distinct().ToArray();
    }

    // The face's coverage is in grey, the grown outline's in alpha: the fill is laid over the outline in
    // one pass, so outlined text costs one quad per glyph.
    private const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec4 fill = fragColor * colDiffuse;
            float af = t.r * fill.a;
            float ao = t.a * outlineColor.a * (1.0 - af);
            float a = af + ao;
            finalColor = vec4((fill.rgb * af + outlineColor.rgb * ao) / max(a, 1e-4), a);
        }
        """;

    private enum Mode { Default, Unlit, Text }

    /// <summary>
    /// Borrowed from the caller for drawing; Dispose here leaves it alone because SceneRenderer
    /// owns and unloads it.
    /// </summary>
    private Shader _unlit;
    private Mode _mode;

    /// <summary>Draws the canvases gathered by <see cref="Covers"/> this frame, from the covering card on.</summary>
    public void Draw(Scene scene, UiLayout layout, Shader unlit)
    {
        _layout = layout;
        _unlit = unlit;
        _focus = scene.Host.Input.Focus.Current;
        for (var c = _start.Canvas; c < _canvases.Count; c++)
        {
            var t = _canvases[c].Transform;
            // The child offset applies to the starting canvas alone. With _start at (1, 2), canvas
            // 0 is skipped, canvas 1 begins at child 2, and canvas 2 begins at child 0.
            for (var i = c == _start.Canvas ? _start.Child : 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, 1f);
        }
        // Ends any custom shader mode, so whatever is drawn next does not inherit the unlit or
        // text shader.
        Textured();
    }

    /// <summary>The scene's active canvases in the order they are drawn.</summary>
    internal static void Gather(Scene scene, List<Canvas> canvases)
    {
        canvases.Clear();
        foreach (var root in scene.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            var c = root.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) canvases.Add(c);
        }
        // Stable: equal sort orders keep scene order.
        for (var i = 1; i < canvases.Count; i++)
        {
            // Insertion sort, as List.Sort gives no stable order. The strict comparison stops at
            // an equal neighbour: orders 2, 0, 2 become 0, 2, 2 with the first 2 still ahead.
            var x = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > x.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
    }

    private void Walk(SceneObject o, float parentAlpha)
    {
        // Returning here hides the whole subtree. Testing ActiveSelf is enough below a canvas,
        // since the walk never gets past an inactive parent.
        if (!o.ActiveSelf || o.RectTransform is not { } rt) return;
        var rect = rt.GetCanvasRect(_layout.CanvasSize);
        var img = o.GetComponent<EImage>();
        if (img != null && img.IsActiveAndEnabled) DrawImage(img, rect, o.GetComponent<Button>());
        var txt = o.GetComponent<Text>();
        if (txt != null && txt.IsActiveAndEnabled) DrawText(txt, rect);
        // Children come after their parent's image and text, and later siblings after earlier
        // ones, so the tree order is the painting order.
        for (var i = 0; i < rt.ChildCount; i++) Walk(rt.GetChild(i).SceneObject, parentAlpha);
        if (_focus != null && _focus.SceneObject == o && _focus.ShowsFocus) DrawFocus(rect, img);
    }

    /// <summary>The focus highlight: a bright ring just outside the button, drawn over its contents.</summary>
    private void DrawFocus(UiRect cr, EImage? img)
    {
        Use(Mode.Unlit);
        var (x, y, w, h) = _layout.ToWindow(cr);
        var gap = 5 * _layout.Scale;
        // The floor of 3 pixels keeps the ring visible in small windows; it takes over below a
        // scale of 0.75.
        var thick = MathF.Max(3f, 4 * _layout.Scale);
        var col = new RColor(255, 214, 92, 255);
        if (img?.Sprite?.Shape == "circle")
        {
            var r = MathF.Min(w, h) / 2 + gap;
            DrawRing(new Vector2(x + w / 2, y + h / 2), r, r + thick, 0, 360, 48, col);
            return;
        }
        // Grown on every side by gap plus thickness: at scale 1 a 100×40 button gets a 118×58
        // rectangle, shifted 9 pixels up and left.
        var rect = new Rectangle(x - gap - thick, y - gap - thick, w + 2 * (gap + thick), h + 2 * (gap + thick));
        DrawRectangleRoundedLinesEx(rect, img?.Sprite?.CornerRadius ?? 0.25f, 10, thick, col);
    }

    // ---- images ----

    /// <summary>An image's colour as drawn: its own, times its button's state colour.</summary>
    private static EColor Tint(EImage img, Button? button)
    {
        var tint = img.Color;
        if (button != null && button.IsActiveAndEnabled)
        {
            // Disabled wins over pressed, and pressed over hovered. The disabled alpha of 0.7 also
            // matters to IsCover, which calls Tint: an opaque card with a disabled button no
            // longer counts as covering the window.
            var state = !button.Interactable ? new EColor(0.62f, 0.62f, 0.62f, 0.7f)
                : button.IsPressed ? button.PressedColor
                : button.IsHovered ? button.HoverColor
                : button.NormalColor;
            tint = new EColor(tint.R * state.R, tint.G * state.G, tint.B * state.B, tint.A * state.A);
        }
        return tint;
    }

    private void DrawImage(EImage img, UiRect cr, Button? button)
    {
        var tint = Tint(img, button);
        if (tint.A <= 0.002f) return;
        var (x, y, w, h) = _layout.ToWindow(cr);
        var r = new Rectangle(x, y, w, h);
        var shape = img.Sprite?.Shape ?? "rect";
        var fill = Math.Clamp(img.FillAmount, 0, 1);
        var c = SceneRenderer.ToRl(tint);
        if (img.Sprite?.Texture is { } tex)
        {
            Textured();
            var t = Upload(tex);
            // Source and target shrink together, so a partial fill crops the picture instead of
            // squeezing it: at 0.25, the left quarter of the texture lands in the left quarter of
            // the box.
            DrawTexturePro(t, new Rectangle(0, 0, t.Width * fill, t.Height), new Rectangle(x, y, w * fill, h), Vector2.Zero, 0, c);
            return;
        }
        // Flat shapes need no texture fetch; a software rasteriser pays for one on every pixel.
        Use(Mode.Unlit);
        if (shape.StartsWith("icon:", StringComparison.Ordinal))
        {
            Sprites.Icon(shape[5..], r, c);
            return;
        }
        var round = img.Sprite?.CornerRadius ?? 0.25f;
        switch (shape)
        {
            case "rounded":
            case "panel":
            case "button":
                // Limited to nearly opaque, completely filled buttons, because the shadow would
                // show through a translucent face or stick out beyond a partly filled one.
                if (button != null && tint.A > 0.9f && fill >= 1)
                {
                    // A soft drop shadow lifts buttons off the scene.
                    var s = 4 * _layout.Scale * cr.Scale;
                    DrawRectangleRounded(new Rectangle(x, y + s, w, h), round, 10, new RColor(0, 0, 0, (int)(60 * tint.A)));
                }
                DrawRectangleRounded(new Rectangle(x, y, w * fill, h), round, 10, c);
                // Left out while pressed, so the button looks flat under the pointer.
                if (button != null && !button.IsPressed)
                {
                    // A light upper half gives buttons a gentle bevel.
                    DrawRectangleRounded(new Rectangle(x + w * 0.04f, y + h * 0.06f, w * fill * 0.92f, h * 0.42f), round, 10, new RColor(255, 255, 255, (int)(38 * tint.A)));
                }
                break;
            case "circle":
                // A full fill is drawn with separate half-width and half-height radii, while a
                // partial one is a circular sector on the shorter side. The sector starts at the
                // top and runs clockwise: a fill of 0.25 spans -90° to 0°, the upper right
                // quarter.
                if (fill >= 1) Sprites.Disc(new Vector2((int)(x + w / 2), (int)(y + h / 2)), w / 2, h / 2, c);
                else DrawCircleSector(new Vector2(x + w / 2, y + h / 2), Math.Min(w, h) / 2, -90, -90 + 360 * fill, 36, c);
                break;
            default:
                if (!Sprites.Shape(shape, r, c)) DrawRectangleRec(new Rectangle(x, y, w * fill, h), c);
                break;
        }
    }

    private Texture2D Upload(Engine.Texture tex)
    {
        // The handle is stored on the engine texture itself, so later draws return here without
        // uploading again.
        if (tex.GpuHandle is Texture2D t) return t;
        // The blank image merely creates a GPU texture of the right size in RGBA format;
        // UpdateTexture then fills it, so tex.Rgba must hold four bytes per pixel for the full
        // width and height.
        var img = GenImageColor(tex.Width, tex.Height, RColor.Blank);
        t = LoadTextureFromImage(img);
        UnloadImage(img);
        UpdateTexture(t, tex.Rgba);
        SetTextureFilter(t, TextureFilter.Bilinear);
        tex.GpuHandle = t;
        _textures.Add(t);
        return t;
    }

    // ---- text ----

    private void Textured() => Use(Mode.Default);

    private void Use(Mode mode)
    {
        // Switching shaders makes raylib flush its queued quads, so staying in the same mode keeps
        // neighbouring shapes in one batch.
        if (_mode == mode) return;
        if (_mode != Mode.Default) EndShaderMode();
        _mode = mode;
        if (mode == Mode.Unlit) BeginShaderMode(_unlit);
        else if (mode == Mode.Text) BeginShaderMode(_textShader);
    }

    /// <summary>The outline colour of the text quads that follow; queued quads are drawn first with the old one.</summary>
    private void SetOutline(EColor c)
    {
        if (c == _outlineSet) return;
        Rlgl.DrawRenderBatchActive();
        _outlineSet = c;
        SetShaderValue(_textShader, _outlineLoc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
    }

    private void DrawText(Text txt, UiRect cr)
    {
        if (string.IsNullOrEmpty(txt.Value) || txt.Color.A <= 0.002f) return;
        var font = txt.Bold ? _bold : _regular;
        // Size in window pixels: a 24-unit font with a rect scale of 1 in a 1920×1080 window
        // (layout scale 1.5) gives 36.
        var size = txt.FontSize * cr.Scale * _layout.Scale;
        if (size < 1) return;
        var spacing = size / 40f;
        var (x, y, w, h) = _layout.ToWindow(cr);
        var cache = _wraps.GetOrCreateValue(txt);
        // Wrapping measures the text many times over, so it is redone just when one of these keys
        // changes, for instance when a resize alters the size or width.
        if (cache.Value != txt.Value || cache.Size != size || cache.Width != w || cache.Bold != txt.Bold)
        {
            cache.Value = txt.Value;
            cache.Size = size;
            cache.Width = w;
            cache.Bold = txt.Bold;
            cache.Fit = FitSize(txt.Value, font, size, w, h, out cache.Lines);
            var fit = cache.Fit;
            // Uses the same spacing ratio as FitSize, and as the drawing below; if they differed,
            // lines would overrun their wrap width or sit off their alignment.
            cache.Widths = cache.Lines.Select(l => MeasureTextEx(font, l, fit, fit / 40f).X).ToArray();
        }
        size = cache.Fit;
        spacing = size / 40f;
        var lineH = size * TextWrap.LineHeight;
        var total = lineH * cache.Lines.Count;
        // Centres the block in the box, then each glyph row in its line advance. With h 100, size
        // 40 and two lines, the advance is 46 and the total 92, so the text starts 4 + 3 = 7
        // pixels down.
        var ty = y + (h - total) / 2 + (lineH - size) / 2;
        var col = SceneRenderer.ToRl(txt.Color);
        var outline = txt.Outline;
        var o = Math.Max(1f, size / 18f);
        var outlined = outline.A > 0.01f;
        if (_ownFonts)
        {
            Use(Mode.Text);
            // The outline fades with the text's own alpha. The default colour has zero alpha,
            // which cancels the shader's outline term and leaves the plain fill.
            SetOutline(outlined ? outline with { A = outline.A * txt.Color.A } : default);
        }
        else
        {
            Textured();
        }
        var oc = SceneRenderer.ToRl(outline with { A = outline.A * txt.Color.A });
        for (var i = 0; i < cache.Lines.Count; i++)
        {
            var line = cache.Lines[i];
            var lw = cache.Widths[i];
            var tx = txt.Align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x + w - lw,
                _ => x + (w - lw) / 2,
            };
            // Whole-pixel positions keep glyph edges from being smeared across two pixels by
            // texture filtering.
            var p = new Vector2(MathF.Round(tx), MathF.Round(ty + i * lineH));
            if (outlined && !_ownFonts)
            {
                // The built-in face has no grown copy: offset copies make its outline.
                for (var k = 0; k < 4; k++)
                {
                    // Steps through the four diagonals, 45°, 135°, 225° and 315°; the copies go
                    // down before the fill so that it ends up on top.
                    var a = MathF.PI / 4 + k * MathF.PI / 2;
                    DrawTextEx(font, line, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, spacing, oc);
                }
            }
            DrawTextEx(font, line, p, size, spacing, col);
        }
    }

    private static float FitSize(string value, Font font, float size, float w, float h, out List<string> lines) =>
        TextWrap.Fit(value, size, w, h, (l, s) => MeasureTextEx(font, l, s, s / 40f).X, out lines);

    public void Dispose()
    {
        foreach (var t in _textures) UnloadTexture(t);
        // The built-in font belongs to raylib and both fields may refer to it, so fonts are
        // unloaded just when they were created here.
        if (_ownFonts)
        {
            UnloadShader(_textShader);
            UnloadFont(_regular);
            UnloadFont(_bold);
        }
    }
}
