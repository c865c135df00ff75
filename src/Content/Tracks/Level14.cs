using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 6, the lift: two drops take the bike down to a shaft bottom where the cage waits against the wall; stop
/// on it and it carries the bike up to the next level, where four more drops give the air, all within two minutes.
/// </summary>
public static class Level14
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>The lips the bike leaves the ground at.</summary>
    public static readonly float[] Lips = [22f, 66.4f, 135.05f, 176.1f, 213.55f, 245.6f];

    /// <summary>The lift's well at the shaft bottom, and how far the cage climbs to the gallery above.</summary>
    public const float WellFrom = 95.5f;
    public const float WellTo = 101.5f;
    public const float LiftRise = 6f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(40)                                              // the gallery mouth, x = 10
         .Ease(8, -1f).On(Surface.Timber).Flat(4)               // onto the first collar, lip at 22
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(24, 38)      // x = 46.05
         .Flat(6).Bump(2.5f, 0.25f).Flat(7.5f)                  // a coal lump, x = 62.05
         .On(Surface.Timber).Kicker(4, 14).Flat(0.35f)          // a kick at the second collar, lip at 66.4
         .On(Surface.Coal).Gap(0.05f, -3.5f).Landing(25, 37)    // x = 91.45
         .Flat(4.05f)                                           // the shaft bottom, x = 95.5
         .To(0.01f, -0.5f).On(Surface.Timber).Flat(5.99f)       // the lift's well, x = 101.5
         .On(Surface.Rock).To(0.05f, LiftRise + 0.5f)           // the shaft wall, x = 101.55
         .On(Surface.Coal).Flat(22)                             // checkpoint 1 on the gallery above, x = 123.55
         .Ease(6, -1f).On(Surface.Timber).Kicker(5, 20).Flat(0.5f)  // lip at 135.05
         .On(Surface.Coal).Gap(0.05f, -4f).Landing(26, 38)      // x = 161.1
         .Flat(9).Bump(3, 0.3f).Flat(2)                         // checkpoint 2, x = 175.1
         .On(Surface.Timber).Flat(1)                            // the big shaft, lip at 176.1
         .On(Surface.Coal).Gap(0.05f, -5f).Landing(28, 38)      // x = 204.15
         .Flat(5).On(Surface.Timber).Kicker(4, 16).Flat(0.4f)   // lip at 213.55
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(24, 37)      // x = 237.6
         .Flat(5).On(Surface.Timber).Flat(3)                    // the last collar, lip at 245.6
         .On(Surface.Coal).Gap(0.05f, -2.5f).Landing(20, 32)    // x = 265.65
         .Flat(4).Ease(6, 1f)                                   // up to the pit bottom, x = 275.65
         .Flat(60);                                             // the finish (DefaultFinishX) and the road beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var t = TrackKit.Lay(scene, s, Track(), BarUnits);
        var p = t.Track;
        // No rails down the lift's well or up its wall.
        MineLevel.Dress(scene, p, FinishX, noRails: [(WellFrom - 0.1f, WellTo + 0.1f)]);
        foreach (var lip in Lips) MineLevel.ShaftCollar(scene, p, lip);
        Lift(scene, t);
    }

    /// <summary>
    /// The cage: a timber deck flush with the shaft bottom in its well, started by a line near its far end (so the
    /// whole bike stands on it) and climbing to the gallery above. It is prop 0 and its line trigger 0; a restart
    /// sends it back down and arms the line again.
    /// </summary>
    private static void Lift(Scene scene, TrackKit.Layout t)
    {
        var floor = t.Ground(WellFrom - 0.5f);
        var length = WellTo - WellFrom - 0.1f;
        var mid = (WellFrom + WellTo) / 2;
        var lift = PropKit.Lift(scene, new Vector3(mid, floor - 0.25f, 0), new Vector3(length, 0.5f, 5.6f), checkY: floor + LiftRise - 0.25f,
            triggerAt: new Vector3(WellTo - 1.4f, floor + 1f, 0), color: Color.FromHex(0x7a5230), prop: 0, trigger: 0);
        var cage = lift.Moving!;
        var steel = Color.FromHex(0x5a5e66);
        // The cage's steel frame and its lamp ride up with the deck.
        foreach (var dx in (float[])[-length / 2 + 0.1f, length / 2 - 0.1f])
        {
            DeepMine.Rider(scene, "CagePost", cage, new Vector3(mid + dx, floor + 1.6f, 2.6f), new Vector3(0.18f, 3.2f, 0.18f), steel);
        }
        DeepMine.Rider(scene, "CageHead", cage, new Vector3(mid, floor + 3.2f, 2.6f), new Vector3(length, 0.2f, 0.2f), steel);
        DeepMine.Rider(scene, "CageRope", cage, new Vector3(mid, floor + 3.2f + LiftRise, 2.6f), new Vector3(0.06f, LiftRise * 2, 0.06f), PropColors.Rope);
        DeepMine.Rider(scene, "CageLamp", cage, new Vector3(mid + length / 2 - 0.4f, floor + 2.8f, 2.3f), new Vector3(0.35f, 0.45f, 0.35f), Color.FromHex(0x7dff7a), emission: 1f);
        // The headframe over the shaft, its winding wheel turning high behind the track.
        var top = floor + LiftRise;
        var timber = Color.FromHex(0x6a4424);
        TrackKit.Deco(scene, "Headframe", Mesh.Box, new Vector3(WellFrom - 0.3f, floor + (LiftRise + 5) / 2, 3.6f), new Vector3(0.4f, LiftRise + 5, 0.4f), timber);
        TrackKit.Deco(scene, "Headframe", Mesh.Box, new Vector3(WellTo + 0.3f, floor + (LiftRise + 5) / 2, 3.6f), new Vector3(0.4f, LiftRise + 5, 0.4f), timber);
        TrackKit.Deco(scene, "HeadBeam", Mesh.Box, new Vector3(mid, top + 4.8f, 3.6f), new Vector3(length + 1.4f, 0.45f, 0.45f), timber);
        PropKit.TurningWheel(scene, new Vector3(mid, top + 5.6f, 5f), radius: 1.6f, degreesPerSecond: 40f);
        TrackKit.Deco(scene, "WallLamp", Mesh.Box, new Vector3(WellTo + 0.3f, floor + 2.5f, 2.5f), new Vector3(0.35f, 0.45f, 0.35f), Color.FromHex(0xff5a3a), emission: 1f);
    }
}
