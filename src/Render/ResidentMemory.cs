using System.Globalization;
using System.Runtime.InteropServices;

namespace TorqueTrails.Render;

/// <summary>Gives back resident pages the process holds but no longer runs.</summary>
internal static partial class ResidentMemory
{
    private const int DontNeed = 4;

    /// <summary>
    /// The software rasteriser's code generator runs its start-up constructors from every corner of its
    /// library, and the kernel maps code in around each one, so some 40 MB of it become resident while the
    /// window opens and are never run again. The pages are clean copies of the file: unmapping them loses
    /// nothing, and whatever a later shader compile needs is mapped back in from the page cache.
    /// </summary>
    public static void ReleaseCode(string libraryName)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode path"; only executable, never-written file pages.
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6 || parts[1] != "r-xp" || !Path.GetFileName(parts[5].Trim()).StartsWith(libraryName, StringComparison.Ordinal)) continue;
                var range = parts[0].Split('-');
                var start = nint.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                var end = nint.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (end > start) _ = Madvise(start, (nuint)(end - start), DontNeed);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);
}
