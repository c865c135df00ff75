using System.Globalization;
using System.Runtime.InteropServices;

namespace TorqueTrails.Engine;

/// <summary>What reading a file at start gave: its bytes, or that it is missing, or why it could not be read.</summary>
public readonly record struct FileRead(byte[]? Bytes, bool Missing, string? Problem)
{
    public bool Ok => Bytes != null;
}

/// <summary>
/// The one way files we did not just write are read: only regular files (a FIFO would block the start, a device
/// like /dev/zero never ends), never more than a cap, and every failure comes back as a reason instead of an
/// exception, so the caller can log it with the path and go on with a copy or the defaults.
/// </summary>
public static class SafeFile
{
    /// <summary>Far above any store, settings file or script the game writes or reads.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    public static FileRead Read(string path, long maxBytes = DefaultMaxBytes)
    {
        if (string.IsNullOrEmpty(path)) return new FileRead(null, true, null);
        try
        {
            var kind = Inspect(path, out var size);
            switch (kind)
            {
                case Kind.Missing: return new FileRead(null, true, null);
                case Kind.Directory: return new FileRead(null, false, "is a folder, not a file");
                case Kind.Other: return new FileRead(null, false, "is not a regular file");
            }
            if (size > maxBytes) return new FileRead(null, false, TooLarge(maxBytes));
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            // The size was read before the open; read one byte past the cap so a file that grew meanwhile is caught.
            var buffer = new byte[Math.Min(maxBytes, Math.Max(size, 0)) + 1];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) return new FileRead(null, false, TooLarge(maxBytes));
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                var n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) return new FileRead(null, false, TooLarge(maxBytes));
            return new FileRead(buffer[..total], false, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException) return new FileRead(null, true, null);
            return new FileRead(null, false, e.Message);
        }
    }

    private static string TooLarge(long max) => $"is larger than {max.ToString(CultureInfo.InvariantCulture)} bytes";

    /// <summary>Moves a file of ours that could not be read to a fresh "….corrupt-TIME" name; null when even that fails.</summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private enum Kind { Missing, Regular, Directory, Other }

    private static Kind Inspect(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux() && TryStatx(path, out var mode, out size, out var missing))
        {
            if (missing) return Kind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Directory,
                _ => Kind.Other,
            };
        }
        if (Directory.Exists(path)) return Kind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return Kind.Missing;
        size = info.Length;
        return Kind.Regular;
    }

    /// <summary>
    /// The file's type and size from statx(2), whose layout is the same on every Linux architecture. False when
    /// the call is not there (the caller then asks .NET, which cannot tell a FIFO from a file).
    /// </summary>
    private static bool TryStatx(string path, out int mode, out long size, out bool missing)
    {
        mode = 0;
        size = 0;
        missing = false;
        var buf = new byte[256];
        try
        {
            // AT_FDCWD; follow links; STATX_TYPE | STATX_SIZE.
            if (NativeMethods.statx(-100, path, 0, 0x1u | 0x200u, buf) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // ENOENT, ENOTDIR: nothing there. Anything else: let the open say what is wrong.
                if (errno is 2 or 20)
                {
                    missing = true;
                    return true;
                }
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        mode = BitConverter.ToUInt16(buf, 28);
        size = (long)BitConverter.ToUInt64(buf, 40);
        return true;
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
