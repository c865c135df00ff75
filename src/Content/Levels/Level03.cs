using TorqueTrails.Content.Level;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>Forest 3: for now a flat run past two checkpoints to the finish.</summary>
public static class Level03
{
    public static void Build(Scene scene, LevelSkeleton s) => PlaceholderTrack.Build(scene, s);
}
