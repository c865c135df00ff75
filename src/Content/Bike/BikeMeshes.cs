using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Bike;

/// <summary>Collects coloured triangles into one custom mesh; faces wind counter-clockwise seen from outside.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Runs parallel to _c: entry n of both lists describes vertex n, so only Vertex may add to
    /// them.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();
    /// <summary>
    /// Three entries per triangle, each an index into _v.
    /// </summary>
    private readonly List<int> _i = new();

    /// <summary>
    /// ToArray copies the lists, so adding more shapes afterwards leaves a mesh already built
    /// unchanged.
    /// </summary>
    public Mesh Build() => new() { Kind = MeshKind.Custom, Vertices = _v.ToArray(), Indices = _i.ToArray(), Colors = _c.ToArray() };

    /// <summary>
    /// Adds a new vertex on every call, even at a position already used, so neighbouring faces can
    /// differ in colour. The returned index is the new last slot.
    /// </summary>
    private int Vertex(Vector3 p, Color c)
    {
        _v.Add(p);
        _c.Add(c);
        return _v.Count - 1;
    }

    /// <summary>
    /// Splits the face along a–c into triangles a-b-c and a-c-d. The corners must go round
    /// counter-clockwise seen from outside, as swapping two of them turns the face inward.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
    {
        int ia = Vertex(a, col), ib = Vertex(b, col), ic = Vertex(c, col), id = Vertex(d, col);
        _i.AddRange([ia, ib, ic, ia, ic, id]);
    }

    private void Tri(Vector3 a, Vector3 b, Vector3 c, Color col)
    {
        int ia = Vertex(a, col), ib = Vertex(b, col), ic = Vertex(c, col);
        _i.AddRange([ia, ib, ic]);
    }

    /// <summary>A box of full size <paramref name="size"/>, turned by <paramref name="rotZDeg"/> about z around its centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color col, float rotZDeg = 0f)
    {
        // Corner signs of ±1 scale this half size. Keep the sizes positive: one negative axis
        // mirrors the corners and turns the faces inside out.
        var h = size / 2;
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotZDeg * MathUtil.Deg2Rad);
        // The corner is rotated before the centre is added, so the box turns in place instead of
        // swinging round the origin.
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), r);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), col);     // +z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), col); // -z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), col);     // +x
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), col); // -x
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), col);     // +y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), col); // -y
        return this;
    }

    /// <summary>A thin box from <paramref name="a"/> to <paramref name="b"/> in the x–y plane: a tube or strut.</summary>
    public MeshBuilder Strut(Vector3 a, Vector3 b, float thickness, Color col, float depth = -1f)
    {
        // Length and angle come from x and y alone. If the ends differ in z, the strut stays flat
        // at their middle z. For a = (0, 0) and b = (0.5, 0.12) it is a box about 0.514 long,
        // turned about 13.5 degrees.
        var d = b - a;
        var len = new Vector2(d.X, d.Y).Length();
        var ang = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        // A negative depth, the default, means as deep as it is thick, which gives a square
        // section.
        return Box((a + b) / 2, new Vector3(len, thickness, depth < 0 ? thickness : depth), col, ang);
    }

    /// <summary>A ring about the z axis between two radii, of a width across z; a solid disc when <paramref name="inner"/> is 0.</summary>
    public MeshBuilder Ring(Vector3 center, float outer, float inner, float width, Color col, int segments = 24)
    {
        var hz = width / 2;
        for (var k = 0; k < segments; k++)
        {
            // k is multiplied by the float Tau before the division, so no integer division cuts
            // the angle to zero. With 24 segments each step is 15 degrees.
            var a0 = k * MathF.Tau / segments;
            var a1 = (k + 1) * MathF.Tau / segments;
            Vector3 O(float a, float z) => center + new Vector3(MathF.Cos(a) * outer, MathF.Sin(a) * outer, z);
            Vector3 I(float a, float z) => center + new Vector3(MathF.Cos(a) * inner, MathF.Sin(a) * inner, z);
            Quad(O(a0, -hz), O(a1, -hz), O(a1, hz), O(a0, hz), col); // outer face
            // A ring needs an inner wall and two flat sides. At inner = 0 those would shrink onto
            // the axis, so the disc is closed with one triangle per side instead.
            if (inner > 0)
            {
                Quad(I(a1, -hz), I(a0, -hz), I(a0, hz), I(a1, hz), col); // inner face
                Quad(O(a0, hz), O(a1, hz), I(a1, hz), I(a0, hz), col);   // +z side
                Quad(O(a1, -hz), O(a0, -hz), I(a0, -hz), I(a1, -hz), col); // -z side
            }
            else
            {
                Tri(center + new Vector3(0, 0, hz), O(a0, hz), O(a1, hz), col);
                Tri(center + new Vector3(0, 0, -hz), O(a1, -hz), O(a0, -hz), col);
            }
        }
        return this;
    }

    /// <summary>A sphere (latitude–longitude).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Color col, int rings = 8, int segments = 12, float scaleX = 1f)
    {
        // Row i runs from the top pole (i = 0, +y) to the bottom pole (i = rings), and j goes
        // round the y axis. scaleX stretches only the x offset.
        Vector3 P(int i, int j)
        {
            var th = MathF.PI * i / rings;
            var ph = MathF.Tau * j / segments;
            return center + new Vector3(MathF.Sin(th) * MathF.Cos(ph) * radius * scaleX, MathF.Cos(th) * radius, MathF.Sin(th) * MathF.Sin(ph) * radius);
        }
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                // In the first and last row two corners meet at the pole, so one of the quad's two
                // triangles has no area and the other closes the cap.
                Quad(P(i, j), P(i, j + 1), P(i + 1, j + 1), P(i + 1, j), col);
            }
        }
        return this;
    }

    /// <summary>A limb along local +x from 0 to <paramref name="length"/>: a tapered box with rounded ends.</summary>
    public MeshBuilder Limb(float length, float thickness, Color col, float depth = -1f)
    {
        var dz = depth < 0 ? thickness : depth;
        Box(new Vector3(length / 2, 0, 0), new Vector3(length, thickness, dz), col);
        // Only the far end gets a ball; the near end is the flat box face at x = 0. The radius is
        // slightly over half the thickness: 0.0715 against 0.065 for a limb 0.13 thick.
        Sphere(new Vector3(length, 0, 0), thickness * 0.55f, col, 5, 8);
        return this;
    }
}

