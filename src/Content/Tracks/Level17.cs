using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Desert 1, over the dunes: rolling dune crests that throw the bike into the air, a kicker off a dune, a
/// canyon where three boulders break loose from the cliff as the bike passes under (keep going!), and one big
/// dune jump before the finish. Air time adds up over the run; two seconds of it earn a star.
/// </summary>
public static class Level17
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCommon.LevelCanvas.BarEnd, BarUnits);

    /// <summary>Where the rockfall is set off, and where the boulders hang above the canyon floor.</summary>
    public const float RockTriggerX = 139f;
    public static readonly float[] RockX = [140f, 141.8f, 143.6f];
    public const float RockHeight = 7.5f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Sand);
        p.Flat(40)                                     // the start, x = 10
         .Ease(14, -2.5f)                              // down onto the dunes, x = 24
         .Bump(12, 1.6f).Bump(12, 1.6f).Flat(6)        // two dune crests, x = 54
         .Ease(8, 1.5f).Kicker(5, 22).Flat(0.5f)       // a kicker off the dune, lip at 67.5
         .Landing(16, 30)                              // x = 83.5
         .Flat(10).Bump(10, 1.2f)                      // x = 103.5
         .Flat(25)                                     // checkpoint 1 on the level, x = 128.5
         .On(Surface.Rock).Flat(18)                    // the canyon floor under the loose boulders, x = 146.5
         .Ease(14, 2f).Flat(3).Ease(8, -2f)            // over a rock step, x = 171.5
         .On(Surface.Sand).Flat(10.5f)                 // checkpoint 2 on the level, x = 182
         .Ease(8, 2f).Kicker(6, 26).Flat(0.5f)         // the big dune jump, lip at 196.5
         .Landing(20, 32)                              // x = 216.5
         .Bump(12, 1.5f).Bump(12, 1.5f).Flat(10)       // x = 250.5
         .Ease(10, -1.5f)                              // x = 260.5
         .Flat(80);                                    // the finish line and beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        Rockfall(scene, p);
        DesertDressing.Dress(scene, p, -30, FinishX + 40);
        // The canyon's cliffs behind the rockfall.
        for (var x = 128f; x < 176f; x += 6)
        {
            TrackKit.Deco(scene, "Cliff", Mesh.Box, new Vector3(x + 3, p.GroundAt(x) + 5f, 5f), new Vector3(6.4f, 12f, 3f), TrackKit.Shade(Color.FromHex(0xb06a42), 0.85f + (x % 12) / 60f));
        }
    }

    /// <summary>
    /// Three boulders held on the cliff (gravity off) over the canyon; the bike passing the trigger lets them go.
    /// They are the level's reset props 0 to 2, each with its home pose, so a restart hangs them up again.
    /// </summary>
    private static void Rockfall(Scene scene, Profile p)
    {
        var rocks = new SceneObject[RockX.Length];
        for (var i = 0; i < RockX.Length; i++)
        {
            var at = new Vector3(RockX[i], p.GroundAt(RockX[i]) + RockHeight, 0);
            rocks[i] = PropKit.Rock(scene, at, size: 1.1f + i * 0.1f, mass: 30f, prop: i);
            // A ledge of cliff the boulder sits on, drawn only.
            TrackKit.Deco(scene, "Ledge", Mesh.Box, at + new Vector3(0, -0.9f, 1.6f), new Vector3(2f, 0.4f, 2.2f), Color.FromHex(0x9a5a38));
        }
        PropKit.BarrelDrop(scene, new Vector3(RockTriggerX, p.GroundAt(RockTriggerX) + 2f, 0), new Vector3(1.5f, 6f, 4f), rocks, trigger: 0);
    }
}
