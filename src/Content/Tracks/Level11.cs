using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 3, the long haul: a long ride up and down the rail inclines of the haulage roads, where the throttle
/// must be fed on the climbs and held off on the way down, with one loading ramp halfway that throws a flip.
/// </summary>
public static class Level11
{
    /// <summary>Progress bar units per metre: the haulage road is 444.8 m long.</summary>
    public const float BarUnits = 1.25f;

    public static float FinishX => MineLevel.FinishX(BarUnits);

    /// <summary>The loading ramp's lip, where a flip fits.</summary>
    public const float RampLipX = 193.8f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(40)                                              // the pit bottom, x = 10
         .Ease(20, 4f).Flat(8).Ease(20, -4f)                    // over the first incline, x = 58
         .Flat(6).Bump(2.5f, 0.25f).Flat(5).Bump(2.5f, 0.25f)  // spilt coal, x = 74
         .Flat(6).Ease(18, 6f).Flat(4)                          // up the steep incline, x = 102
         .On(Surface.Boards).Flat(10)                           // the winding house deck, checkpoint 1 at 108.6, x = 112
         .On(Surface.Coal).Ease(24, -8f).Flat(10)               // the long run down, x = 146
         .Bump(8, 1f).Bump(8, 1f).Bump(8, 1f)                   // rail humps, x = 170
         .Flat(6).Ease(10, -2f)                                 // x = 186
         .On(Surface.Boards).Kicker(7, 30).Flat(0.8f)           // the loading ramp, lip at 193.8
         .On(Surface.Coal).Landing(24, 32)                      // x = 217.8
         .Flat(26)                                              // checkpoint 2 at 237.8, x = 243.8
         .Ease(20, 7f).Flat(6).Ease(14, 3f).Flat(8)             // the double climb, x = 291.8
         .Ease(26, -9f).Flat(6)                                 // x = 323.8
         .Bump(6, 0.5f).Flat(3).Bump(6, 0.5f).Flat(10)          // x = 348.8
         .Ease(18, 5f).Flat(6).Ease(20, -6f).Flat(10)           // the last hump, x = 402.8
         .Ease(16, 2f)                                          // up to the cage at the shaft, x = 418.8
         .Flat(72);                                             // the finish at 444.8 and the cage beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        MineLevel.Boards(scene, p);
        MineLevel.Dress(scene, p, FinishX);
        foreach (var x in (float[])[108f, 430f]) MineLevel.Headframe(scene, p, x);
    }
}
