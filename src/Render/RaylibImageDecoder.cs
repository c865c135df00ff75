using System.Runtime.InteropServices;
using Raylib_cs;
using TorqueTrails.Engine;

namespace TorqueTrails.Render;

/// <summary>
/// Decodes image data on the CPU with the native library's loaders (no window or GL context needed), into RGBA
/// pixels the engine holds. Data whose header declares a huge picture is refused before anything is unpacked.
/// </summary>
public sealed class RaylibImageDecoder : IImageDecoder
{
    public Texture? Decode(ReadOnlySpan<byte> data)
    {
        var type = ImageHeaders.SniffType(data);
        // Only formats whose size was checked above reach the decoder.
        if (type is not (".png" or ".jpg") || !ImageHeaders.SizeAcceptable(data)) return null;
        var image = Raylib.LoadImageFromMemory(type, data.ToArray());
        try
        {
            if (!Raylib.IsImageValid(image) || image.Width <= 0 || image.Height <= 0) return null;
            if (image.Width > ImageHeaders.MaxSide || image.Height > ImageHeaders.MaxSide) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            unsafe
            {
                if (image.Data == null) return null;
                Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            }
            return new Texture(image.Width, image.Height, rgba);
        }
        finally
        {
            if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
        }
    }
}
