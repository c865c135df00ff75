/*
 * Builds a level by number, handing the shared skeleton to the track builder picked from a table
 * and adding the ghost HUD last.
 */
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;

namespace TorqueTrails.Content;

/// <summary>The twenty level scenes: the shared level skeleton, then that level's own track.</summary>
public static class LevelScene
{
    /// <summary>
    /// Order matters: the entry at index n - 1 builds level n, so level 7 runs Level07.Build.
    /// </summary>
    private static readonly Action<Scene, LevelSkeleton>[] Tracks =
    [
        Level01.Build, Level02.Build, Level03.Build, Level04.Build, Level05.Build,
        Level06.Build, Level07.Build, Level08.Build, Level09.Build, Level10.Build,
        Level11.Build, Level12.Build, Level13.Build, Level14.Build, Level15.Build,
        Level16.Build, Level17.Build, Level18.Build, Level19.Build, Level20.Build,
    ];

    public static void Build(Scene scene, int level)
    {
        var skeleton = LevelSkeletonBuilder.Build(scene, level);
        // Levels run from 1 to 20; any other number throws here, after the skeleton is already in
        // the scene.
        Tracks[level - 1](scene, skeleton);
        GhostHud.Add(scene);
    }
}
