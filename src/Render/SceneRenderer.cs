using System.Numerics;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;
using EColor = TorqueTrails.Engine.Color;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace TorqueTrails.Render;

/// <summary>Draws a scene's 3D world: sky, merged static geometry, moving meshes, particles.</summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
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

    private readonly List<StaticBatch> _drawOrder = new();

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
            return Primitive(mesh.Kind);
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

    private RMesh Primitive(MeshKind kind)
    {
        if (!_primitives.TryGetValue(kind, out var p))
        {
            p = Upload(Geometry.Primitive(kind), null);
            _primitives[kind] = p;
        }
        return p;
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
    private static RMesh Upload(Geometry g, List<RColor>? colors) => Upload(Flatten(g, colors));

    /// <summary>
    /// A mesh laid out for upload: every triangle on its own three vertices with its face normal, so it shades flat.
    /// Touches no GL state, so it may be made on any thread.
    /// </summary>
    private sealed record FlatMesh(Vector3[] Vertices, Vector3[] Normals, RColor[]? Colors);

    private static FlatMesh? Flatten(Geometry g, List<RColor>? colors)
    {
        var tris = g.Indices.Count / 3;
        var count = tris * 3;
        if (count == 0 || count > 65535) return null;
        var v = new Vector3[count];
        var nrm = new Vector3[count];
        var hasColors = colors != null || (g.Colors.Count == g.Positions.Count && g.Colors.Count > 0);
        var c = hasColors ? new RColor[count] : null;
        for (var i = 0; i < count; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var d = g.Positions[g.Indices[i + 2]];
            var n = Vector3.Cross(b - a, d - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            v[i] = a; v[i + 1] = b; v[i + 2] = d;
            nrm[i] = nrm[i + 1] = nrm[i + 2] = n;
            if (c == null) continue;
            for (var k = 0; k < 3; k++)
            {
                var src = g.Indices[i + k];
                c[i + k] = colors != null ? colors[src] : ToRl(g.Colors[src]);
            }
        }
        return new FlatMesh(v, nrm, c);
    }

    private static RMesh Upload(FlatMesh? flat)
    {
        if (flat == null) return default;
        var count = flat.Vertices.Length;
        var mesh = new RMesh(count, count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        flat.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        flat.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        if (flat.Colors != null)
        {
            mesh.AllocColors();
            flat.Colors.CopyTo(mesh.ColorsAs<RColor>());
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
