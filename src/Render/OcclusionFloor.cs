using System.Numerics;

namespace TorqueTrails.Render;

/// <summary>
/// Finds, for a few vertical strips of the screen, the row from which the near ground covers everything down to
/// the bottom edge. Scenery far behind it need not be filled below that row: a software rasteriser pays for every
/// pixel it tests against depth, hidden or not, and hills and walls behind the track are mostly hidden.
/// </summary>
internal sealed class OcclusionFloor
{
    /// <summary>Columns are sampled this many pixels apart; coverage is trusted only where every sample agrees.</summary>
    public const float Step = 8f;

    /// <summary>Rows kept below a strip's sampled floor, so rounding never bares a sliver.</summary>
    public const int Margin = 2;

    // Intervals closer than this count as touching: shared edges of a watertight mesh meet within rounding.
    private const float Touch = 0.5f;

    private readonly List<Vector2> _tris = new();
    // Each column's crossings, gathered in one pass and then laid out column by column.
    private int[] _col = new int[256];
    private float[] _spanTop = new float[256], _spanBottom = new float[256];
    private float[] _byColTop = new float[256], _byColBottom = new float[256];
    private int[] _start = [];
    private float[] _top = [];

    public void Clear() => _tris.Clear();

    /// <summary>Adds a covering triangle in screen pixels (x right, y down).</summary>
    public void Add(Vector2 a, Vector2 b, Vector2 c)
    {
        _tris.Add(a);
        _tris.Add(b);
        _tris.Add(c);
    }

    /// <summary>
    /// The floor of each of <paramref name="floors"/>.Length equal strips across a <paramref name="width"/> by
    /// <paramref name="height"/> screen: rows at or below it are covered in the whole strip. A strip with a
    /// gap down to the bottom edge gets <paramref name="height"/>.
    /// </summary>
    public void Compute(int width, int height, int[] floors)
    {
        var n = (int)MathF.Ceiling(width / Step) + 1;
        if (_top.Length < n)
        {
            _top = new float[n];
            _start = new int[n + 1];
        }
        var spans = 0;
        for (var t = 0; t + 2 < _tris.Count; t += 3)
        {
            // Corners by x: the long edge runs from the first to the last, the short ones meet at the middle.
            var a = _tris[t];
            var b = _tris[t + 1];
            var c = _tris[t + 2];
            if (b.X < a.X) (a, b) = (b, a);
            if (c.X < b.X) (b, c) = (c, b);
            if (b.X < a.X) (a, b) = (b, a);
            if (!(c.X - a.X > 1e-4f)) continue;
            var k0 = Math.Max(0, (int)MathF.Ceiling(a.X / Step));
            var k1 = Math.Min(n - 1, (int)MathF.Floor(c.X / Step));
            var longSlope = (c.Y - a.Y) / (c.X - a.X);
            var firstSlope = b.X - a.X > 1e-6f ? (b.Y - a.Y) / (b.X - a.X) : 0f;
            var secondSlope = c.X - b.X > 1e-6f ? (c.Y - b.Y) / (c.X - b.X) : 0f;
            var firstHalf = b.X - a.X > 1e-6f;
            if (spans + (k1 - k0 + 1) > _col.Length)
            {
                var size = Math.Max(_col.Length * 2, spans + k1 - k0 + 1);
                Array.Resize(ref _col, size);
                Array.Resize(ref _spanTop, size);
                Array.Resize(ref _spanBottom, size);
            }
            for (var k = k0; k <= k1; k++)
            {
                var x = k * Step;
                if (x > width) x = width;
                var onLong = a.Y + (x - a.X) * longSlope;
                var onShort = firstHalf && x <= b.X ? a.Y + (x - a.X) * firstSlope : b.Y + (x - b.X) * secondSlope;
                _col[spans] = k;
                _spanTop[spans] = onLong < onShort ? onLong : onShort;
                _spanBottom[spans] = onLong < onShort ? onShort : onLong;
                spans++;
            }
        }
        if (_byColTop.Length < spans)
        {
            _byColTop = new float[_spanTop.Length];
            _byColBottom = new float[_spanTop.Length];
        }
        Array.Clear(_start, 0, n + 1);
        for (var i = 0; i < spans; i++) _start[_col[i] + 1]++;
        for (var k = 0; k < n; k++) _start[k + 1] += _start[k];
        for (var i = 0; i < spans; i++)
        {
            // Filled from each column's end backwards; the column's start is where it ends up.
            var at = --_start[_col[i] + 1];
            _byColTop[at] = _spanTop[i];
            _byColBottom[at] = _spanBottom[i];
        }
        for (var k = 0; k < n; k++) _top[k] = CoveredFrom(_start[k + 1], k + 1 < n ? _start[k + 2] : spans, height);

        var strips = floors.Length;
        for (var s = 0; s < strips; s++)
        {
            var x0 = width * s / (float)strips;
            var x1 = width * (s + 1) / (float)strips;
            // One sample beyond each edge as well: the strip's border pixels lie between samples.
            var k0 = Math.Max(0, (int)MathF.Floor(x0 / Step) - 1);
            var k1 = Math.Min(n - 1, (int)MathF.Ceiling(x1 / Step) + 1);
            var floor = 0f;
            for (var k = k0; k <= k1; k++) floor = MathF.Max(floor, _top[k]);
            floors[s] = floor >= height ? height : Math.Min(height, (int)MathF.Ceiling(floor) + Margin);
        }
    }

    /// <summary>The top of the run of coverage that reaches the bottom edge, from one column's crossings.</summary>
    private float CoveredFrom(int from, int to, int height)
    {
        var run = (float)height;
        // Each crossing that reaches the run extends it upward; a handful of passes settles any order.
        bool grew;
        do
        {
            grew = false;
            for (var i = from; i < to; i++)
            {
                if (_byColBottom[i] < run - Touch || _byColTop[i] >= run) continue;
                run = _byColTop[i];
                grew = true;
            }
        }
        while (grew);
        return run;
    }
}
