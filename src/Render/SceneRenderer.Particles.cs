using System.Numerics;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;
using EColor = TorqueTrails.Engine.Color;
using RColor = Raylib_cs.Color;

namespace TorqueTrails.Render;

// Particles: soft dots drawn as billboards, blended over the world without writing depth.
internal sealed unsafe partial class SceneRenderer
{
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
}
