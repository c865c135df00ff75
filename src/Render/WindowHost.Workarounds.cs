using System.Runtime.InteropServices;

namespace TorqueTrails.Render;

// Where the window works around its platform: which GL it runs on and what a software rasteriser needs (its
// threads, multisampling), and GL calls the window library does not offer.
public static partial class WindowHost
{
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
