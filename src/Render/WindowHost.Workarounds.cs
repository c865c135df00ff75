using System.Runtime.InteropServices;

namespace TorqueTrails.Render;

// Where the window works around its platform: which GL it runs on and what a software rasteriser needs (its
// threads, multisampling, its compiler's resident code), GL calls the window library does not offer, and the X
// input method's start-up.
public static partial class WindowHost
{
    /// <summary>
    /// The X library reads the locale's whole table of compose sequences (thousands of lines, a few times over)
    /// when the window opens, about a fifth of the time opening takes. The game reads keys, never composed text,
    /// so it is given an empty table unless the player has chosen one.
    /// </summary>
    private static void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XCOMPOSEFILE") != null) return;
        SetNativeEnv("XCOMPOSEFILE", "/dev/null");
    }

    /// <summary>
    /// Gives back the software rasteriser's compiler code that its start-up and the last shader compiles left
    /// resident, and the C heap the compiles freed. Reading the process's memory map for it takes several
    /// milliseconds, so it runs off the frame.
    /// </summary>
    private static void ReleaseCompilerCode() => _ = Task.Run(() =>
    {
        ResidentMemory.ReleaseCode("libLLVM");
        ResidentMemory.TrimNativeHeap();
    });

    /// <summary>
    /// Loading a scene makes megabytes of short-lived garbage (the old scene, merged geometry before upload) and
    /// the collector keeps the pages it was made in resident for the next allocations, which a frame of riding
    /// hardly makes. A compacting collection once the new scene is up (a few milliseconds for the game's small
    /// heap) gives them back.
    /// </summary>
    private static void ReturnLoadGarbage() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    // ---- which GL we run on ----

    /// <summary>Rasteriser threads asked of a software GL that has no setting of its own.</summary>
    public static int SoftwareThreads { get; set; } = 2;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvNative(string name, string value, int overwrite);

    private static void SetNativeEnv(string name, string value)
    {
        // The GL driver reads the C environment, which Environment.SetEnvironmentVariable does not touch.
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsLinux()) return;
        try { SetEnvNative(name, value, 0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private const int GlRendererName = 0x1F01;
    private const int GlMultisample = 0x809D;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisableNative(int cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinishNative();

    private static void GlFinish()
    {
        try { GlFinishNative(); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlushNative();

    private static void GlFlush()
    {
        try { GlFlushNative(); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private static void GlDisable(int cap)
    {
        try { GlDisableNative(cap); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private static string GlRenderer()
    {
        try
        {
            return Marshal.PtrToStringAnsi(GlGetString(GlRendererName)) ?? "";
        }
        catch (DllNotFoundException) { return ""; }
        catch (EntryPointNotFoundException) { return ""; }
    }

    private static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>A guess before the window exists, since multisampling is chosen when it opens.</summary>
    private static bool SoftwareGlLikely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        // A virtual framebuffer server, or no render node at all, means Mesa rasterises on the CPU.
        if ((Environment.GetEnvironmentVariable("XAUTHORITY") ?? "").Contains("xvfb", StringComparison.OrdinalIgnoreCase)) return true;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }
}
