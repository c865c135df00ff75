using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = TorqueTrails.Engine.Color;
using RColor = Raylib_cs.Color;

namespace TorqueTrails.Render;

internal sealed partial class UiRenderer
{
    /// <summary>
    /// Draws one of each kind of thing a canvas draws (flat shapes, a picture, plain and outlined text in both
    /// faces) into the current, not yet shown frame, so the rasteriser's shaders for them are compiled before
    /// the first picture; see <see cref="SceneRenderer.WarmUp"/>.
    /// </summary>
    public void WarmUp(Shader unlit)
    {
        _unlit = unlit;
        var c = new RColor(240, 240, 240, 200);
        var r = new Rectangle(8, 8, 64, 32);
        Use(Mode.Unlit);
        DrawRectangleRounded(r, 0.25f, 10, c);
        Sprites.Disc(new Vector2(40, 40), 16, 16, c);
        DrawCircleSector(new Vector2(40, 40), 16, -90, 90, 36, c);
        Sprites.Shape("rect", r, c);
        DrawRing(new Vector2(40, 40), 12, 16, 0, 360, 48, c);
        DrawRectangleRoundedLinesEx(r, 0.25f, 10, 3, c);
        Textured();
        // A picture as canvases upload theirs: RGBA, filtered.
        var img = GenImageColor(4, 4, RColor.White);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        DrawTexturePro(tex, new Rectangle(0, 0, 4, 4), r, Vector2.Zero, 0, c);
        DrawRectangleRec(r, c);
        foreach (var font in (ReadOnlySpan<Font>)[_regular, _bold])
        {
            if (_ownFonts)
            {
                Use(Mode.Text);
                SetOutline(new EColor(0, 0, 0, 0.8f));
                DrawTextEx(font, "Warm 0:00", new Vector2(8, 8), 24, 0.6f, c);
                SetOutline(default);
            }
            else
            {
                Textured();
            }
            _ = FitSize("Warm up", font, 24, 200, 40, out _);
            DrawTextEx(font, "Warm 0:00", new Vector2(8, 40), 24, 0.6f, c);
        }
        Use(Mode.Default);
        Rlgl.DrawRenderBatchActive();
        UnloadTexture(tex);
    }
}
