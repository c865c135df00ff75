using TorqueTrails.Render;

namespace TorqueTrails.Game.Tests.Render;

public class ResidentMemoryTests
{
    // Unmapping anything but clean code would throw away live data, so only r-xp file pages of the named
    // library may be picked: not its data, not writable code, not another library that merely contains the name,
    // and not code of which some page was copied on write.
    [Theory]
    [InlineData("7f1d00e00000-7f1d0757c000 r-xp 00000000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0x7f1d00e00000L, 0x7f1d0757c000L)]
    [InlineData("7f1d00e00000-7f1d0757c000 r-xp 00000000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1 (deleted)", 0x7f1d00e00000L, 0x7f1d0757c000L)]
    [InlineData("7f1d00e00000-7f1d01000000 r-xp 00000000 fe:00 331793   /opt/my libs/libLLVM.so", 0x7f1d00e00000L, 0x7f1d01000000L)]
    [InlineData("7f1d0757d000-7f1d07d9b000 r--p 0677c000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0L, 0L)]
    [InlineData("7f1d07d9b000-7f1d07e00000 rw-p 06f9a000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0L, 0L)]
    [InlineData("7f1d07d9b000-7f1d07e00000 rwxp 00000000 00:00 0        /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0L, 0L)]
    [InlineData("7f4d62d34000-7f4d62d35000 r-xp 00000000 00:00 0", 0L, 0L)]
    [InlineData("7f4d62d34000-7f4d62d35000 r-xp 00000000 00:00 0        [vdso]", 0L, 0L)]
    [InlineData("7f40ee090000-7f40ef0d9000 r-xp 00090000 fe:00 328883   /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", 0L, 0L)]
    [InlineData("7f40ee090000-7f40ef0d9000 r-xp 00090000 fe:00 328883   /usr/lib/notlibLLVM-15.so.1", 0L, 0L)]
    [InlineData("7f40ef0d9000-7f40ee090000 r-xp 00090000 fe:00 328883   /usr/lib/libLLVM-15.so.1", 0L, 0L)]
    [InlineData("zz-7f40ee090000 r-xp 00090000 fe:00 328883   /usr/lib/libLLVM-15.so.1", 0L, 0L)]
    [InlineData("", 0L, 0L)]
    [InlineData("7f1d00e00000-7f1d0757c000 r-xp 00000000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0L, 0L, "8 kB")]
    public void Only_executable_file_pages_of_the_named_library_are_released(string line, long start, long end, string anonymous = "0 kB")
    {
        // Each mapping as /proc/self/smaps shows it, with a neighbour after it so that its block is closed.
        string[] smaps = [line, "Size:              40432 kB", "Rss:               28016 kB", $"Anonymous:         {anonymous}",
            "VmFlags: rd ex mr mw me sd", "7f1e00000000-7f1e00001000 rw-p 00000000 00:00 0", "Anonymous:             4 kB"];
        var ranges = ResidentMemory.CodeRanges(smaps, "libLLVM").ToList();
        if (end == 0)
        {
            Assert.Empty(ranges);
            return;
        }
        Assert.Equal([((nint)start, (nint)end)], ranges);
    }
}
