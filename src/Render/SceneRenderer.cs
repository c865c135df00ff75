using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;
using EColor = TorqueTrails.Engine.Color;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace TorqueTrails.Render;

/// <summary>Draws a scene's 3D world: sky, merged static geometry, moving meshes, particles.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxBatchVertices = 21000;
    private const float ChunkWidth = 40f;

    private readonly LightingShader _shader;
    private Material _material;
    private readonly Dictionary<MeshKind, RMesh> _primitives = new();
    private readonly Dictionary<Engine.Mesh, (RMesh Mesh, long LastUsed)> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> _static = new();
    private Scene? _staticScene;
    private long _staticKey;
    private long _frame;
    private readonly Texture2D _softDot;
    private readonly List<MeshRenderer> _transparent = new();

    public int DrawCalls { get; private set; }

    private sealed class StaticBatch
    {
        public RMesh Mesh;
        public BoundingBox Bounds;
        /// <summary>How far back from the track its pieces stand; nearer bands are drawn first.</summary>
        public int Band;
        /// <summary>Whether its faces are all known to face outward, so back faces may be culled.</summary>
        public bool Closed;
        public float Order;
        /// <summary>The near band's larger triangles (window space, three corners each): what hides the scenery.</summary>
        public CoverSet? Cover;
        /// <summary>Whether it stands wholly behind the near ground this frame, so it may be cut at the floor.</summary>
        public bool BehindGround;
    }

    // The near ground's coverage floor, per vertical strip of the screen.
    private const int FloorStrips = 8;
    // Triangles smaller than this (m²) hardly cover anything; leaving them out keeps the floor cheap.
    private const float MinCoverArea = 0.02f;
    private readonly OcclusionFloor _floor = new();
    private readonly int[] _floors = new int[FloorStrips];

    // Depth bands (engine z, away from the camera) that static pieces are merged in. Drawing the near bands of
    // every stretch before the far ones lets the depth test turn away hills and trees the track covers.
    private static readonly float[] s_bandEdges = [4f, 14f, 30f];

    private readonly List<StaticBatch> _drawOrder = new();

    private const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 tint;
        void main()
        {
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = tint;
        }
        """;

    // Vertex colours only, no texture fetch: the sky is a large area and a software rasteriser pays per pixel.
    private readonly Shader _unlit = LoadShaderFromMemory(UnlitVertex, UnlitFragment);

    /// <summary>The untextured vertex-colour shader, for flat shapes.</summary>
    public Shader Unlit => _unlit;

    public SceneRenderer()
    {
        _shader = new LightingShader();
        _material = LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _softDot = MakeSoftDot();
    }

    public Camera3D LastCamera { get; private set; }

    /// <summary>Draws the world seen by the scene's main camera into the current frame.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        var look = scene.FindObjectOfType<SceneLook>();
        var skyTop = look?.SkyTop ?? EColor.FromHex(0x6fa8dc);
        var skyHorizon = look?.SkyHorizon ?? EColor.FromHex(0xd9ecf7);
        var cam = Camera.MainOf(scene);
        var pose = cam != null ? cam.Transform : null;
        var eye = pose?.Position ?? new Vector3(0, 2, -10);
        var rot = pose?.Rotation ?? Quaternion.Identity;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The game may widen its view without bound (a bike falling off the world); a projection only exists
        // below 180°, so draw with a sane range rather than fail.
        var fov = Math.Clamp(float.IsFinite(cam?.FieldOfView ?? 60f) ? cam?.FieldOfView ?? 60f : 60f, 5f, 150f);

        if (cam == null)
        {
            FrameClear.Clear(ToRl(skyHorizon));
            DrawRectangleGradientV(0, 0, width, height, ToRl(skyTop), ToRl(skyHorizon));
            return;
        }
        // Clearing to the horizon haze costs no more than clearing depth alone, and leaves only the
        // gradient above the horizon to paint.
        FrameClear.Clear(ToRl(skyHorizon));

        var camera = new Camera3D(Geometry.ToWindow(eye), Geometry.ToWindow(eye + forward), Geometry.ToWindow(up), fov, CameraProjection.Perspective);
        LastCamera = camera;
        Rlgl.SetClipPlanes(Math.Max(0.02f, cam.Near), Math.Max(cam.Near + 1f, cam.Far));
        BeginMode3D(camera);

        var towardSun = -Vector3.Normalize(Geometry.ToWindow(look?.SunDirection ?? new Vector3(-0.4f, -1f, 0.5f)));
        var fogEnd = look?.FogEnd ?? 160f;
        var fogStart = Math.Min(look?.FogStart ?? 40f, fogEnd - 0.01f);
        _shader.SetScene(towardSun, Rgb(look?.SunColor ?? new EColor(1f, 0.96f, 0.88f)), Rgb(look?.Ambient ?? new EColor(0.45f, 0.47f, 0.5f)),
            Rgb(look?.FogColor ?? skyHorizon), new Vector2(fogStart, fogEnd), camera.Position);

        var viewProj = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up) *
                       Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, width / (float)Math.Max(1, height), Math.Max(0.02f, cam.Near), cam.Far);

        EnsureStatic(scene);
        // Blending stays on from the 2D pass; left on, a software rasteriser reads back and mixes every
        // opaque pixel even though its alpha is one.
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        SetTint(EColor.White);
        _shader.SetSurface(0, 0);
        _drawOrder.Clear();
        foreach (var b in _static)
        {
            if (b.Mesh.VaoId == 0 || !Visible(b.Bounds, viewProj)) continue;
            var cx = (b.Bounds.Min.X + b.Bounds.Max.X) / 2;
            b.Order = b.Band * 1e6f + MathF.Abs(cx - camera.Position.X);
            _drawOrder.Add(b);
        }
        // Near bands first, and within a band the stretch in front of the camera before those to the sides.
        _drawOrder.Sort((a, b) => a.Order.CompareTo(b.Order));
        var rw = GetRenderWidth();
        var rh = GetRenderHeight();
        var cut = FindFloor(camera, viewProj, rw, rh, fov, Math.Max(0.02f, cam.Near));
        foreach (var b in _drawOrder)
        {
            if (b.Closed) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            if (cut && b.BehindGround) DrawAboveFloor(b, viewProj, rw, rh);
            else
            {
                DrawMesh(b.Mesh, _material, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
        Rlgl.EnableBackfaceCulling();

        _transparent.Clear();
        var list = scene.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || mr.Static || !mr.IsActiveAndEnabled) continue;
            if (mr.Material.Color.A < 0.999f) { _transparent.Add(mr); continue; }
            DrawRenderer(mr);
        }
        // The sky goes in after the opaque world, just inside the far plane, so it fills only what the
        // world left uncovered instead of being painted over.
        DrawSky(_unlit, camera, skyTop, skyHorizon, fov, width / (float)Math.Max(1, height), Math.Max(cam.Near + 1f, cam.Far));
        Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            // Far to near, so glass and ghosts blend over what lies behind them.
            var e = eye;
            _transparent.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, e).CompareTo(Vector3.DistanceSquared(a.Transform.Position, e)));
            Rlgl.DisableDepthMask();
            foreach (var mr in _transparent) DrawRenderer(mr);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        DrawParticles(scene, camera);
        EndMode3D();
    }

    private void DrawRenderer(MeshRenderer mr)
    {
        var mesh = GpuMesh(mr.Mesh, out var closed);
        if (mesh.VaoId == 0) return;
        if (closed) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        SetTint(mr.Material.Color);
        _shader.SetSurface(mr.Material.Gloss, mr.Material.Emission);
        var model = Geometry.ToWindow(mr.LocalMatrix * mr.Transform.LocalToWorld);
        DrawMesh(mesh, _material, Matrix4x4.Transpose(model));
        DrawCalls++;
    }

    private void SetTint(EColor c) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);

    private RMesh GpuMesh(Engine.Mesh mesh, out bool closed)
    {
        if (mesh.Kind != MeshKind.Custom)
        {
            closed = true;
            if (!_primitives.TryGetValue(mesh.Kind, out var p))
            {
                p = Upload(Geometry.Primitive(mesh.Kind), null);
                _primitives[mesh.Kind] = p;
            }
            return p;
        }
        closed = false;
        if (_custom.TryGetValue(mesh, out var entry))
        {
            _custom[mesh] = (entry.Mesh, _frame);
            return entry.Mesh;
        }
        var m = Upload(Geometry.FromEngine(mesh), null);
        _custom[mesh] = (m, _frame);
        return m;
    }

    /// <summary>Frees custom meshes no scene has drawn for a while (a level's own meshes after it is left).</summary>
    public void ForgetUnused()
    {
        List<Engine.Mesh>? drop = null;
        foreach (var (k, v) in _custom)
        {
            if (_frame - v.LastUsed > 120) (drop ??= new()).Add(k);
        }
        if (drop == null) return;
        foreach (var k in drop)
        {
            UnloadMesh(_custom[k].Mesh);
            _custom.Remove(k);
        }
    }

    /// <summary>Uploads with every triangle on its own three vertices and its face normal, so it shades flat.</summary>
    private static RMesh Upload(Geometry g, List<RColor>? colors)
    {
        var tris = g.Indices.Count / 3;
        var count = tris * 3;
        if (count == 0 || count > 65535) return default;
        var mesh = new RMesh(count, tris);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var v = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var hasColors = colors != null || (g.Colors.Count == g.Positions.Count && g.Colors.Count > 0);
        if (hasColors) mesh.AllocColors();
        var c = hasColors ? mesh.ColorsAs<RColor>() : default;
        for (var i = 0; i < count; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var d = g.Positions[g.Indices[i + 2]];
            var n = Vector3.Cross(b - a, d - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            v[i] = a; v[i + 1] = b; v[i + 2] = d;
            nrm[i] = nrm[i + 1] = nrm[i + 2] = n;
            if (!hasColors) continue;
            for (var k = 0; k < 3; k++)
            {
                var src = g.Indices[i + k];
                c[i + k] = colors != null ? colors[src] : ToRl(g.Colors[src]);
            }
        }
        UploadMesh(ref mesh, false);
        // Drawing reads the GL buffers only: the CPU copies would just double the memory a level takes.
        MemFree(mesh.Vertices);
        MemFree(mesh.Normals);
        MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        return mesh;
    }

    // ---- static geometry: merged by stretches of track so a level is a handful of draw calls ----

    private void EnsureStatic(Scene scene)
    {
        long key = 17;
        var count = 0;
        var list = scene.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is MeshRenderer { Static: true } mr && mr.IsActiveAndEnabled)
            {
                count++;
                key = key * 31 + RuntimeHelpers.GetHashCode(mr);
            }
        }
        key = key * 31 + count;
        if (scene == _staticScene && key == _staticKey) return;
        foreach (var b in _static) UnloadMesh(b.Mesh);
        _static.Clear();
        _staticScene = scene;
        _staticKey = key;

        // Merged by stretch of track, depth band, and whether back faces may be culled: open meshes are drawn
        // once with culling off rather than twice (once per winding) with it on.
        var groups = new SortedDictionary<(int Chunk, int Band, bool Closed), List<(MeshRenderer R, Geometry G)>>();
        // Scenery repeats a few meshes many times over; each is turned into window geometry once.
        var shared = new Dictionary<Engine.Mesh, Geometry>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer { Static: true } mr || !mr.IsActiveAndEnabled) continue;
            var pos = mr.Transform.Position;
            var cx = (int)MathF.Floor(pos.X / ChunkWidth);
            var band = 0;
            while (band < s_bandEdges.Length && pos.Z >= s_bandEdges[band]) band++;
            Geometry src;
            if (mr.Mesh.Kind != MeshKind.Custom) src = Geometry.Primitive(mr.Mesh.Kind);
            else if (!shared.TryGetValue(mr.Mesh, out src!)) shared[mr.Mesh] = src = Geometry.FromEngine(mr.Mesh);
            var group = (cx, band, src.Closed);
            if (!groups.TryGetValue(group, out var l)) groups[group] = l = new();
            l.Add((mr, src));
        }
        foreach (var ((_, band, closed), l) in groups)
        {
            // Near the camera first, so the depth test turns away most of what lies behind.
            l.Sort((a, b) => a.R.Transform.Position.Z.CompareTo(b.R.Transform.Position.Z));
            var g = new Geometry { Closed = closed };
            var colors = new List<RColor>();
            foreach (var (mr, src) in l)
            {
                if (g.Indices.Count + src.Indices.Count > MaxBatchVertices * 3) Flush(g, colors, band);
                Append(g, colors, src, mr);
            }
            Flush(g, colors, band);
        }
    }

    private static void Append(Geometry g, List<RColor> colors, Geometry src, MeshRenderer mr)
    {
        var model = Geometry.ToWindow(mr.LocalMatrix * mr.Transform.LocalToWorld);
        var flip = model.GetDeterminant() < 0;
        var baseIndex = g.Positions.Count;
        var mat = mr.Material;
        for (var i = 0; i < src.Positions.Count; i++)
        {
            g.Positions.Add(Vector3.Transform(src.Positions[i], model));
            var c = src.Colors.Count == src.Positions.Count ? src.Colors[i] : EColor.White;
            // Emission rides in the alpha channel of merged vertices (the shader reads 1 - alpha).
            colors.Add(ToRl(new EColor(c.R * mat.Color.R, c.G * mat.Color.G, c.B * mat.Color.B, 1f - Math.Clamp(mat.Emission, 0, 1))));
        }
        for (var i = 0; i + 2 < src.Indices.Count; i += 3)
        {
            var a = src.Indices[i] + baseIndex;
            var b = src.Indices[i + 1] + baseIndex;
            var c = src.Indices[i + 2] + baseIndex;
            if (flip) (b, c) = (c, b);
            g.Indices.Add(a);
            g.Indices.Add(b);
            g.Indices.Add(c);
        }
    }

    private void Flush(Geometry g, List<RColor> colors, int band)
    {
        if (g.Indices.Count == 0) { g.Positions.Clear(); colors.Clear(); return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        _static.Add(new StaticBatch { Mesh = Upload(g, colors), Bounds = new BoundingBox(min, max), Band = band, Closed = g.Closed, Cover = band == 0 ? CoverSet.From(g) : null });
        g.Positions.Clear();
        g.Indices.Clear();
        colors.Clear();
    }

    /// <summary>A near batch's covering triangles, ordered by their left edge so a frame looks at its own stretch only.</summary>
    private sealed class CoverSet
    {
        public Vector3[] Corners = [];
        public float[] Left = [];
        /// <summary>The widest triangle, for finding every one that reaches into a stretch from its left.</summary>
        public float Widest;

        public static CoverSet From(Geometry g)
        {
            var tris = new List<(float Left, Vector3 A, Vector3 B, Vector3 C)>();
            var widest = 0f;
            for (var i = 0; i + 2 < g.Indices.Count; i += 3)
            {
                var a = g.Positions[g.Indices[i]];
                var b = g.Positions[g.Indices[i + 1]];
                var c = g.Positions[g.Indices[i + 2]];
                if (Vector3.Cross(b - a, c - a).Length() * 0.5f < MinCoverArea) continue;
                var left = MathF.Min(a.X, MathF.Min(b.X, c.X));
                widest = MathF.Max(widest, MathF.Max(a.X, MathF.Max(b.X, c.X)) - left);
                tris.Add((left, a, b, c));
            }
            tris.Sort((x, y) => x.Left.CompareTo(y.Left));
            var set = new CoverSet { Corners = new Vector3[tris.Count * 3], Left = new float[tris.Count], Widest = widest };
            for (var i = 0; i < tris.Count; i++)
            {
                set.Left[i] = tris[i].Left;
                set.Corners[i * 3] = tris[i].A;
                set.Corners[i * 3 + 1] = tris[i].B;
                set.Corners[i * 3 + 2] = tris[i].C;
            }
            return set;
        }

        /// <summary>The first triangle that may reach <paramref name="x"/> or beyond.</summary>
        public int FirstFrom(float x)
        {
            var i = Array.BinarySearch(Left, x - Widest);
            return i < 0 ? ~i : i;
        }
    }

    /// <summary>
    /// Marks the far batches that lie wholly behind the near ground and finds the ground's floor on screen.
    /// False when nothing can be cut this frame.
    /// </summary>
    private bool FindFloor(Camera3D camera, Matrix4x4 viewProj, int width, int height, float fov, float near)
    {
        var eye = camera.Position;
        var fwd = Vector3.Normalize(camera.Target - camera.Position);
        // The near ground's farthest point along the view: scenery wholly beyond it is behind the ground
        // wherever the ground covers the screen, since depth only grows along a line of sight.
        var nearFar = float.MinValue;
        var anyNear = false;
        foreach (var b in _drawOrder)
        {
            b.BehindGround = false;
            if (b.Band != 0 || b.Cover == null || b.Cover.Left.Length == 0) continue;
            anyNear = true;
            nearFar = MathF.Max(nearFar, Depth(b.Bounds, eye, fwd, farthest: true));
        }
        if (!anyNear || nearFar <= 0) return false;
        var anyFar = false;
        foreach (var b in _drawOrder)
        {
            if (b.Band == 0 || Depth(b.Bounds, eye, fwd, farthest: false) < nearFar) continue;
            b.BehindGround = true;
            anyFar = true;
        }
        if (!anyFar) return false;

        // Only the stretch of ground the view takes in, out to the near band's far edge, can cover the screen.
        var (fromX, toX) = ViewStretch(camera, fwd, fov, width / (float)Math.Max(1, height), near, nearFar);
        _floor.Clear();
        foreach (var b in _drawOrder)
        {
            if (b.Band != 0 || b.Cover is not { } set) continue;
            var cover = set.Corners;
            for (var t = set.FirstFrom(fromX); t < set.Left.Length && set.Left[t] <= toX; t++)
            {
                var i = t * 3;
                if (!ToScreen(cover[i], viewProj, width, height, near, out var p) ||
                    !ToScreen(cover[i + 1], viewProj, width, height, near, out var q) ||
                    !ToScreen(cover[i + 2], viewProj, width, height, near, out var r)) continue;
                // A closed mesh's back faces lie behind its front faces: they add no cover.
                if (b.Closed && (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X) > 0) continue;
                _floor.Add(p, q, r);
            }
        }
        _floor.Compute(width, height, _floors);
        foreach (var f in _floors)
        {
            if (f < height) return true;
        }
        return false;
    }

    /// <summary>Draws a far batch cut off at the highest floor of the strips it spans, where the ground hides the rest.</summary>
    private void DrawAboveFloor(StaticBatch b, Matrix4x4 viewProj, int width, int height)
    {
        var (minX, maxX) = ScreenSpan(b.Bounds, viewProj, width);
        var floor = 0;
        for (var s = 0; s < FloorStrips; s++)
        {
            var x0 = width * s / FloorStrips;
            var x1 = width * (s + 1) / FloorStrips;
            if (x1 > minX && x0 < maxX) floor = Math.Max(floor, _floors[s]);
        }
        if (floor <= 0) return;
        if (floor >= height)
        {
            DrawMesh(b.Mesh, _material, Matrix4x4.Identity);
            DrawCalls++;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The scissor box counts rows up from the bottom edge.
        Rlgl.Scissor(0, height - floor, width, floor);
        DrawMesh(b.Mesh, _material, Matrix4x4.Identity);
        DrawCalls++;
        Rlgl.DisableScissorTest();
    }

    /// <summary>The x range of the part of the view between two depths.</summary>
    private static (float From, float To) ViewStretch(Camera3D camera, Vector3 fwd, float fov, float aspect, float near, float far)
    {
        var right = Vector3.Normalize(Vector3.Cross(fwd, camera.Up));
        var up = Vector3.Cross(right, fwd);
        var ty = MathF.Tan(fov * MathF.PI / 360f);
        var tx = ty * aspect;
        var from = float.MaxValue;
        var to = float.MinValue;
        foreach (var d in (ReadOnlySpan<float>)[near, far])
        {
            for (var i = 0; i < 4; i++)
            {
                var p = camera.Position + fwd * d + right * (d * tx * ((i & 1) != 0 ? 1 : -1)) + up * (d * ty * ((i & 2) != 0 ? 1 : -1));
                from = MathF.Min(from, p.X);
                to = MathF.Max(to, p.X);
            }
        }
        return (from, to);
    }

    private static float Depth(BoundingBox b, Vector3 eye, Vector3 fwd, bool farthest)
    {
        var d = farthest ? float.MinValue : float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var p = Corner(b, i);
            var v = Vector3.Dot(p - eye, fwd);
            d = farthest ? MathF.Max(d, v) : MathF.Min(d, v);
        }
        return d;
    }

    private static bool ToScreen(Vector3 p, Matrix4x4 viewProj, int width, int height, float near, out Vector2 s)
    {
        var c = Vector4.Transform(new Vector4(p, 1), viewProj);
        // Nearer than the near plane a triangle is clipped, not drawn; such a triangle is left out of the cover.
        if (c.W < near)
        {
            s = default;
            return false;
        }
        s = new Vector2((c.X / c.W + 1) * 0.5f * width, (1 - c.Y / c.W) * 0.5f * height);
        return true;
    }

    /// <summary>The columns a box covers on screen, or the whole width when part of it is behind the eye.</summary>
    private static (float Min, float Max) ScreenSpan(BoundingBox b, Matrix4x4 viewProj, int width)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            if (!ToScreen(Corner(b, i), viewProj, width, 1, 1e-3f, out var s)) return (0, width);
            min = MathF.Min(min, s.X);
            max = MathF.Max(max, s.X);
        }
        return (min, max);
    }

    /// <summary>Corner <paramref name="i"/> (0 to 7) of a box: bit 0 picks x, bit 1 y, bit 2 z.</summary>
    private static Vector3 Corner(BoundingBox b, int i) =>
        new((i & 1) != 0 ? b.Max.X : b.Min.X, (i & 2) != 0 ? b.Max.Y : b.Min.Y, (i & 4) != 0 ? b.Max.Z : b.Min.Z);

    private static bool Visible(BoundingBox b, Matrix4x4 viewProj)
    {
        // Outside when all eight corners lie beyond the same clip plane.
        int outL = 0, outR = 0, outB = 0, outT = 0, outN = 0;
        for (var i = 0; i < 8; i++)
        {
            var p = Corner(b, i);
            var c = Vector4.Transform(new Vector4(p, 1), viewProj);
            if (c.X < -c.W) outL++;
            if (c.X > c.W) outR++;
            if (c.Y < -c.W) outB++;
            if (c.Y > c.W) outT++;
            if (c.W < 0) outN++;
        }
        return outL < 8 && outR < 8 && outB < 8 && outT < 8 && outN < 8;
    }

    // ---- sky and particles ----

    private static void DrawSky(Shader unlit, Camera3D camera, EColor top, EColor horizon, float fov, float aspect, float far)
    {
        var f = Vector3.Normalize(camera.Target - camera.Position);
        var r = Vector3.Normalize(Vector3.Cross(f, camera.Up));
        var u = Vector3.Cross(r, f);
        var d = far * 0.97f;
        var hh = d * MathF.Tan(fov * MathF.PI / 360f) * 1.1f;
        var hw = hh * aspect;
        var centre = camera.Position + f * d;
        // Where a level gaze meets the sky plane: the gradient ends there; below it the cleared haze shows.
        var th = MathF.Abs(u.Y) > 1e-4f ? Math.Clamp(-f.Y * d / u.Y, -hh, hh) : 0f;
        var ct = ToRl(top);
        var ch = ToRl(horizon);
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(unlit);
        Rlgl.Begin((int)DrawMode.Quads);
        if (th < hh) Quad(centre, r, u, hw, th, hh, ch, ct);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u, float hw, float y0, float y1, RColor c0, RColor c1)
    {
        void V(Vector3 p, RColor col)
        {
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        V(c - r * hw + u * y0, c0);
        V(c + r * hw + u * y0, c0);
        V(c + r * hw + u * y1, c1);
        V(c - r * hw + u * y1, c1);
    }

    private void DrawParticles(Scene scene, Camera3D camera)
    {
        var list = scene.Behaviours;
        var any = false;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not ParticleEffect pe || !pe.IsActiveAndEnabled || pe.Count == 0) continue;
            if (!any)
            {
                Rlgl.DisableDepthMask();
                BeginBlendMode(BlendMode.Alpha);
                any = true;
            }
            var start = pe.StartColor;
            var end = pe.EndColor;
            foreach (var p in pe.Particles)
            {
                var t = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0, 1) : 1;
                var c = EColor.Lerp(start, end, t);
                var size = p.Size + (pe.EndSize - pe.StartSize) * t;
                if (c.A <= 0.004f || size <= 0) continue;
                DrawBillboard(camera, _softDot, Geometry.ToWindow(p.Position), size, ToRl(c));
            }
        }
        if (any)
        {
            // The billboards wait in the batch, and ending the default blend mode does not flush it: drawn after
            // the depth mask is back on, overlapping dots would cut each other into stripes.
            Rlgl.DrawRenderBatchActive();
            EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    private static Texture2D MakeSoftDot()
    {
        const int n = 64;
        var px = new RColor[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = (x + 0.5f) / n * 2 - 1;
                var dy = (y + 0.5f) / n * 2 - 1;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1 - d, 0, 1);
                a = a * a * (3 - 2 * a);
                px[y * n + x] = new RColor((byte)255, (byte)255, (byte)255, (byte)(a * 255));
            }
        }
        var img = GenImageColor(n, n, RColor.Blank);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        UpdateTexture(tex, px);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        foreach (var b in _static) UnloadMesh(b.Mesh);
        foreach (var p in _primitives.Values) UnloadMesh(p);
        foreach (var c in _custom.Values) UnloadMesh(c.Mesh);
        UnloadTexture(_softDot);
        UnloadShader(_unlit);
        _shader.Dispose();
    }
}
