using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Desert 2, canyon leaps: four kickers that drop the bike ever deeper into a red canyon, with big air off each,
/// and between them boulders swinging across the track on ropes from the canyon's arches. Time the pass and keep
/// the pace: a minute for the whole run, three seconds of air for a star.
/// </summary>
public static class Level18
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCommon.LevelCanvas.BarEnd, BarUnits);

    /// <summary>The kickers' lips, for the rider's notes and the tests.</summary>
    public static readonly float[] KickerLips = [40.5f, 99f, 167.5f, 255.5f];

    /// <summary>Where the four boulders swing across the track; each hangs from an arch over its flat.</summary>
    public static readonly float[] BoulderX = [78f, 137f, 207f, 238f];

    public const float Rope = 4.5f;
    public const float BoulderRadius = 0.75f;
    /// <summary>The boulder's centre at the bottom of its swing, above the track: at the rider's chest.</summary>
    public const float BoulderClearance = 1.5f;
    /// <summary>Degrees either side of straight down; the swing starts from rest behind the track.</summary>
    public const float Amplitude = 40f;

    private static readonly Color CanyonWall = Color.FromHex(0xa4583a);

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Sand);
        p.Flat(40)                                     // the start, x = 10
         .Ease(12, -2f).Flat(4)                        // down into the canyon mouth, x = 26
         .Ease(8, 1.2f).Kicker(6, 24).Flat(0.5f)       // leap one, lip at 40.5
         .Landing(22, 30)                              // x = 62.5
         .Flat(24)                                     // the first boulder swings at 78, x = 86.5
         .Ease(6, 1f).Kicker(6, 26).Flat(0.5f)         // leap two, lip at 99
         .Landing(20, 30)                              // x = 119
         .Flat(22)                                     // checkpoint 1 on the level, the second boulder at 137, x = 141
         .On(Surface.Rock).Ease(14, 4f).Flat(6)        // up a rock step, x = 161
         .Kicker(6, 28).Flat(0.5f)                     // leap three, the big one, lip at 167.5
         .On(Surface.Sand).Landing(24, 32)             // x = 191.5
         .Flat(52.5f)                                  // the third boulder, checkpoint 2 on the level, the fourth, x = 244
         .Ease(6, 1.2f).Kicker(5, 22).Flat(0.5f)       // the last leap, lip at 255.5
         .Landing(14, 26)                              // x = 269.5
         .Flat(80);                                    // the finish (DefaultFinishX) and beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var lay = TrackKit.Lay(scene, s, Track(), BarUnits);
        var p = lay.Track;
        // Deeper in the canyon the light comes redder off its walls.
        var look = lay.Look;
        look.SkyTop = Color.FromHex(0x3a80cc);
        look.SkyHorizon = Color.FromHex(0xf6d2a0);
        look.Ambient = new Color(0.52f, 0.44f, 0.38f);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        look.FogColor = Color.FromHex(0xf0c99a);
        look.FogStart = 45f;
        look.FogEnd = 160f;

        Boulders(scene, lay);
        DesertDressing.Dress(scene, p, -30, FinishX + 40);
        Walls(scene, p);
    }

    /// <summary>The canyon's back wall, stepping down with the track, darker in its deep stretches.</summary>
    private static void Walls(Scene scene, Profile p)
    {
        var rnd = new DeterministicRandom(18);
        for (var x = 24f; x < FinishX + 30; x += 6)
        {
            var y = p.GroundAt(x + 3f);
            var h = rnd.Range(7f, 13f);
            TrackKit.Deco(scene, "CanyonWall", Mesh.Box, new Vector3(x + 3f, y + h / 2 - 1f, rnd.Range(13f, 16f)), new Vector3(6.6f, h, 4f), TrackKit.Shade(CanyonWall, rnd.Range(0.8f, 1.1f)));
        }
    }

    /// <summary>
    /// Four boulders on ropes from rock arches, swinging across the track from the back of their swing. They are
    /// the level's reset props 0 to 3, at home there, so a restart from a checkpoint hangs them up to swing again.
    /// </summary>
    private static void Boulders(Scene scene, TrackKit.Layout lay)
    {
        for (var i = 0; i < BoulderX.Length; i++)
        {
            var x = BoulderX[i];
            var pivot = lay.At(x, BoulderClearance + Rope);
            var ground = lay.Ground(x);
            PropKit.Swinging(scene, pivot, Rope, new Vector3(BoulderRadius * 2, BoulderRadius * 1.8f, BoulderRadius * 2), startDegrees: -Amplitude, mass: 150f, shape: Mesh.Sphere, color: DesertProps.Boulder, prop: i);
            // The arch: a rock pillar behind the track and a beam out over it, the rope's anchor.
            TrackKit.Deco(scene, "ArchPillar", Mesh.Box, new Vector3(x, ground + (pivot.Y - ground + 1f) / 2, 4.6f), new Vector3(1.6f, pivot.Y - ground + 1f, 1.6f), TrackKit.Shade(CanyonWall, 0.9f));
            TrackKit.Deco(scene, "ArchBeam", Mesh.Box, new Vector3(x, pivot.Y + 0.3f, 1.9f), new Vector3(1.1f, 0.7f, 6.2f), TrackKit.Shade(CanyonWall, 0.75f));
        }
    }
}
