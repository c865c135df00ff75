using System.Numerics;
using TorqueTrails.Content.Level;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 1, the first ride of the game: a sunny meadow with a couple of logs to roll over, a wooden step up, then
/// one big wooden kicker onto a long downhill landing where a forward flip fits (lean forward in the air), a few
/// whoops through the trees and a last little table before the finish.
/// </summary>
public static class Level01
{
    /// <summary>Progress bar units per metre: the track is 278 m from start to finish.</summary>
    public const float BarUnits = 2f;

    public static float FinishX => TrackKit.WorldXOfMark(Level.LevelCanvas.BarEnd, BarUnits);

    /// <summary>Where the flip kicker's lip is, for the rider's notes and the tests.</summary>
    public const float KickerLipX = 90.6f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        p.Flat(50)                                   // the start straight, to x = 20
         .Bump(2.4f, 0.35f).Flat(8)                  // a log to roll over
         .Bump(2.4f, 0.35f).Flat(6)                  // and another, x = 38.8
         .On(Surface.Wood).Ease(5, 1f).Flat(4).Ease(5, -1f) // a low wooden step, x = 52.8
         .On(Surface.Grass).Flat(22)                 // checkpoint 1 on the level, x = 74.8
         .Ease(7, 2.2f)                              // up the bank
         .On(Surface.Wood).Kicker(8, 28).Flat(0.8f)  // the big kicker, lip at 90.6, 4.3 m up
         .On(Surface.Grass).Landing(22, 30)          // a long landing that bends out flat, x = 112.6
         .Flat(10)
         .Bump(6, 0.8f).Flat(5).Bump(6, 0.8f)        // whoops under the trees, x = 139.6
         .Flat(25)                                   // checkpoint 2 on the level, x = 164.6
         .Bump(2.4f, 0.35f).Flat(8).Bump(2.4f, 0.35f).Flat(12) // two more logs, x = 189.4
         .On(Surface.Wood).Ease(6, 1.5f).Flat(8).Ease(6, -1.5f) // a wooden table, x = 209.4
         .On(Surface.Grass).Flat(20)
         .Ease(10, 1.2f).Flat(6).Ease(8, -1.2f)      // a grassy hump, x = 253.4
         .Flat(60);                                  // the finish at 278 and a run-out
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = Track();
        TrackKit.Ground(scene, p, GroundStyle.Forest);
        TrackKit.BarScale(scene, BarUnits);
        var marks = s.CheckpointMarks;
        for (var i = 0; i < marks.Length; i++) TrackKit.Checkpoint(scene, s, p, i, TrackKit.WorldXOfMark(marks[i], BarUnits));
        TrackKit.Finish(scene, p, FinishX);
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
    }
}
