/*
 * Draws flat 2D shapes and icons from raylib triangles, rings, lines and rectangles, scaled to a
 * rectangle the caller gives in window pixels. Shape and Icon are two separate name lookups: Shape
 * reports an unknown name by returning false, while Icon falls back to a dot, and both share Star,
 * Lock and Arrow. Disc stands apart and feeds its vertices straight to rlgl, using a rim table
 * computed once. Two conventions run through the coordinates: y grows downward, so positive angles
 * turn clockwise from the right, and triangles must be wound counter-clockwise on screen or they
 * are culled. Parts are painted in call order, so details such as a keyhole or a door must come
 * after the body they sit on.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace TorqueTrails.Render;

/// <summary>Procedural sprite shapes and icons, drawn into a window-pixel rectangle in a tint.</summary>
internal static class Sprites
{
    /// <summary>Draws a named shape; false when the name is not one of ours.</summary>
    public static bool Shape(string name, Rectangle r, RColor c)
    {
        // Star, lock, arrow and ring fit a centred square whose side is the shorter side of the
        // rectangle, so a 200 by 100 rectangle gives a shape 100 across. The triangle, gradient
        // and rect cases use the whole rectangle and stretch with it.
        var cx = r.X + r.Width / 2;
        var cy = r.Y + r.Height / 2;
        var s = Math.Min(r.Width, r.Height);
        switch (name)
        {
            case "star": Star(new Vector2(cx, cy), s / 2, c); return true;
            case "lock": Lock(r, c); return true;
            // The angle is in degrees and turns clockwise on screen, because y points down: 0
            // points right, 90 down, -90 up.
            case "arrow": case "arrow-right": Arrow(r, 0, c); return true;
            case "arrow-left": Arrow(r, 180, c); return true;
            case "arrow-up": Arrow(r, -90, c); return true;
            case "arrow-down": Arrow(r, 90, c); return true;
            case "ring": DrawRing(new Vector2(cx, cy), s * 0.38f, s * 0.5f, 0, 360, 40, c); return true;
            case "triangle":
                // Apex, bottom left, bottom right is counter-clockwise on screen; swapping the
                // last two would make the triangle vanish under culling.
                DrawTriangle(new Vector2(cx, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), c);
                return true;
            case "gradient":
                // The lower colour keeps the tint's red, green and blue and drops only alpha, so
                // the tint fades out without shifting toward black. The casts cut the rectangle to
                // whole pixels, so 10.7 becomes 10.
                DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, c, new RColor(c.R, c.G, c.B, (byte)0));
                return true;
            case "rect":
                DrawRectangleRec(r, c);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Disc halves its step from a quarter of this number down to 1, so it must be a power of two
    /// and at least 4. With 24, the steps would run 6, 3, 1 and leave parts of the polygon
    /// uncovered.
    /// </summary>
    private const int DiscSides = 32;
    private static readonly Vector2[] s_discRim = DiscRim();

    /// <summary>
    /// Points on the unit circle, from (1, 0) onward. With y down they run clockwise on screen:
    /// index 8 is the bottom, 16 the left and 24 the top. DiscTriangle scales them by the two
    /// radii, so the sines and cosines are not computed again for each disc.
    /// </summary>
    private static Vector2[] DiscRim()
    {
        var rim = new Vector2[DiscSides];
        for (var i = 0; i < DiscSides; i++)
        {
            var a = MathF.Tau * i / DiscSides;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return rim;
    }

    /// <summary>
    /// A filled ellipse as a 32-sided polygon cut into a square, the four caps on its sides, and ever thinner
    /// slivers toward the rim. A fan from the centre would have every triangle meet there, and a software
    /// rasteriser shades the pixel blocks along each shared edge once per triangle; these cuts keep the inner
    /// edges few and short.
    /// </summary>
    public static void Disc(Vector2 centre, float rx, float ry, RColor col)
    {
        // A polygon of n sides always cuts into n - 2 triangles, here 30, or 90 vertices. Room for
        // them is secured before Begin, so the batch need not be flushed halfway through the disc.
        // The count has to follow any change to how the polygon is cut.
        Rlgl.CheckRenderBatchLimit(3 * (DiscSides - 2));
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // The steps run 8, 4, 2, 1 and draw 2, 4, 8 and 16 triangles, 30 in all. Each pass fills
        // the gaps left between the edges of the pass before and the rim, so no area is covered
        // twice, which matters for a translucent colour.
        for (var step = DiscSides / 4; step >= 1; step /= 2)
        {
            // Each triangle joins two rim points `2 * step` apart through the one half way between them;
            // the widest pass is the inscribed square, drawn as two halves.
            var span = step * 2;
            if (span == DiscSides / 2)
            {
                // With step 8 and span 16 these are the triangles (0, 8, 16) and (16, 24, 0),
                // which meet along the horizontal diameter.
                DiscTriangle(centre, rx, ry, 0, step, span);
                DiscTriangle(centre, rx, ry, span, span + step, 0);
                continue;
            }
            // The remainder closes the loop: at step 4 the last triangle is (24, 28, 32), and 32
            // wraps to point 0.
            for (var i = 0; i < DiscSides; i += span) DiscTriangle(centre, rx, ry, i, i + step, (i + span) % DiscSides);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Emits three vertices into the triangle block Disc has open, so it may only be called between
    /// that Begin and End, and it takes the colour set there. The winding is settled after scaling:
    /// points 0, 8 and 16 with radii of 1 are (1, 0), (0, 1) and (-1, 0), whose cross product is 2,
    /// clockwise on screen, so the last two are swapped.
    /// </summary>
    private static void DiscTriangle(Vector2 c, float rx, float ry, int i, int j, int k)
    {
        var a = c + s_discRim[i % DiscSides] * new Vector2(rx, ry);
        var b = c + s_discRim[j % DiscSides] * new Vector2(rx, ry);
        var d = c + s_discRim[k % DiscSides] * new Vector2(rx, ry);
        // The 2D pass culls clockwise triangles; wind each the way it keeps.
        if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) > 0) (b, d) = (d, b);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    /// <summary>
    /// Five outer points at the full radius alternate with five inner ones at 0.45 of it, 36
    /// degrees apart, starting straight up. The top point reaches the full radius above the centre,
    /// but the two lowest reach only about 0.81 of it below.
    /// </summary>
    public static void Star(Vector2 c, float radius, RColor col)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? radius : radius * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // A fan of ten triangles around the centre; the remainder joins the last point back to the
        // first.
        for (var i = 0; i < 10; i++)
        {
            // Screen y points down, so this order is counter-clockwise on screen.
            DrawTriangle(c, pts[(i + 1) % 10], pts[i], col);
        }
    }

    /// <summary>
    /// Works in fractions of the centred square, measured from its top edge. At a side of 100 the
    /// body spans 42 to 98 downward, and the shackle's outer edge peaks at 13.
    /// </summary>
    private static void Lock(Rectangle r, RColor c)
    {
        var s = Math.Min(r.Width, r.Height);
        var cx = r.X + r.Width / 2;
        var top = r.Y + r.Height / 2 - s / 2;
        var body = new Rectangle(cx - s * 0.38f, top + s * 0.42f, s * 0.76f, s * 0.56f);
        // The ring is centred on the body's top edge, and 180 to 360 degrees is its upper half
        // because y points down, so both ends of the shackle land on the body.
        DrawRing(new Vector2(cx, top + s * 0.42f), s * 0.17f, s * 0.29f, 180, 360, 24, c);
        DrawRectangleRounded(body, 0.25f, 8, c);
        // The keyhole is the tint at 35 percent brightness with its alpha kept: a channel of 255
        // becomes 89.
        var hole = new RColor((byte)(c.R * 0.35f), (byte)(c.G * 0.35f), (byte)(c.B * 0.35f), c.A);
        DrawCircleV(new Vector2(cx, body.Y + body.Height * 0.42f), s * 0.07f, hole);
        DrawRectangleRec(new Rectangle(cx - s * 0.03f, body.Y + body.Height * 0.42f, s * 0.06f, body.Height * 0.32f), hole);
    }

    private static void Arrow(Rectangle r, float degrees, RColor c)
    {
        var s = Math.Min(r.Width, r.Height);
        var ctr = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var a = degrees * MathF.PI / 180;
        // Turns a point given in fractions of the square around the centre, then scales it to
        // pixels. A rotation keeps the winding, so the corner orders below hold for every
        // direction.
        Vector2 P(float x, float y) => ctr + new Vector2(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a)) * s;
        DrawTriangle(P(0.45f, 0), P(0.0f, -0.4f), P(0.0f, 0.4f), c);
        // The shaft runs to x = 0.02 while the head starts at 0, and that small overlap keeps a
        // seam from showing between them.
        DrawTriangle(P(-0.4f, -0.15f), P(0.02f, 0.15f), P(0.02f, -0.15f), c);
        DrawTriangle(P(-0.4f, -0.15f), P(-0.4f, 0.15f), P(0.02f, 0.15f), c);
    }

    /// <summary>Icons by name; an unknown name draws a neutral dot, so a typo shows rather than crashes.</summary>
    public static void Icon(string name, Rectangle r, RColor c)
    {
        var s = Math.Min(r.Width, r.Height);
        var ctr = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Stroke width is 11 percent of the icon's side but at least 2 pixels, so lines stay
        // visible on small icons: a side of 100 gives 11, a side of 10 gives 2 rather than 1.1.
        var th = Math.Max(2f, s * 0.11f);
        // Maps an offset from the centre, in fractions of the side, to pixels: x goes right, y
        // goes down, and (0.5, 0.5) is the lower right corner of the square.
        Vector2 P(float x, float y) => ctr + new Vector2(x, y) * s;
        switch (name)
        {
            case "play":
                DrawTriangle(P(-0.25f, -0.35f), P(-0.25f, 0.35f), P(0.36f, 0), c);
                break;
            case "pause":
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.28f, ctr.Y - s * 0.34f, s * 0.19f, s * 0.68f), 0.3f, 6, c);
                DrawRectangleRounded(new Rectangle(ctr.X + s * 0.09f, ctr.Y - s * 0.34f, s * 0.19f, s * 0.68f), 0.3f, 6, c);
                break;
            case "home":
                DrawTriangle(P(0, -0.42f), P(-0.42f, -0.02f), P(0.42f, -0.02f), c);
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.28f, ctr.Y - s * 0.04f, s * 0.56f, s * 0.4f), c);
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.08f, ctr.Y + s * 0.12f, s * 0.16f, s * 0.24f), Dim(c));
                break;
            case "retry":
            case "restart":
                // The arc leaves a 70 degree gap on the right, from 330 round to 40, and the
                // arrowhead sits on the end at 40 degrees, centred on the middle of the stroke.
                DrawRing(ctr, s * 0.22f, s * 0.22f + th, 40, 330, 30, c);
                // Declared directly in the switch, this name is in scope for every case, so no
                // other case can declare it again. Cases that need their own locals open a block,
                // as the lean and flag cases do.
                var tip = ctr + new Vector2(MathF.Cos(40 * MathF.PI / 180), MathF.Sin(40 * MathF.PI / 180)) * (s * 0.22f + th / 2);
                DrawTriangle(tip + new Vector2(-s * 0.2f, -s * 0.02f), tip + new Vector2(s * 0.1f, s * 0.16f), tip + new Vector2(s * 0.12f, -s * 0.16f), c);
                break;
            case "next":
                DrawTriangle(P(-0.36f, -0.3f), P(-0.36f, 0.3f), P(0.04f, 0), c);
                DrawTriangle(P(0.0f, -0.3f), P(0.0f, 0.3f), P(0.36f, 0), c);
                break;
            case "back":
                Arrow(r, 180, c);
                break;
            case "close":
            case "cross":
                DrawLineEx(P(-0.28f, -0.28f), P(0.28f, 0.28f), th * 1.3f, c);
                DrawLineEx(P(-0.28f, 0.28f), P(0.28f, -0.28f), th * 1.3f, c);
                break;
            case "check":
                DrawLineEx(P(-0.3f, 0.02f), P(-0.08f, 0.25f), th * 1.3f, c);
                DrawLineEx(P(-0.1f, 0.25f), P(0.32f, -0.25f), th * 1.3f, c);
                break;
            case "sound":
            case "sound-on":
            case "sound-off":
            case "mute":
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.36f, ctr.Y - s * 0.12f, s * 0.16f, s * 0.24f), c);
                // Two triangles form the cone, which widens from the box toward the right; they
                // share the diagonal from its lower left to its upper right corner.
                DrawTriangle(P(-0.26f, -0.12f), P(-0.26f, 0.12f), P(0.04f, -0.34f), c);
                DrawTriangle(P(-0.26f, 0.12f), P(0.04f, 0.34f), P(0.04f, -0.34f), c);
                if (name is "sound" or "sound-on")
                {
                    DrawRing(P(0.02f, 0), s * 0.16f, s * 0.16f + th * 0.8f, -50, 50, 16, c);
                    DrawRing(P(0.02f, 0), s * 0.3f, s * 0.3f + th * 0.8f, -50, 50, 16, c);
                }
                else
                {
                    DrawLineEx(P(0.12f, -0.16f), P(0.4f, 0.16f), th, c);
                    DrawLineEx(P(0.12f, 0.16f), P(0.4f, -0.16f), th, c);
                }
                break;
            case "info":
                DrawCircleV(P(0, -0.26f), s * 0.08f, c);
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.07f, ctr.Y - s * 0.12f, s * 0.14f, s * 0.46f), 0.4f, 6, c);
                break;
            case "star":
                Star(ctr, s * 0.45f, c);
                break;
            case "lock":
                Lock(r, c);
                break;
            case "coin":
                DrawCircleV(ctr, s * 0.42f, c);
                DrawRing(ctr, s * 0.3f, s * 0.36f, 0, 360, 32, Dim(c));
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.05f, ctr.Y - s * 0.18f, s * 0.1f, s * 0.36f), Dim(c));
                break;
            case "trophy":
                // From 0 to 180 degrees is the lower half of the circle, which makes the bowl's
                // round bottom; the rectangle that follows ends on the same line, y = -0.12, and
                // closes the cup above it.
                DrawCircleSector(P(0, -0.12f), s * 0.28f, 0, 180, 20, c);
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.28f, ctr.Y - s * 0.36f, s * 0.56f, s * 0.24f), c);
                DrawRing(P(-0.28f, -0.18f), s * 0.08f, s * 0.08f + th * 0.7f, 90, 270, 12, c);
                DrawRing(P(0.28f, -0.18f), s * 0.08f, s * 0.08f + th * 0.7f, -90, 90, 12, c);
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.05f, ctr.Y + s * 0.14f, s * 0.1f, s * 0.14f), c);
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.22f, ctr.Y + s * 0.27f, s * 0.44f, s * 0.1f), 0.4f, 6, c);
                break;
            case "video":
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.4f, ctr.Y - s * 0.24f, s * 0.56f, s * 0.48f), 0.25f, 6, c);
                DrawTriangle(P(0.16f, 0), P(0.42f, 0.22f), P(0.42f, -0.22f), c);
                break;
            case "gift":
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.36f, ctr.Y - s * 0.1f, s * 0.72f, s * 0.44f), c);
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.4f, ctr.Y - s * 0.24f, s * 0.8f, s * 0.16f), c);
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.05f, ctr.Y - s * 0.24f, s * 0.1f, s * 0.58f), Dim(c));
                DrawRing(P(-0.12f, -0.3f), s * 0.06f, s * 0.06f + th * 0.7f, 0, 360, 14, c);
                DrawRing(P(0.12f, -0.3f), s * 0.06f, s * 0.06f + th * 0.7f, 0, 360, 14, c);
                break;
            case "plus":
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.32f, ctr.Y - th * 0.7f, s * 0.64f, th * 1.4f), c);
                DrawRectangleRec(new Rectangle(ctr.X - th * 0.7f, ctr.Y - s * 0.32f, th * 1.4f, s * 0.64f), c);
                break;
            case "exit":
            case "power":
                // The sweep covers 300 degrees and leaves a 60 degree gap centred on straight up,
                // where the bar passes through.
                DrawRing(ctr, s * 0.26f, s * 0.26f + th, -60, 240, 30, c);
                DrawRectangleRec(new Rectangle(ctr.X - th / 2, ctr.Y - s * 0.4f, th, s * 0.34f), c);
                break;
            case "settings":
            case "gear":
                DrawRing(ctr, s * 0.14f, s * 0.3f, 0, 360, 30, c);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Each tooth starts at 0.26, inside the ring's outer radius of 0.3, so it
                    // joins the body without a gap.
                    DrawLineEx(ctr + d * s * 0.26f, ctr + d * s * 0.42f, s * 0.13f, c);
                }
                break;
            case "list":
            case "menu":
                for (var i = -1; i <= 1; i++)
                {
                    DrawRectangleRounded(new Rectangle(ctr.X - s * 0.34f, ctr.Y + i * s * 0.24f - th / 2, s * 0.68f, th), 0.5f, 4, c);
                }
                break;
            case "bike":
                DrawRing(P(-0.24f, 0.14f), s * 0.14f, s * 0.14f + th * 0.7f, 0, 360, 20, c);
                DrawRing(P(0.24f, 0.14f), s * 0.14f, s * 0.14f + th * 0.7f, 0, 360, 20, c);
                DrawLineEx(P(-0.24f, 0.14f), P(-0.02f, -0.08f), th, c);
                DrawLineEx(P(-0.02f, -0.08f), P(0.24f, 0.14f), th, c);
                DrawLineEx(P(-0.02f, -0.08f), P(0.16f, -0.22f), th, c);
                break;
            case "accelerate":
                // Double chevron forward: throttle.
                DrawTriangle(P(-0.34f, -0.3f), P(-0.34f, 0.3f), P(0.02f, 0), c);
                DrawTriangle(P(0.0f, -0.3f), P(0.0f, 0.3f), P(0.36f, 0), c);
                break;
            case "brake":
                DrawRing(ctr, s * 0.26f, s * 0.26f + th, 0, 360, 30, c);
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.13f, ctr.Y - s * 0.13f, s * 0.26f, s * 0.26f), 0.2f, 4, c);
                break;
            case "lean-back":
            case "lean-forward":
            {
                // A curved arrow turning the way the rider leans.
                var back = name == "lean-back";
                // Leaning back draws the arc over the top, from 200 to 340 degrees; leaning
                // forward draws a half circle through the right and the bottom, from -20 to 160.
                // The head goes on the starting angle in both cases, 200 or -20.
                DrawRing(P(0, 0.1f), s * 0.24f, s * 0.24f + th, back ? 200 : -20, back ? 340 : 160, 24, c);
                var end = back ? 200f : -20f;
                var a = end * MathF.PI / 180;
                var tipPos = P(0, 0.1f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (s * 0.24f + th / 2);
                var d = back ? 1f : -1f;
                // The head points down for leaning back and up for leaning forward, which reverses
                // the winding of the same three corners. Drawing both orders leaves one that
                // survives culling in either case; with only one of them, one of the two icons
                // would lose its head.
                DrawTriangle(tipPos + new Vector2(-s * 0.16f, 0), tipPos + new Vector2(s * 0.16f, 0), tipPos + new Vector2(0, s * 0.2f * d), c);
                DrawTriangle(tipPos + new Vector2(-s * 0.16f, 0), tipPos + new Vector2(0, s * 0.2f * d), tipPos + new Vector2(s * 0.16f, 0), c);
                break;
            }
            case "jump":
                // A hop: a wheel at the top of its arc over the ground, so it never reads as the Up key's arrow.
                DrawRing(P(0, 0.22f), s * 0.34f, s * 0.34f + th * 0.7f, 200, 340, 20, c);
                DrawRing(P(0, -0.2f), s * 0.1f, s * 0.1f + th, 0, 360, 20, c);
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.4f, ctr.Y + s * 0.3f, s * 0.8f, th), 0.5f, 4, c);
                break;
            case "heart":
                DrawCircleV(P(-0.15f, -0.1f), s * 0.19f, c);
                DrawCircleV(P(0.15f, -0.1f), s * 0.19f, c);
                DrawTriangle(P(-0.33f, -0.03f), P(0, 0.38f), P(0.33f, -0.03f), c);
                DrawTriangle(P(-0.33f, -0.03f), P(0.33f, -0.03f), P(0, 0.38f), c);
                break;
            case "flag":
            case "finish":
            {
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.3f, ctr.Y - s * 0.4f, th * 0.8f, s * 0.8f), c);
                // The cloth begins at the pole's right edge, so the two touch without overlapping.
                var fx = ctr.X - s * 0.3f + th * 0.8f;
                var fw = s * 0.6f;
                var fh = s * 0.4f;
                var fy = ctr.Y - s * 0.4f;
                if (name == "flag")
                {
                    DrawRectangleRec(new Rectangle(fx, fy, fw, fh), c);
                    break;
                }
                // Chequered: every other square filled.
                for (var yy = 0; yy < 3; yy++)
                {
                    for (var xx = 0; xx < 4; xx++)
                    {
                        // Twelve cells of a quarter of the width by a third of the height: at a
                        // side of 60 the cloth is 36 by 24 and each cell 9 by 8. The six with an
                        // even column plus row are filled, the others only outlined.
                        var cell = new Rectangle(fx + xx * fw / 4, fy + yy * fh / 3, fw / 4, fh / 3);
                        if ((xx + yy) % 2 == 0) DrawRectangleRec(cell, c);
                        else DrawRectangleLinesEx(cell, 1, c);
                    }
                }
                break;
            }
            case "rider":
                DrawCircleV(P(0, -0.12f), s * 0.26f, c);
                DrawRectangleRec(new Rectangle(ctr.X, ctr.Y - s * 0.16f, s * 0.28f, s * 0.12f), Dim(c));
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.22f, ctr.Y + s * 0.14f, s * 0.44f, s * 0.24f), 0.5f, 6, c);
                break;
            case "wheel":
            case "spinner":
                // The spinner is a still three-quarter arc, open at the upper right; nothing here
                // turns it.
                DrawRing(ctr, s * 0.3f, s * 0.42f, 0, name == "spinner" ? 270 : 360, 32, c);
                if (name == "wheel")
                {
                    for (var i = 0; i < 6; i++)
                    {
                        var a = i * MathF.PI / 3;
                        // Spokes end at 0.3, the inner edge of the rim, and the 1.5 pixel floor
                        // takes over once the icon's side falls below about 27.
                        DrawLineEx(ctr, ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.3f, Math.Max(1.5f, th * 0.5f), c);
                    }
                    DrawCircleV(ctr, s * 0.07f, c);
                }
                break;
            case "shield":
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.3f, ctr.Y - s * 0.38f, s * 0.6f, s * 0.4f), 0.3f, 6, c);
                DrawTriangle(P(-0.3f, 0f), P(0, 0.4f), P(0.3f, 0f), c);
                DrawTriangle(P(-0.3f, 0f), P(0.3f, 0f), P(0, 0.4f), c);
                break;
            case "more":
                for (var i = -1; i <= 1; i++) DrawCircleV(P(i * 0.26f, 0), s * 0.09f, c);
                break;
            case "forest":
                DrawTriangle(P(0, -0.42f), P(-0.3f, 0.1f), P(0.3f, 0.1f), c);
                DrawTriangle(P(0, -0.42f), P(0.3f, 0.1f), P(-0.3f, 0.1f), c);
                DrawTriangle(P(0, -0.2f), P(-0.36f, 0.3f), P(0.36f, 0.3f), c);
                DrawTriangle(P(0, -0.2f), P(0.36f, 0.3f), P(-0.36f, 0.3f), c);
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.06f, ctr.Y + s * 0.28f, s * 0.12f, s * 0.14f), c);
                break;
            case "mine":
                // A pickaxe: a curved head on a handle.
                DrawLineEx(P(-0.28f, 0.34f), P(0.14f, -0.1f), th, c);
                DrawRing(P(0.1f, 0.06f), s * 0.3f, s * 0.3f + th * 1.2f, 200, 310, 18, c);
                break;
            case "desert":
                DrawCircleV(P(0.2f, -0.22f), s * 0.14f, c);
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.2f, ctr.Y - s * 0.28f, s * 0.14f, s * 0.66f), 0.5f, 6, c);
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.38f, ctr.Y - s * 0.1f, s * 0.1f, s * 0.26f), 0.5f, 6, c);
                // This bar links the side arm to the trunk and overlaps both, from x = -0.34 to
                // -0.16.
                DrawRectangleRec(new Rectangle(ctr.X - s * 0.34f, ctr.Y + s * 0.08f, s * 0.18f, s * 0.08f), c);
                break;
            case "clock":
                DrawRing(ctr, s * 0.32f, s * 0.32f + th, 0, 360, 32, c);
                DrawLineEx(ctr, P(0, -0.22f), th, c);
                DrawLineEx(ctr, P(0.16f, 0.06f), th, c);
                break;
            case "document":
                DrawRectangleRounded(new Rectangle(ctr.X - s * 0.28f, ctr.Y - s * 0.38f, s * 0.56f, s * 0.76f), 0.12f, 4, c);
                for (var i = 0; i < 3; i++)
                {
                    DrawRectangleRec(new Rectangle(ctr.X - s * 0.18f, ctr.Y - s * 0.2f + i * s * 0.16f, s * 0.36f, Math.Max(1.5f, th * 0.5f)), Dim(c));
                }
                break;
            default:
                DrawCircleV(ctr, s * 0.2f, c);
                break;
        }
    }

    /// <summary>
    /// Darkens the tint to 55 percent for details drawn on top of a body in the same tint, such as
    /// a door or lines of text. Alpha is kept and fractions are cut off, so 255 becomes 140.
    /// </summary>
    private static RColor Dim(RColor c) => new((byte)(c.R * 0.55f), (byte)(c.G * 0.55f), (byte)(c.B * 0.55f), c.A);
}
