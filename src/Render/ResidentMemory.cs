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
            foreach (var (start, end) in CodeRanges(File.ReadLines("/proc/self/maps"), libraryName))
            {
                _ = Madvise(start, (nuint)(end - start), DontNeed);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>
    /// The executable, never-writable file mappings of a library in /proc/self/maps lines. Anything writable or
    /// anonymous holds data that unmapping would destroy, so only read-and-execute file pages qualify.
    /// </summary>
    public static IEnumerable<(nint Start, nint End)> CodeRanges(IEnumerable<string> maps, string libraryName)
    {
        foreach (var line in maps)
        {
            // "start-end perms offset dev inode path", the path possibly with spaces or " (deleted)".
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[1] != "r-xp") continue;
            var path = parts[5].Trim();
            if (!path.StartsWith('/') || !Path.GetFileName(path).StartsWith(libraryName, StringComparison.Ordinal)) continue;
            var range = parts[0].Split('-');
            if (range.Length != 2
                || !long.TryParse(range[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)
                || !long.TryParse(range[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end)
                || end <= start)
            {
                continue;
            }
            yield return ((nint)start, (nint)end);
        }
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);
}
