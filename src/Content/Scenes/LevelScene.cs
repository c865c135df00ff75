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

    public static void Build(Scene scene, int level) => Build(scene, level, Tracks[level - 1], null);

    /// <summary>A level's skeleton on a flat stand-in track (what a level without a track of its own would be).</summary>
    public static void BuildFlat(Scene scene, int level, Action<string>? pieceBuilt = null) => Build(scene, level, PlaceholderTrack.Build, pieceBuilt);

    /// <summary>Builds a level, telling <paramref name="pieceBuilt"/> as each piece is done (benchmarks time them).</summary>
    public static void Build(Scene scene, int level, Action<string>? pieceBuilt) => Build(scene, level, Tracks[level - 1], pieceBuilt);

    private static void Build(Scene scene, int level, Action<Scene, LevelSkeleton> track, Action<string>? pieceBuilt)
    {
        var skeleton = LevelSkeletonBuilder.Build(scene, level);
        pieceBuilt?.Invoke("skeleton");
        track(scene, skeleton);
        pieceBuilt?.Invoke("track");
        GhostHud.Add(scene);
        pieceBuilt?.Invoke("ghost");
    }
}
