using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 4, the lumber yard: short and fast between the timber stacks, two flip kickers, a wedge that slides out
/// to hop a pair of mines, a loose log over the saw pit, and a log that drops from the crane as the bike comes.
/// </summary>
public static class Level04
{
    /// <summary>Progress bar units per metre: the yard is 222.4 m from the gate to the finish.</summary>
    public const float BarUnits = 2.5f;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>The sliding wedge's lip once it is out, how far it slides, and its trigger; the mines beyond it.</summary>
    public const float WedgeLipX = 29f;
    public const float WedgeTravel = 7f;
    public const float WedgeTriggerX = 14f;
    public static readonly float[] MineX = [30.9f, 31.7f];

    public static readonly float[] KickerLips = [56.4f, 164.8f];

    /// <summary>The saw pit the loose log in its chute bridges.</summary>
    public const float PitFromX = 90.4f;
    public const float PitToX = 96.4f;

    /// <summary>Where the crane's log hangs (over a hollow it comes to rest in), and where the bike lets it go.</summary>
    public const float CraneX = 116f;
    public const float CraneHeight = 6.5f;
    public const float CraneTriggerX = 97f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        p.Flat(40)                                   // the yard gate, x = 10
         .On(Surface.Dirt).Ease(8, -1f)              // x = 18
         .Flat(20)                                   // the wedge and the mines, x = 38
         .Ease(12, -4f)                              // the first run-in, x = 50
         .On(Surface.Wood).Kicker(6, 30).Flat(0.4f)  // the first flip kicker, lip at 56.4
         .On(Surface.Dirt).Landing(18, 30)           // x = 74.4
         .Flat(16)                                   // checkpoint 1, x = 90.4
         .Gap(PitToX - PitFromX, 0)                  // the saw pit, bridged by the log in its chute
         .Flat(18.2f)                                // x = 114.6
         .Ease(1.4f, -0.3f).Ease(1.4f, 0.3f)         // the hollow the crane's log rolls into, x = 117.4
         .Flat(10).Ease(8, 1.5f)                     // x = 135.4
         .Flat(10)                                   // checkpoint 2, x = 145.4
         .Ease(12, -4.5f)                            // the second run-in, x = 157.4
         .On(Surface.Wood).Kicker(7, 32).Flat(0.4f)  // the second flip kicker, lip at 164.8
         .On(Surface.Dirt).Landing(20, 32)           // x = 184.8
         .Flat(10).On(Surface.Grass).Ease(10, 1.5f)  // x = 204.8
         .Flat(80);                                  // the finish at 222.4 and the yard beyond
        return p;
    }

    /// <summary>The line a rider follows: the ground with the log lying over the saw pit.</summary>
    public static Profile RiddenLine()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        foreach (var (pt, surface) in Track().Pieces.SelectMany(piece => piece).Skip(1)) p.On(surface).To(pt.X - p.End.X, pt.Y - p.End.Y);
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
        ForestProps.LowHills(scene, p, -30, FinishX + 60);
        Yard(scene, p);

        // Every restart slides the wedge back into its shed, the chute's log and the crane's log back to their
        // places, the carriages back to the start of their rails, and re-arms every trigger and mine.
        ForestProps.SlidingWedge(scene, p, WedgeLipX, WedgeTravel, WedgeTriggerX, prop: 0, trigger: 0);
        ForestProps.ChuteLog(scene, PitFromX, PitToX, p.GroundAt(PitFromX - 1), prop: 1);
        ForestProps.CraneLog(scene, p, CraneX, CraneHeight, CraneTriggerX, prop: 2, trigger: 1);
        ForestProps.SawCarriage(scene, p, 185.5f, 192f, 178f, speed: 3f, prop: 3, trigger: 2);
        ForestProps.SawCarriage(scene, p, 206.5f, 220f, 200f, speed: 4f, prop: 4, trigger: 3);
        foreach (var x in MineX) ForestProps.Mine(scene, p, x, s.Manager);
    }

    /// <summary>Timber stacks, a shed for the wedge, and the saw pit's sawdust.</summary>
    private static void Yard(Scene scene, Profile p)
    {
        var wood = Color.FromHex(0xa0683a);
        foreach (var x in (float[])[4f, 44f, 80f, 128f, 150f, 176f, 232f])
        {
            var y = p.GroundAt(x);
            for (var row = 0; row < 3; row++)
            {
                TrackKit.Deco(scene, "TimberStack", Mesh.Box, new Vector3(x, y + 0.35f + row * 0.7f, 5.2f + row * 0.1f), new Vector3(4.5f - row * 0.8f, 0.68f, 2f), TrackKit.Shade(wood, 0.85f + row * 0.08f));
            }
        }
        var shedY = p.GroundAt(WedgeLipX + WedgeTravel);
        TrackKit.Deco(scene, "Shed", Mesh.Box, new Vector3(WedgeLipX + WedgeTravel + 1.5f, shedY + 1.6f, 4f), new Vector3(5f, 3.2f, 2.5f), Color.FromHex(0x7a5230));
        TrackKit.Deco(scene, "ShedRoof", Mesh.Box, new Vector3(WedgeLipX + WedgeTravel + 1.5f, shedY + 3.3f, 2.6f), new Vector3(5.6f, 0.25f, 5.4f), Color.FromHex(0x5a3a22));
        var pitY = p.GroundAt(PitFromX - 1);
        TrackKit.Deco(scene, "Sawdust", Mesh.Box, new Vector3((PitFromX + PitToX) / 2, pitY - 3f, 0), new Vector3(PitToX - PitFromX, 0.4f, 2 * TrackKit.HalfDepth), Color.FromHex(0xd8b883));
        // The pit's walls and floor below the sawdust, so the gap shows earth rather than sky.
        TrackKit.Deco(scene, "PitFloor", Mesh.Box, new Vector3((PitFromX + PitToX) / 2, pitY - 3.2f - TrackKit.FaceDepth / 2, 0.5f), new Vector3(PitToX - PitFromX, TrackKit.FaceDepth, 2 * TrackKit.HalfDepth - 1f), Color.FromHex(0x4a3626));
        TrackKit.Deco(scene, "Saw", Mesh.Cylinder, new Vector3((PitFromX + PitToX) / 2, pitY - 2.2f, 1.5f), new Vector3(1.8f, 0.05f, 1.8f), PropColors.Metal).Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
    }
}