/// <summary>The bike's and rider's procedural meshes.</summary>
internal static class BikeMeshes
{
    /// <summary>
    /// Some colours serve several parts: this one also paints the rear mudguard and the wheel's
    /// valve mark.
    /// </summary>
    public static readonly Color Frame = Color.FromHex(0xd23a1e);
    public static readonly Color Engine = Color.FromHex(0x5a5f66);
    public static readonly Color Chrome = Color.FromHex(0xc9ced4);
    public static readonly Color Black = Color.FromHex(0x1c1c1e);
    public static readonly Color Tyre = Color.FromHex(0x202022);
    public static readonly Color Rim = Color.FromHex(0xd8d8dc);
    public static readonly Color Plastic = Color.FromHex(0xf2f2f2);
    public static readonly Color Jersey = Color.FromHex(0x1f5fbf);
    public static readonly Color Pants = Color.FromHex(0x2b2f3a);
    public static readonly Color Boot = Color.FromHex(0x111111);
    /// <summary>
    /// Also colours the shock in RearFork, so a change here shows on the bike as well as on the
    /// rider.
    /// </summary>
    public static readonly Color Glove = Color.FromHex(0xe0a21a);
    public static readonly Color HelmetPaint = Color.FromHex(0xf5c400);
    public static readonly Color Visor = Color.FromHex(0x22313f);

    /// <summary>A knobbly tyre on a rim with twelve spokes, so that its spin shows.</summary>
    // Every bike of a process wears the same few meshes: made once, they are built once and uploaded to the GPU once,
    // instead of again for every level, every Retry and every respawn after a crash. Nothing changes a mesh once made.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Part, BikeGeometry? Geometry, float Size), Mesh> s_made = new();

    private static Mesh Once(string part, BikeGeometry? geometry, float size, Func<Mesh> make) =>
        s_made.GetOrAdd((part, geometry, size), _ => make());

