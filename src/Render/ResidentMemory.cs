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
            foreach (var (start, end) in CodeRanges(File.ReadLines("/proc/self/smaps"), libraryName))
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
    /// The executable, never-writable, unmodified file mappings of a library in /proc/self/smaps lines. Anything
    /// writable or anonymous holds data that unmapping would destroy, so only read-and-execute file pages
    /// qualify, and only while none of them was ever copied on write (code patched at load time, a debugger's
    /// breakpoint): such pages count as anonymous, and dropping them would put the unpatched file back.
    /// </summary>
    public static IEnumerable<(nint Start, nint End)> CodeRanges(IEnumerable<string> smaps, string libraryName)
    {
        (nint Start, nint End)? candidate = null;
        var clean = false;
        foreach (var line in smaps)
        {
            if (IsHeader(line, out var range))
            {
                if (candidate is { } c && clean) yield return c;
                candidate = range is { } r && Picks(line, libraryName) ? r : null;
                clean = false;
                continue;
            }
            if (candidate != null && line.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                var value = line["Anonymous:".Length..].Trim();
                clean = value == "0 kB";
            }
        }
        if (candidate is { } last && clean) yield return last;
    }

    /// <summary>A mapping's first line: "start-end perms offset dev inode [path]".</summary>
    private static bool IsHeader(string line, out (nint Start, nint End)? range)
    {
        range = null;
        var space = line.IndexOf(' ');
        if (space <= 0) return false;
        var dash = line.IndexOf('-');
        if (dash <= 0 || dash > space) return false;
        // "Key:" lines of smaps never have a dash before their first space.
        if (line.AsSpan(0, dash).Contains(':')) return false;
        if (long.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)
            && long.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end)
            && end > start)
        {
            range = ((nint)start, (nint)end);
        }
        return true;
    }

    private static bool Picks(string line, string libraryName)
    {
        // The path may hold spaces or end in " (deleted)".
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6 || parts[1] != "r-xp") return false;
        var path = parts[5].Trim();
        return path.StartsWith('/') && Path.GetFileName(path).StartsWith(libraryName, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the C heap's free pages to the system: a shader compile allocates megabytes and frees them, and
    /// the allocator otherwise keeps them resident for the next one.
    /// </summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);
}
