using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>Clears the frame's colour, depth and stencil in one go.</summary>
internal static partial class FrameClear
{
    private const int ColorBit = 0x4000;
    private const int DepthBit = 0x0100;
    private const int StencilBit = 0x0400;

    private static bool s_direct = true;

    /// <summary>
    /// The default framebuffer packs depth and stencil into one word. Clearing depth alone makes a software
    /// rasteriser keep the stencil bits of every pixel (a read and a masked write per pixel); clearing both is a
    /// plain fill. Nothing draws with the stencil, so it is free to wipe.
    /// </summary>
    public static void Clear(Color color)
    {
        if (s_direct)
        {
            try
            {
                Rlgl.ClearColor(color.R, color.G, color.B, color.A);
                ClearNative(ColorBit | DepthBit | StencilBit);
                return;
            }
            catch (DllNotFoundException) { s_direct = false; }
            catch (EntryPointNotFoundException) { s_direct = false; }
        }
        ClearBackground(color);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void ClearNative(int mask);
}
