using System.Numerics;
using TorqueTrails.Content.Level;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 2, shaft drops: gallery after gallery ends at the lip of a shaft, and the bike flies off and down onto the
/// spoil heap below. Six drops, some off a little kick, give the air; the clock wants the whole descent in a minute.
/// </summary>
public static class Level10
{
    /// <summary>Progress bar units per metre: 278 m of galleries from the start to the finish.</summary>
    public const float BarUnits = 2f;

    public static float FinishX => MineLevel.FinishX(BarUnits);

    /// <summary>The lips the bike leaves the ground at, for the rider's notes and the tests.</summary>
    public static readonly float[] Lips = [24f, 60.5f, 103.55f, 136.05f, 175.55f, 233.6f];

    /// <summary>
    /// The ground. Each spoil heap below a lip runs long enough to catch a bike that comes off it on full throttle,
    /// so the drops reward speed instead of punishing it with a flat landing.
    /// </summary>
    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(40)                                                      // the gallery mouth, x = 10
         .Ease(8, -1f).On(Surface.Boards).Flat(6)                      // onto the first shaft's collar, lip at 24
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(24, 38)             // down the first shaft, x = 48.05
         .Flat(8)                                                       // x = 56.05
         .On(Surface.Boards).Kicker(4, 12).Flat(0.45f)                 // a kick at the second collar, lip at 60.5
         .On(Surface.Coal).Gap(0.05f, -3.5f).Landing(25, 37)           // x = 85.55
         .Flat(13)                                                      // checkpoint 1 on the level, x = 98.55
         .On(Surface.Boards).Flat(5)                                    // the third collar, lip at 103.55
         .On(Surface.Coal).Gap(0.05f, -4f).Landing(24, 38)             // the deepest plain drop, x = 127.6
         .Flat(4)                                                       // x = 131.6
         .On(Surface.Boards).Flat(4.45f)                                // the fourth collar, lip at 136.05
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(20, 36)             // x = 156.1
         .Flat(8).Ease(6, -1f)                                          // checkpoint 2 on the level, x = 170.1
         .On(Surface.Boards).Kicker(5, 15).Flat(0.45f)                 // the big shaft, lip at 175.55
         .On(Surface.Coal).Gap(0.05f, -4.5f).Landing(28, 38)           // x = 203.6
         .Flat(8).Bump(6, 0.5f).Flat(4).Bump(6, 0.5f)                   // whoops along the haulage road, x = 227.6
         .Flat(6)                                                       // the last collar, lip at 233.6
         .Gap(0.05f, -2.5f).Landing(18, 30)                             // x = 251.65
         .Flat(8).Ease(10, 1f)                                          // up to the pit bottom, x = 269.65
         .Flat(55);                                                     // the finish at 278 and the pit bottom beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        MineLevel.Boards(scene, p);
        MineLevel.Dress(scene, p, FinishX);
        foreach (var x in (float[])[18f, 170f]) MineLevel.Headframe(scene, p, x);
        foreach (var lip in Lips) MineLevel.ShaftCollar(scene, p, lip);
    }
}
