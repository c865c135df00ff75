namespace TorqueTrails.Engine;

/// <summary>Files of ours beside the store, written the way the store's own file is (see <see cref="SafeFile"/> for reading them).</summary>
public static class AtomicFile
{
    /// <summary>Temporary file, flushed to disk, renamed over the old one: a reader sees the old file or the new, never a mix.</summary>
    public static void Write(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        DirectorySync.Flush(dir);
    }
}
