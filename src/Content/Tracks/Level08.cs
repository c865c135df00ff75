using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 8, the finale: three big wooden flip kickers down the logging hill, each onto a long landing, while the
/// lumber wagons on the trestles overhead shed their barrels and logs behind the bike; keep going and land them all.
/// </summary>
public static class Level08
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>The three flip kickers' lips, each higher and steeper than the one before.</summary>
    public static readonly float[] KickerLips = [60.4f, 135.2f, 212f];

    /// <summary>
    /// How high the wagons stand over the track; each wagon's release line and its load. The line is halfway along
    /// the load, so what falls lands behind a bike that keeps rolling, however slowly.
    /// </summary>
    public const float WagonHeight = 5.2f;
    public static readonly (float TriggerX, float[] BarrelX, float[] LogX)[] Wagons =
    [
        (168.5f, [166.5f, 167.7f, 168.9f], [170.7f]),
        (244f, [241.5f, 242.7f], [244.5f, 247f]),
    ];

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        p.Flat(40)                                        // the start, x = 10
         .Ease(12, -2f).Flat(8)                           // x = 30
         .Bump(2.4f, 0.3f).Flat(5)                        // a log, x = 37.4
         .Ease(16, -5f)                                   // the first run-in, x = 53.4
         .On(Surface.Wood).Kicker(7, 30).Flat(0.8f)       // the first flip kicker, lip at 60.4
         .On(Surface.Grass).Landing(22, 32)               // x = 83.2
         .Flat(8)                                         // x = 91.2
         .On(Surface.Wood).Ease(5, 0.7f).Flat(6).Ease(5, -0.7f) // a low wooden table, x = 107.2
         .On(Surface.Grass).Flat(8)                       // checkpoint 1 on the level, x = 115.2
         .Ease(12, -4.5f)                                 // the second run-in, x = 127.2
         .On(Surface.Wood).Kicker(8, 32).Flat(0.8f)       // the second flip kicker, lip at 135.2
         .On(Surface.Grass).Landing(24, 34)               // x = 160
         .Flat(26)                                        // under the first wagon; checkpoint 2 on the level, x = 186
         .Ease(4, 1f)                                     // a rise the spilled load stays behind, x = 190
         .Ease(14, -5f)                                   // the last run-in, x = 204
         .On(Surface.Wood).Kicker(8, 33).Flat(0.8f)       // the biggest flip kicker, lip at 212
         .On(Surface.Grass).Landing(24, 34)               // x = 236.8
         .Flat(16)                                        // under the second wagon, x = 252.8
         .Ease(8, -1.5f)                                  // x = 260.8
         .Flat(80);                                       // the finish line and beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var lay = TrackKit.Lay(scene, s, Track(), BarUnits);
        var p = lay.Track;
        // A restart from a checkpoint hangs every barrel and log back up on its wagon, still, until the bike
        // passes the wagon's line again.
        var prop = 0;
        foreach (var (triggerX, barrels, logs) in Wagons) Wagon(scene, lay, triggerX, barrels, logs, ref prop);
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
        ForestDressing.Log(scene, p, 31.2f);
        Sawmill(scene, lay);
    }

    /// <summary>The sawmill at the foot of the hill, where the wagons were headed: the finish of the Forest.</summary>
    private static void Sawmill(Scene scene, TrackKit.Layout lay)
    {
        var x = FinishX + 9f;
        var y = lay.Ground(x);
        TrackKit.Deco(scene, "MillShed", Mesh.Box, new Vector3(x, y + 2.2f, 7f), new Vector3(12f, 4.4f, 5f), Color.FromHex(0x8a5a32));
        TrackKit.Deco(scene, "MillRoof", Mesh.Box, new Vector3(x, y + 4.7f, 6.6f), new Vector3(13f, 0.5f, 6.2f), Color.FromHex(0x5a3a22), rotZ: 4f);
        TrackKit.Deco(scene, "MillDoor", Mesh.Box, new Vector3(x - 2f, y + 1.4f, 4.45f), new Vector3(3f, 2.8f, 0.1f), Color.FromHex(0x3a2616));
        var wheel = TrackKit.Deco(scene, "MillWheel", Mesh.Cylinder, new Vector3(x + 7f, y + 2.4f, 6f), new Vector3(4.2f, 0.5f, 4.2f), PropColors.DarkWood);
        wheel.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        // Sawn logs stacked in front of the mill, and on both sides of the finish.
        foreach (var (at, rows) in ((float, int)[])[(FinishX - 16f, 3), (FinishX - 6f, 2), (FinishX + 20f, 3)])
        {
            var g = lay.Ground(at);
            for (var row = 0; row < rows; row++)
            {
                for (var i = 0; i < rows - row + 1; i++)
                {
                    var log = TrackKit.Deco(scene, "SawnLog", Mesh.Cylinder, new Vector3(at - 0.5f * (rows - row) + i * 1f, g + 0.45f + row * 0.85f, 4.2f), new Vector3(0.9f, 3.2f, 0.9f), TrackKit.Shade(PropColors.Wood, 0.9f + 0.05f * i));
                    log.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
                }
            }
        }
    }

    /// <summary>
    /// A lumber wagon on a trestle over the track with its load of barrels and logs at the ride's plane, held
    /// (gravity off) until the bike crosses <paramref name="triggerX"/>; then they tumble down behind it.
    /// </summary>
    private static void Wagon(Scene scene, TrackKit.Layout lay, float triggerX, float[] barrels, float[] logs, ref int prop)
    {
        var load = new List<SceneObject>();
        foreach (var x in barrels) load.Add(PropKit.Barrel(scene, lay.At(x, WagonHeight), mass: 14f, prop: prop++));
        foreach (var x in logs) load.Add(PropKit.Crate(scene, lay.At(x, WagonHeight - 0.15f), new Vector3(2.2f, 0.5f, 0.5f), mass: 25f, color: PropColors.Plank, prop: prop++));
        // A low line, so the load hanging above it never sets it off itself.
        PropKit.BarrelDrop(scene, lay.At(triggerX, 1.6f), new Vector3(1.5f, 3.2f, 4f), [.. load]);

        // The wagon's bed and wheels behind the load, on a trestle that spans the track.
        var from = load.Min(o => o.Transform.Position.X) - 1.2f;
        var to = load.Max(o => o.Transform.Position.X) + 1.6f;
        var bed = lay.At(from, WagonHeight - 0.75f).Y;
        TrackKit.Deco(scene, "WagonBed", Mesh.Box, new Vector3((from + to) / 2, bed, 1.2f), new Vector3(to - from, 0.25f, 2.6f), PropColors.Wood);
        TrackKit.Deco(scene, "WagonSide", Mesh.Box, new Vector3((from + to) / 2, bed + 0.5f, 2.5f), new Vector3(to - from, 0.9f, 0.12f), PropColors.DarkWood);
        foreach (var x in (float[])[from + 0.8f, to - 0.8f])
        {
            var wheel = TrackKit.Deco(scene, "WagonWheel", Mesh.Cylinder, new Vector3(x, bed - 0.45f, 2.6f), new Vector3(0.9f, 0.1f, 0.9f), PropColors.DarkWood);
            wheel.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        }
        var deck = bed - 0.9f;
        TrackKit.Deco(scene, "TrestleDeck", Mesh.Box, new Vector3((from + to) / 2, deck, 3.1f), new Vector3(to - from + 3f, 0.3f, 1.6f), PropColors.Plank);
        for (var x = from - 1.2f; x <= to + 1.3f; x += (to - from + 2.4f) / 2)
        {
            var foot = lay.Ground(x);
            TrackKit.Deco(scene, "TrestleLeg", Mesh.Box, new Vector3(x, (foot + deck) / 2, 3.1f), new Vector3(0.35f, deck - foot, 0.35f), PropColors.DarkWood);
        }
    }
}
