using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 1, down into the mine: a lamplit gallery that steps ever deeper over three timber ledges. Each ledge
/// is a flip spot (lean forward off the lip); between them come rails, coal lumps and a plank bridge. The time
/// star goes to the patient: this run is rated for taking a minute and a half or more.
/// </summary>
public static class Level09
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCommon.LevelCanvas.BarEnd, BarUnits);

    /// <summary>The lips of the three ledges, for the rider's notes and the tests.</summary>
    public static readonly float[] LedgeLips = [31.8f, 113.8f, 205.6f];

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(38)                                              // the gallery mouth, x = 8
         .Ease(16, -4f)                                         // the first run-in, x = 24
         .On(Surface.Timber).Kicker(7, 30).Flat(0.8f)           // ledge one, lip at 31.8
         .On(Surface.Coal).Landing(22, 32)                      // down onto the spoil heap, x = 53.8
         .Flat(8).Bump(2.5f, 0.25f).Flat(5).Bump(2.5f, 0.25f)  // coal lumps, x = 71.8
         .Flat(10.2f)                                           // checkpoint 1 on the level, x = 82
         .On(Surface.Timber).Flat(8)                            // a plank bridge, x = 90
         .On(Surface.Coal).Ease(16, -4f)                        // x = 106
         .On(Surface.Timber).Kicker(7, 30).Flat(0.8f)           // ledge two, lip at 113.8
         .On(Surface.Coal).Landing(22, 32)                      // x = 135.8
         .Flat(22)                                              // checkpoint 2 on the level, x = 157.8
         .Bump(3, 0.35f).Flat(8).Bump(3, 0.35f).Flat(10)        // x = 181.8
         .Ease(16, -4f)                                         // x = 197.8
         .On(Surface.Timber).Kicker(7, 30).Flat(0.8f)           // ledge three, lip at 205.6
         .On(Surface.Coal).Landing(22, 32)                      // x = 227.6
         .Flat(12).Ease(10, 1f)                                 // a last rise, x = 249.6
         .Flat(80);                                             // the finish line and the pit bottom
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        MineDressing.Dress(scene, p, -30, FinishX + 40);
        MineDressing.Rails(scene, p, -30, FinishX + 40);
        // Lamps swinging from the roof beams, high over the rider's head.
        for (var x = 2f; x < FinishX + 20; x += 16)
        {
            var y = p.GroundAt(x);
            PropKit.SwingingLamp(scene, new Vector3(x, y + 7f, 0.6f), chain: 1.6f, degreesPerSecond: 14f);
        }
    }
}
