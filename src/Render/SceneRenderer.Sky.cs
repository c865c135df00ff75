using System.Numerics;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;
using EColor = TorqueTrails.Engine.Color;
using RColor = Raylib_cs.Color;

namespace TorqueTrails.Render;

// The sky: a gradient quad just inside the far plane, drawn with the untextured vertex-colour shader.
internal sealed unsafe partial class SceneRenderer
{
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
}
