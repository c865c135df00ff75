namespace TorqueTrails.Engine;

/// <summary>
/// Marks a data folder as taken by one running game. Two games saving into one folder would each overwrite the
/// other's progress with their own; the second one to start finds the folder taken and must not save. The mark
/// is an exclusive lock on a file in the folder, held while the game runs and let go by the system when the
/// process ends, however it ends, so a killed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock; null with the reason when it cannot be taken, and <paramref name="inUse"/> when
    /// that is because another game holds it (a folder that cannot be written fails its saves anyway).
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out bool inUse, out string problem)
    {
        inUse = false;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return new DataFolderLock(fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            inUse = true;
            problem = $"the data folder {dataDir} is in use by another game";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {dataDir} could not be locked: {e.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
