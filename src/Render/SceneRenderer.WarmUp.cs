using System.Numerics;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;
using EColor = TorqueTrails.Engine.Color;
using RColor = Raylib_cs.Color;

namespace TorqueTrails.Render;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Draws one of every kind of thing the world pass draws, with each of its GL states, into the current
    /// (not yet shown) frame. A software rasteriser compiles a shader for each combination of program, vertex
    /// layout, blending, depth writes and texture the first time it draws it — tens of milliseconds each time
    /// with an empty shader cache — so doing it here, while the first scene still builds, keeps those compiles
    /// out of the frames a player sees. What it leaves in the frame is cleared by the first real one.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        var top = EColor.FromHex(0x6fa8dc);
        var horizon = EColor.FromHex(0xd9ecf7);
        FrameClear.Clear(ToRl(horizon));
        // A scene without a camera is painted as a plain gradient.
        DrawRectangleGradientV(0, 0, width, height, ToRl(top), ToRl(horizon));
        Rlgl.DrawRenderBatchActive();

        var camera = new Camera3D(new Vector3(0, 1, 6), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(0.1f, 200f);
        BeginMode3D(camera);
        _shader.SetScene(Vector3.Normalize(new Vector3(0.4f, 1f, 0.5f)), Vector3.One, new Vector3(0.45f), Rgb(horizon), new Vector2(40, 160), camera.Position);

        // A merged static batch (vertex colours, emission in alpha): culled, open, and cut at the ground's floor.
        var g = new Geometry { Closed = true };
        var colors = new List<RColor>();
        var box = Geometry.Primitive(MeshKind.Box);
        g.Positions.AddRange(box.Positions);
        g.Indices.AddRange(box.Indices);
        foreach (var _ in box.Positions) colors.Add(new RColor(120, 160, 90, 255));
        var batch = Upload(g, colors);
        Rlgl.DisableColorBlend();
        SetTint(EColor.White);
        _shader.SetSurface(0, 0);
        Rlgl.EnableBackfaceCulling();
        DrawMesh(batch, _material, Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        DrawMesh(batch, _material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, width, Math.Max(1, height / 2));
        DrawMesh(batch, _material, Matrix4x4.Identity);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();

        // Moving parts: every primitive, opaque and lit with gloss and emission, then see-through (glass, ghosts).
        foreach (var kind in Enum.GetValues<MeshKind>())
        {
            if (kind == MeshKind.Custom) continue;
            var mesh = Primitive(kind);
            if (mesh.VaoId == 0) continue;
            SetTint(EColor.White);
            _shader.SetSurface(0.6f, 0.2f);
            DrawMesh(mesh, _material, Matrix4x4.CreateTranslation(0.5f, 0, 0));
        }
        DrawSky(_unlit, camera, top, horizon, 60, width / (float)Math.Max(1, height), 200f);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        SetTint(new EColor(1, 1, 1, 0.4f));
        _shader.SetSurface(0, 0);
        Rlgl.DisableBackfaceCulling();
        DrawMesh(Primitive(MeshKind.Box), _material, Matrix4x4.CreateTranslation(-0.5f, 0, 0));
        DrawMesh(batch, _material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        // Particles: soft billboards blended without depth writes.
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        DrawBillboard(camera, _softDot, new Vector3(0, 1, 0), 1f, new RColor(200, 180, 150, 140));
        // Drawn, as the world pass draws them, before depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        Rlgl.EnableDepthMask();
        EndMode3D();
        UnloadMesh(batch);
        SetTint(EColor.White);
    }
}
