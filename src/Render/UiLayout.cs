using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Render;

/// <summary>
/// The 1280×720 reference canvas fitted to a window with its aspect ratio kept: the shorter side fits,
/// the longer side gains canvas room, so corner-anchored widgets stay in their corners.
/// </summary>
public readonly record struct UiLayout(float Scale, Vector2 CanvasSize)
{
    public static UiLayout For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Canvas.ReferenceSize.X, h / Canvas.ReferenceSize.Y);
        return new UiLayout(scale, new Vector2(w / scale, h / scale));
    }

    public Vector2 ToCanvas(Vector2 windowPixel) => windowPixel / Scale;

    public (float X, float Y, float W, float H) ToWindow(UiRect r) => (r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);
}

/// <summary>Breaks text into lines that fit a width, at spaces where it can and inside a word only when it must.</summary>
public static class TextWrap
{
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            if (maxWidth <= 0 || measure(para) <= maxWidth) { lines.Add(para); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth) { line = candidate; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                // A single word wider than the box is split where it overflows.
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && measure(line[..cut]) > maxWidth) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// The size a text is drawn at: its own, unless wrapping it would spill out of its box (a wider face than
    /// the layout was made with, a long translation), then smaller until it fits or reaches 60 %.
    /// </summary>
    public static float Fit(string text, float size, float maxWidth, float maxHeight, Func<string, float, float> measure, out List<string> lines)
    {
        var paragraphs = 1 + text.Count(ch => ch == '\n');
        var fit = size;
        lines = Lines(text, maxWidth, l => measure(l, fit));
        var least = size * 0.6f;
        while (lines.Count > paragraphs && lines.Count * fit * LineHeight > maxHeight + 1 && fit > least)
        {
            fit = MathF.Max(least, fit * 0.92f);
            lines = Lines(text, maxWidth, l => measure(l, fit));
        }
        return fit;
    }

    /// <summary>Line advance as a share of the font size.</summary>
    public const float LineHeight = 1.15f;
}
