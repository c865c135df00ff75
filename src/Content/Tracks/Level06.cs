using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 6, the ravine: a trail along a wooded gorge that jumps its side ravines one after another, off wooden
/// kickers onto long landings; their floors are stacked with blasting barrels. The second gap is the flip spot.
/// </summary>
public static class Level06
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>Each ravine's near lip (a kicker's end) and far edge, in the order they are ridden.</summary>
    public static (float Lip, float Far)[] Gaps => Track().Pieces.Zip(Track().Pieces.Skip(1), (a, b) => (a[^1].P.X, b[0].P.X)).ToArray();

    /// <summary>The ravine where a forward flip fits: off a 30° kicker, 3 m down onto a 22 m landing, with the first checkpoint after it.</summary>
    public const int FlipGap = 1;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        p.Flat(40)                                          // the start, x = 10
         .Ease(12, -2f).Flat(6)                             // x = 28
         .On(Surface.Wood).Kicker(5, 20).Flat(0.4f)         // a first small ravine, lip at 33.4
         .Gap(4.5f, -1.5f).On(Surface.Grass).Landing(12, 24) // x = 49.9
         .Flat(12)                                          // x = 61.9
         .Ease(14, -3f)                                     // the run-in, x = 75.9
         .On(Surface.Wood).Kicker(7, 30).Flat(0.6f)         // the flip ravine, lip at 83.5
         .Gap(7, -3f).On(Surface.Grass).Landing(22, 32)     // x = 112.5
         .Flat(17.5f)                                       // checkpoint 1 on the level, x = 130
         .Ease(10, -1.5f)                                   // x = 140
         .On(Surface.Wood).Kicker(5, 24).Flat(0.4f)         // a double: lip at 145.4
         .Gap(5, -1.5f).Landing(8, 20).Flat(4)              // onto a wooden deck, x = 162.4
         .Kicker(5, 24).Flat(0.4f)                          // and off it again, lip at 167.8
         .Gap(6, -2f).On(Surface.Grass).Landing(16, 28)     // x = 189.8
         .Flat(15)                                          // checkpoint 2 on the level, x = 204.8
         .Ease(14, -3f)                                     // the last run-in, x = 218.8
         .On(Surface.Wood).Kicker(8, 32).Flat(0.8f)         // the widest ravine, lip at 227.6
         .Gap(10, -4f).On(Surface.Grass).Landing(24, 32)    // x = 261.6
         .Flat(80);                                         // the finish line and beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var lay = TrackKit.Lay(scene, s, Track(), BarUnits);
        var p = lay.Track;
        // Every restart, from anywhere, stacks the blasting barrels in the ravines again.
        foreach (var (lip, far) in Gaps) ForestHazards.MinedFloor(scene, lay, lip, far, depth: 5f);
        // Trestles under the wooden deck between the two halves of the double.
        ForestHazards.Trestle(scene, lay, Gaps[2].Far, Gaps[3].Lip, lay.Ground(Gaps[2].Far) - 5f);
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
    }
}