    public static Mesh Wheel(float radius) => Once(nameof(Wheel), null, radius, () => MakeWheel(radius));
    public static Mesh Body(BikeGeometry g) => Once(nameof(Body), g, 0, () => MakeBody(g));
    public static Mesh FrontFork(BikeGeometry g) => Once(nameof(FrontFork), g, 0, () => MakeFrontFork(g));
    public static Mesh RearFork() => Once(nameof(RearFork), null, 0, () => MakeRearFork());
    public static Mesh Helmet() => Once(nameof(Helmet), null, 0, () => MakeHelmet());
    public static Mesh Torso(float length) => Once(nameof(Torso), null, length, () => MakeTorso(length));
    public static Mesh Pelvis() => Once(nameof(Pelvis), null, 0, () => MakePelvis());
    public static Mesh UpperArm(float length) => Once(nameof(UpperArm), null, length, () => MakeUpperArm(length));
    public static Mesh Forearm(float length) => Once(nameof(Forearm), null, length, () => MakeForearm(length));
    public static Mesh Thigh(float length) => Once(nameof(Thigh), null, length, () => MakeThigh(length));
    public static Mesh Shin(float length) => Once(nameof(Shin), null, length, () => MakeShin(length));

    private static Mesh MakeWheel(float radius)
    {
        var m = new MeshBuilder();
        var tyreInner = radius * 0.78f;
        m.Ring(Vector3.Zero, radius * 0.96f, tyreInner, 0.1f, Tyre, 28);
        for (var k = 0; k < 20; k++)
        {
            var a = k * MathF.Tau / 20;
            var c = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (radius * 0.97f);
            m.Box(c, new Vector3(0.05f, 0.035f, k % 2 == 0 ? 0.11f : 0.07f), Tyre, a * MathUtil.Rad2Deg + 90f);
        }
        m.Ring(Vector3.Zero, tyreInner, tyreInner - 0.025f, 0.05f, Rim, 24);
        m.Ring(Vector3.Zero, 0.045f, 0f, 0.08f, Chrome, 12);
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.Tau / 12;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var z = k % 2 == 0 ? 0.018f : -0.018f;
            m.Strut(dir * 0.04f + new Vector3(0, 0, z), dir * (tyreInner - 0.02f) + new Vector3(0, 0, z), 0.008f, Chrome);
        }
        // A bright valve mark on the rim reads as motion even in a blur.
        m.Box(new Vector3(0, tyreInner - 0.03f, 0), new Vector3(0.04f, 0.03f, 0.06f), Frame);
        return m.Build();
    }

    /// <summary>Frame, engine, tank, seat, bars and plastics, in the body's frame.</summary>
    private static Mesh MakeBody(BikeGeometry g)
    {
        var m = new MeshBuilder();
        var head = g.SteeringHead;
        var engine = new Vector3(0.02f, -0.2f, 0);
        m.Box(engine, new Vector3(0.34f, 0.3f, 0.2f), Engine);
        m.Ring(engine + new Vector3(-0.06f, -0.02f, 0.11f), 0.09f, 0f, 0.03f, Chrome, 14);
        foreach (var z in new[] { -0.07f, 0.07f })
        {
            var o = new Vector3(0, 0, z);
            m.Strut(head + o, new Vector3(-0.28f, 0.12f, z), 0.05f, Frame);
            m.Strut(head + new Vector3(0, -0.08f, z), engine + new Vector3(0.14f, 0.05f, z), 0.05f, Frame);
            m.Strut(new Vector3(-0.28f, 0.12f, z), new Vector3(-0.12f, -0.3f, z), 0.045f, Frame);
        }
        m.Box(new Vector3(0.05f, 0.18f, 0), new Vector3(0.42f, 0.14f, 0.22f), Plastic, -14f);
        m.Box(new Vector3(-0.42f, 0.22f, 0), new Vector3(0.42f, 0.06f, 0.16f), Frame, 10f);
        m.Box(new Vector3(-0.12f, 0.16f, 0), new Vector3(0.3f, 0.06f, 0.18f), Black, 8f);
        // Exhaust on the right side: it also moves the centre of mass off the middle, so a freed bike rolls over.
        m.Strut(engine + new Vector3(0.1f, -0.05f, -0.13f), new Vector3(-0.55f, 0.05f, -0.13f), 0.06f, Chrome);
        // Upper fork legs down from the head; the lower legs slide on the front fork.
        foreach (var z in new[] { -0.08f, 0.08f })
        {
            m.Strut(head + new Vector3(0.02f, 0.04f, z), head - g.ForkAxis * 0.42f + new Vector3(0, 0, z), 0.035f, Chrome);
        }
        m.Box(head + new Vector3(0.0f, 0.04f, 0), new Vector3(0.08f, 0.05f, 0.24f), Black);
        var bar = g.Grip;
        m.Strut(head + new Vector3(0.0f, 0.05f, 0), bar, 0.03f, Black);
        m.Box(bar, new Vector3(0.03f, 0.03f, 0.7f), Black);
        m.Box(head + new Vector3(0.12f, -0.12f, 0), new Vector3(0.18f, 0.18f, 0.06f), Plastic, 20f);
        // Foot pegs.
        m.Box(g.Peg + new Vector3(0, -0.02f, 0), new Vector3(0.08f, 0.03f, 0.42f), Engine);
        return m.Build();
    }

    /// <summary>Lower fork legs from the axle up the fork axis, and the front mudguard.</summary>
    private static Mesh MakeFrontFork(BikeGeometry g)
    {
        var m = new MeshBuilder();
        foreach (var z in new[] { -0.08f, 0.08f })
        {
            m.Strut(new Vector3(0, 0, z), g.ForkAxis * 0.38f + new Vector3(0, 0, z), 0.05f, Black);
        }
        m.Box(g.ForkAxis * 0.42f + new Vector3(0.08f, 0.02f, 0), new Vector3(0.34f, 0.03f, 0.14f), Plastic, -8f);
        return m.Build();
    }

    /// <summary>The swingarm from the axle forward, with its shock.</summary>
    private static Mesh MakeRearFork()
    {
        var m = new MeshBuilder();
        foreach (var z in new[] { -0.07f, 0.07f })
        {
            m.Strut(new Vector3(0, 0, z), new Vector3(0.5f, 0.12f, z), 0.05f, Chrome);
        }
        m.Strut(new Vector3(0.12f, 0.03f, 0), new Vector3(0.34f, 0.38f, 0), 0.05f, Glove);
        return m.Build();
    }

    // ---- rider ----

    private static Mesh MakeHelmet()
    {
        var m = new MeshBuilder();
        m.Sphere(new Vector3(0.05f, 0.13f, 0), 0.15f, HelmetPaint, 8, 14);
        m.Box(new Vector3(0.16f, 0.12f, 0), new Vector3(0.08f, 0.08f, 0.2f), Visor);
        m.Box(new Vector3(0.2f, 0.2f, 0), new Vector3(0.12f, 0.02f, 0.2f), HelmetPaint, -10f);
        m.Box(new Vector3(0.1f, 0.03f, 0), new Vector3(0.12f, 0.06f, 0.16f), HelmetPaint);
        return m.Build();
    }

    private static Mesh MakeTorso(float length) => new MeshBuilder()
        .Box(new Vector3(length / 2, 0, 0), new Vector3(length, 0.24f, 0.36f), Jersey)
        .Box(new Vector3(length * 0.55f, -0.125f, 0), new Vector3(0.16f, 0.02f, 0.2f), Plastic)
        .Build();

    private static Mesh MakePelvis() => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.2f, 0.18f, 0.34f), Pants).Build();

    private static Mesh MakeUpperArm(float length) => new MeshBuilder().Limb(length, 0.09f, Jersey).Build();

    private static Mesh MakeForearm(float length) => new MeshBuilder()
        .Limb(length, 0.075f, Jersey)
        .Box(new Vector3(length, 0, 0), new Vector3(0.09f, 0.08f, 0.09f), Glove)
        .Build();

    private static Mesh MakeThigh(float length) => new MeshBuilder().Limb(length, 0.13f, Pants).Build();

    private static Mesh MakeShin(float length) => new MeshBuilder()
        .Limb(length, 0.11f, Pants)
        .Box(new Vector3(length - 0.06f, 0, 0), new Vector3(0.2f, 0.13f, 0.12f), Boot)
        .Box(new Vector3(length, 0.06f, 0), new Vector3(0.07f, 0.2f, 0.11f), Boot)
        .Build();
}
