namespace TorqueTrails.Engine;

/// <summary>
/// Turns downloaded image data (PNG and JPEG; nothing else is decoded) into pixels. The window layer implements it, since
/// only it links the native decoder; Engine and Game ask for it through <see cref="PlatformServices"/>.
/// </summary>
public interface IImageDecoder
{
    /// <summary>The decoded texture, or null when the data is not an image it can read or is too large.</summary>
    Texture? Decode(ReadOnlySpan<byte> data);
}

/// <summary>Cheap checks made before any pixels are allocated, shared by decoders.</summary>
public static class ImageHeaders
{
    /// <summary>Largest side accepted: a small download must not unpack into gigabytes of pixels.</summary>
    public const int MaxSide = 2048;
    /// <summary>Largest picture accepted, in pixels (16 MB as RGBA).</summary>
    public const long MaxPixels = 2048L * 2048;

    /// <summary>The file type with its dot (".png", ".jpg" …) told by the data's first bytes, or null.</summary>
    public static string? SniffType(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G') return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        if (d.Length >= 2 && d[0] == (byte)'B' && d[1] == (byte)'M') return ".bmp";
        if (d.Length >= 6 && d[0] == (byte)'G' && d[1] == (byte)'I' && d[2] == (byte)'F') return ".gif";
        if (d.Length >= 4 && d[0] == (byte)'q' && d[1] == (byte)'o' && d[2] == (byte)'i' && d[3] == (byte)'f') return ".qoi";
        return null;
    }

    /// <summary>The size a PNG header declares, when it can be read.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> d)
    {
        if (d.Length < 24 || d[12] != (byte)'I' || d[13] != (byte)'H' || d[14] != (byte)'D' || d[15] != (byte)'R') return null;
        var w = (d[16] << 24) | (d[17] << 16) | (d[18] << 8) | d[19];
        var h = (d[20] << 24) | (d[21] << 16) | (d[22] << 8) | d[23];
        return (w, h);
    }

    /// <summary>The size a JPEG's frame header declares, when one is found.</summary>
    public static (int Width, int Height)? JpegSize(ReadOnlySpan<byte> d)
    {
        var i = 2;
        while (i + 9 < d.Length)
        {
            if (d[i] != 0xFF) { i++; continue; }
            var marker = d[i + 1];
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7) or 0xFF) { i += marker == 0xFF ? 1 : 2; continue; }
            var len = (d[i + 2] << 8) | d[i + 3];
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return ((d[i + 7] << 8) | d[i + 8], (d[i + 5] << 8) | d[i + 6]);
            i += 2 + len;
        }
        return null;
    }

    /// <summary>
    /// True only for a PNG or JPEG whose header declares a sensible size within <see cref="MaxSide"/> and
    /// <see cref="MaxPixels"/>. Other formats are refused before any decoding: their headers are not read here,
    /// and a few bytes of them can declare a picture of gigabytes.
    /// </summary>
    public static bool SizeAcceptable(ReadOnlySpan<byte> d)
    {
        var size = SniffType(d) switch
        {
            ".png" => PngSize(d),
            ".jpg" => JpegSize(d),
            _ => null,
        };
        return size is (int w, int h) && w > 0 && h > 0 && w <= MaxSide && h <= MaxSide && (long)w * h <= MaxPixels;
    }
}
