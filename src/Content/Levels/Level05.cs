using TorqueTrails.Content.Level;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>Forest 5: for now a flat run past two checkpoints to the finish.</summary>
public static class Level05
{
    public static void Build(Scene scene, LevelSkeleton s) => PlaceholderTrack.Build(scene, s);
}
