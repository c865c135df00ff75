using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>
/// A TrueType face rasterised into one atlas that holds the glyph in its grey channel and the glyph grown
/// by a few pixels (its outline) in its alpha channel, so outlined text is one textured quad per glyph.
/// The rasterising needs no GL, so it runs on a worker thread while the window opens; <see cref="Upload"/>
/// then makes the texture on the GL thread.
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
        Combine(a._atlas);
        return a;
    }

    /// <summary>Makes the GL texture (GL thread only) and returns the face.</summary>
    public Font Upload()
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
        SetTextureFilter(fill.Texture, TextureFilter.Bilinear);
        UnloadImage(_atlas);
        return fill;
    }

    /// <summary>Moves the glyph coverage into the grey channel and puts the grown coverage in alpha, in place.</summary>
    private static void Combine(Raylib_cs.Image atlas)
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
        var dst = src;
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
                dst[i] = dst[i + 1];
                dst[i + 1] = m;
            }
        }
    }
}
