using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>
/// A TrueType face rasterised into an atlas, plus a copy with every glyph grown by a few pixels that is
/// drawn under the text as its outline. The rasterising needs no GL, so it runs on a worker thread
/// while the window opens; <see cref="Upload"/> then makes textures on the GL thread.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int Padding = 4;
    /// <summary>Outline growth in atlas pixels; inside the padding, so grown glyphs never touch.</summary>
    public const int Grow = 3;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private int _count;
    private int _size;
    private Raylib_cs.Image _atlas;
    private Raylib_cs.Image _outline;

    public static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var data = File.ReadAllBytes(path);
        var a = new FontAtlas { _size = size, _count = codepoints.Length };
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            a._glyphs = LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        }
        if (a._glyphs == null) return null;
        Rectangle* recs = null;
        a._atlas = GenImageFontAtlas(a._glyphs, &recs, a._count, size, Padding, 0);
        a._recs = recs;
        a._outline = Grown(a._atlas);
        return a;
    }

    /// <summary>Makes the two GL textures (GL thread only) and returns the face and its outline face.</summary>
    public (Font Fill, Font Outline) Upload()
    {
        var fill = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        var outline = fill;
        outline.Texture = LoadTextureFromImage(_outline);
        SetTextureFilter(fill.Texture, TextureFilter.Bilinear);
        SetTextureFilter(outline.Texture, TextureFilter.Bilinear);
        UnloadImage(_atlas);
        UnloadImage(_outline);
        return (fill, outline);
    }

    private static Raylib_cs.Image Grown(Raylib_cs.Image atlas)
    {
        // The atlas is grey + alpha, two bytes a pixel: grow the alpha by a square max filter, in two passes.
        var w = atlas.Width;
        var h = atlas.Height;
        var src = (byte*)atlas.Data;
        var tmp = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            var row = y * w;
            for (var x = 0; x < w; x++)
            {
                byte m = 0;
                var x1 = Math.Min(w - 1, x + Grow);
                for (var k = Math.Max(0, x - Grow); k <= x1; k++)
                {
                    var v = src[(row + k) * 2 + 1];
                    if (v > m) m = v;
                }
                tmp[row + x] = m;
            }
        }
        var copy = ImageCopy(atlas);
        var dst = (byte*)copy.Data;
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Max(0, y - Grow);
            var y1 = Math.Min(h - 1, y + Grow);
            for (var x = 0; x < w; x++)
            {
                byte m = 0;
                for (var k = y0; k <= y1; k++)
                {
                    var v = tmp[k * w + x];
                    if (v > m) m = v;
                }
                var i = (y * w + x) * 2;
                dst[i] = 255;
                dst[i + 1] = m;
            }
        }
        return copy;
    }
}
