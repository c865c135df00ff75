using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 2, shaft drops: gallery after gallery ends at the lip of a shaft, and the bike flies off and down onto the
/// spoil heap below. Six drops, some off a little kick, give the air; the clock wants the whole descent in a minute.
/// </summary>
public static class Level10
{
    /// <summary>Progress bar units per metre: 370.7 m of galleries and drifts from the start to the finish.</summary>
    public const float BarUnits = 1.5f;

    public static float FinishX => MineLevel.FinishX(BarUnits);

    /// <summary>The lips the bike leaves the ground at, for the rider's notes and the tests.</summary>
    public static readonly float[] Lips = [24f, 78.5f, 130.55f, 184.6f, 230.1f, 310.15f];

    /// <summary>
    /// The ground. Each spoil heap below a lip runs long enough to catch a bike that comes off it on full throttle,
    /// so the drops reward speed instead of punishing it with a flat landing; the drifts between them climb, so
    /// the minute is only made by keeping the throttle open.
    /// </summary>
    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(40)                                                      // the gallery mouth, x = 10
         .Ease(8, -1f).On(Surface.Boards).Flat(6)                      // onto the first shaft's collar, lip at 24
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(24, 38)             // down the first shaft, x = 48.05
         .Flat(6).Ease(16, 4f).Flat(4)                                  // up the drift to the next gallery, x = 74.05
         .On(Surface.Boards).Kicker(4, 12).Flat(0.45f)                 // a kick at the second collar, lip at 78.5
         .On(Surface.Coal).Gap(0.05f, -3.5f).Landing(25, 37)           // x = 103.55
         .Flat(6).Bump(2.5f, 0.25f).Flat(16.5f)                         // a coal lump; checkpoint 1 on the level, x = 128.55
         .On(Surface.Boards).Flat(2)                                    // the third collar, lip at 130.55
         .On(Surface.Coal).Gap(0.05f, -4f).Landing(24, 38)             // the deepest plain drop, x = 154.6
         .Flat(5).Ease(18, 5f).Flat(3)                                  // the steep drift, x = 180.6
         .On(Surface.Boards).Flat(4)                                    // the fourth collar, lip at 184.6
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(20, 36)             // x = 204.65
         .Flat(14).Ease(6, -1f)                                         // checkpoint 2 on the level, x = 224.65
         .On(Surface.Boards).Kicker(5, 15).Flat(0.45f)                 // the big shaft, lip at 230.1
         .On(Surface.Coal).Gap(0.05f, -4.5f).Landing(28, 38)           // x = 258.15
         .Flat(8).Bump(6, 0.5f).Flat(4).Bump(6, 0.5f)                   // whoops along the haulage road, x = 282.15
         .Flat(4).Ease(16, 4f)                                          // x = 302.15
         .Flat(4).On(Surface.Boards).Flat(4)                            // the last collar, lip at 310.15
         .On(Surface.Coal).Gap(0.05f, -2.5f).Landing(18, 30)           // x = 328.2
         .Flat(8).Ease(10, 1f)                                          // up to the pit bottom, x = 346.2
         .Flat(70);                                                     // the finish at 370.7 and the pit bottom beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        MineLevel.Boards(scene, p);
        MineLevel.Dress(scene, p, FinishX);
        foreach (var x in (float[])[18f, 224f]) MineLevel.Headframe(scene, p, x);
        foreach (var lip in Lips) MineLevel.ShaftCollar(scene, p, lip);
    }
}
