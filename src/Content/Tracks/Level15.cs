using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 7, the gauntlet: timber beams swing across the gallery on their ropes, and rocks and barrels break loose
/// from the roof as the bike passes under. Time the beams, keep the throttle open under the roof, keep all three lives.
/// </summary>
public static class Level15
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>The swinging beams: props 1 and 2 before checkpoint 1, prop 11 at the end of the last rockfall.</summary>
    public static readonly (float X, int Prop)[] Beams = [(34f, 1), (50f, 2), (230f, 11)];

    /// <summary>What hangs from the roof: rocks and barrels, each let go as the bike comes within <see cref="Lead"/> of it.</summary>
    public static readonly (float X, int Prop, bool Barrel)[] Roof =
    [
        (112f, 3, false), (119f, 4, true), (126f, 5, false),
        (205f, 8, true), (211f, 9, false), (217f, 10, true),
    ];

    /// <summary>How far before a roof load the bike sets it off: ridden at 5 m/s or more, it lands behind the bike.</summary>
    public const float Lead = 2.2f;
    /// <summary>How high the loads hang over the ground, and how low a swinging beam comes.</summary>
    public const float RoofHeight = 6.5f;
    public const float BeamLength = 4f;
    public const float BeamLow = 1.4f;

    /// <summary>The lips of the drops that give the air.</summary>
    public static readonly float[] Lips = [64f, 146f, 246f];

    /// <summary>A load let go keeps to the ride's plane and does not roll along the track, but falls, slides and tips.</summary>
    public const RigidbodyConstraints Tumble = RigidbodyConstraints.FreezeAll
        & ~(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY);

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(40)                                              // the gallery mouth, x = 10
         .Ease(8, -1f).Flat(42)                                 // under the two beams, x = 60
         .On(Surface.Timber).Flat(4)                            // a collar, lip at 64
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(24, 38)      // x = 88.05
         .Flat(20)                                              // checkpoint 1, x = 108.05
         .Ease(24, -1.5f)                                       // under the first rockfall, x = 132.05
         .Flat(9).On(Surface.Timber).Kicker(4, 14).Flat(0.95f)  // lip at 146
         .On(Surface.Coal).Gap(0.05f, -3.5f).Landing(25, 37)    // x = 171.05
         .Flat(2).Bump(3, 0.3f).Flat(6).Bump(3, 0.3f)           // x = 185.05
         .Flat(13)                                              // checkpoint 2, x = 198.05
         .Ease(24, -1.5f)                                       // under the second rockfall, x = 222.05
         .Flat(20).On(Surface.Timber).Flat(3.95f)               // past the last beam, lip at 246
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(24, 38)      // x = 270.05
         .Flat(60);                                             // the finish (DefaultFinishX) and the road beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var t = TrackKit.Lay(scene, s, Track(), BarUnits);
        var p = t.Track;
        MineLevel.Dress(scene, p, FinishX);
        foreach (var lip in Lips) MineLevel.ShaftCollar(scene, p, lip);
        var timber = Color.FromHex(0x6a4424);
        foreach (var (x, prop) in Beams)
        {
            var pivot = t.At(x, BeamLow + BeamLength);
            PropKit.Swinging(scene, pivot, BeamLength, new Vector3(2.2f, 0.5f, 0.5f), startDegrees: 40f, mass: 60f, prop: prop);
            // The roof timber the rope hangs from.
            TrackKit.Deco(scene, "BeamHanger", Mesh.Box, pivot + new Vector3(0, 0.25f, 0.5f), new Vector3(0.45f, 0.45f, 7.5f), timber);
        }
        foreach (var (x, prop, barrel) in Roof)
        {
            var at = t.At(x, RoofHeight);
            var load = barrel
                ? PropKit.Barrel(scene, at, mass: 20f, locks: Tumble, prop: prop)
                : PropKit.Rock(scene, at, size: 1.1f, mass: 30f, locks: Tumble, prop: prop);
            // The broken roof timber the load rests on, and the crack it falls from.
            TrackKit.Deco(scene, "RoofCrib", Mesh.Box, at + new Vector3(0, 0.8f, 0.5f), new Vector3(0.4f, 0.35f, 7.5f), timber, rotZ: 8);
            TrackKit.Deco(scene, "RoofCrack", Mesh.Box, at + new Vector3(0, 1.4f, 0), new Vector3(1.6f, 0.6f, 2.4f), Color.FromHex(0x1a1512));
            PropKit.BarrelDrop(scene, t.At(x - Lead, 2f), PropKit.TriggerLine, [load]);
        }
    }
}
