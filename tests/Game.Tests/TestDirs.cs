namespace TorqueTrails.Game.Tests;

internal static class TestDirs
{
    /// <summary>
    /// Deletes a test's data folder, which a test running beside it may still be writing into: the process's one
    /// usage-report service writes to the folder of the last game host made, whichever test made it.
    /// </summary>
    public static void DeleteSettled(string dir)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 10)
            {
                Thread.Sleep(20);
            }
        }
    }
}
