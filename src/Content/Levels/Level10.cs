using System.Numerics;
using TorqueTrails.Content.Level;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 2, shaft drops: gallery after gallery ends at the lip of a shaft, and the bike flies off and down onto the
/// spoil heap below. Six drops, some off a little kicker, give the air; the clock wants the whole descent in a minute.
/// </summary>
public static class Level10
{
    /// <summary>Progress bar units per metre: 278 m of galleries from the start to the finish.</summary>
    public const float BarUnits = 2f;

    public static float FinishX => MineLevel.FinishX(BarUnits);

    /// <summary>The lips the bike leaves the ground at, for the rider's notes and the tests.</summary>
    public static readonly float[] Lips = [26f, 63.5f, 100f, 138f, 178.5f, 234.5f];

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(40)                                                      // the gallery mouth, x = 10
         .Ease(10, -1f).On(Surface.Boards).Flat(6)                     // onto the first shaft's collar, lip at 26
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(16, 38)             // down the first shaft, x = 42.05
         .Flat(8).Ease(8, -1f)                                          // x = 58.05
         .On(Surface.Boards).Kicker(5, 18).Flat(0.45f)                 // a kick at the second collar, lip at 63.5
         .On(Surface.Coal).Gap(0.05f, -3.5f).Landing(18, 36)           // x = 81.55
         .Flat(10)                                                      // checkpoint 1 on the level, x = 91.55
         .On(Surface.Boards).Flat(8.45f)                                // the third collar, lip at 100
         .On(Surface.Coal).Gap(0.05f, -4f).Landing(18, 40)             // the deepest plain drop, x = 118.05
         .Flat(6).Bump(2.5f, 0.25f).Flat(4)                             // a coal lump, x = 130.55
         .Flat(2).On(Surface.Boards).Kicker(5, 20).Flat(0.45f)    // the fourth collar, lip at 138
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(16, 36)             // x = 154.05
         .Flat(10)                                                      // checkpoint 2 on the level, x = 164.05
         .Ease(8, -1f)                                                  // x = 172.05
         .On(Surface.Boards).Kicker(6, 25).Flat(0.45f)                 // the big shaft, lip at 178.5
         .On(Surface.Coal).Gap(0.05f, -4.5f).Landing(22, 38)           // x = 200.55
         .Flat(10).Bump(6, 0.5f).Flat(4).Bump(6, 0.5f)                  // whoops along the haulage road, x = 226.55
         .Flat(7.95f)                                                   // the last collar, lip at 234.5
         .Gap(0.05f, -2.5f).Landing(12, 30)                             // x = 246.55
         .Flat(10).Ease(12, 1f)                                         // up to the pit bottom, x = 268.55
         .Flat(55);                                                     // the finish at 278 and the pit bottom beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        MineLevel.Boards(scene, p);
        MineLevel.Dress(scene, p, FinishX);
        foreach (var x in (float[])[18f, 172f]) MineLevel.Headframe(scene, p, x);
        foreach (var lip in Lips) MineLevel.ShaftCollar(scene, p, lip);
    }
}
