using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 1, the first ride of the game: a sunny meadow with a couple of logs to roll over, a wooden step up, then
/// one big wooden kicker onto a long downhill landing where a forward flip fits (lean forward in the air), a few
/// whoops through the trees and a last little table before the finish.
/// </summary>
public static class Level01
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCommon.LevelCanvas.BarEnd, BarUnits);

    /// <summary>Where the flip kicker's lip is, for the rider's notes and the tests.</summary>
    public const float KickerLipX = 94.6f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        p.Flat(40)                                   // the start meadow, to x = 10
         .Ease(18, -3f)                              // rolling down off the meadow, x = 28
         .Flat(4).Bump(2.4f, 0.3f).Flat(7)           // a log to roll over
         .Bump(2.4f, 0.3f).Flat(5)                   // and another, x = 48.8
         .On(Surface.Wood).Flat(3).Ease(3, -0.8f)    // off a low wooden deck, x = 54.8
         .On(Surface.Grass).Flat(14)                 // checkpoint 1 on the level, x = 68.8
         .Ease(18, -5.5f)                            // the run-in, gathering speed, x = 86.8
         .On(Surface.Wood).Kicker(7, 30).Flat(0.8f)  // the big kicker, lip at 94.6
         .On(Surface.Grass).Landing(22, 32)          // a long landing that bends out flat, x = 116.6
         .Flat(8)
         .Bump(6, 0.5f).Flat(4).Bump(6, 0.5f)        // whoops under the trees, x = 140.6
         .Flat(20)                                   // checkpoint 2 on the level, x = 160.6
         .Ease(12, -1.5f).Flat(4)
         .Bump(2.4f, 0.3f).Flat(8).Bump(2.4f, 0.3f).Flat(10) // two more logs, x = 199.4
         .On(Surface.Wood).Ease(5, 0.7f).Flat(6).Ease(5, -0.7f) // a low wooden table, x = 215.4
         .On(Surface.Grass).Flat(10)
         .Ease(20, -2.5f)                            // down to the finish meadow, x = 245.4
         .Flat(75);                                  // the finish line and a run-out
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
        foreach (var x in (float[])[33.2f, 42.6f, 177.8f, 188.2f]) ForestDressing.Log(scene, p, x);
    }
}
