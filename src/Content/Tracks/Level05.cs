using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 5, the terraces: a hillside cut into steps, dropped off one after another for air; halfway down a timber
/// lift carries the bike back up to the high terraces, and the biggest drop of all has mines at its foot.
/// </summary>
public static class Level05
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>The lift's shaft, and how high it carries the bike.</summary>
    public const float ShaftFromX = 66f;
    public const float ShaftToX = 80f;
    public const float LiftRise = 4.5f;

    /// <summary>The terrace edges, each a drop onto a landing that bends out flat.</summary>
    public static readonly float[] DropX = [18f, 38f, 90f, 116f, 183f, 214f];
    public const float KickerLipX = 141.4f;
    public static readonly float[] MineX = [184.1f, 185.3f];

    private const float Cliff = 0.05f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        Profile To(float x) => p.Flat(x - p.End.X);
        Profile Drop(float height, float length, float degrees) => p.Gap(Cliff, -height).Landing(length, degrees);
        To(DropX[0]);                              // the top terrace
        Drop(3f, 11, 28); To(DropX[1]);            // the first drop
        Drop(3.5f, 11, 28); To(ShaftFromX);        // the second, and checkpoint 1 on the terrace below
        p.Gap(ShaftToX - ShaftFromX, LiftRise);    // the lift up the rock face
        To(DropX[2]);                              // the high terraces
        Drop(4f, 18, 30); To(DropX[3]);
        Drop(4f, 18, 30); To(KickerLipX - 5.4f);
        p.On(Surface.Wood).Kicker(5, 25).Flat(0.4f) // a wooden kicker off the terrace's end
         .On(Surface.Grass).Landing(16, 28);
        To(DropX[4]);                              // checkpoint 2 on the long terrace
        Drop(5f, 16, 30); To(DropX[5]);            // the big drop, mines at its foot
        Drop(3f, 12, 26); p.Flat(10);              // the last drop
        p.Ease(10, 1f);
        return To(FinishX + 80);                   // the finish and the meadow beyond
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
        ForestProps.LowHills(scene, p, -30, FinishX + 60);

        // The lift: a long timber deck flush with the lower terrace, rising to the upper one as soon as the bike is on
        // it, long enough that a bike rolling on at a good pace is up by the time it reaches the rock face.
        var low = p.GroundAt(ShaftFromX - 1);
        PropKit.Lift(scene, new Vector3((ShaftFromX + ShaftToX) / 2, low - 0.2f, 0), new Vector3(ShaftToX - ShaftFromX - 0.1f, 0.4f, 2.6f), checkY: low + LiftRise - 0.2f,
            triggerAt: new Vector3(ShaftFromX + 1.2f, low + 1f, 0), color: PropColors.Wood, prop: 0);
        TrackKit.Obstacle(scene, "RockFace", Mesh.Box, new Vector3(ShaftToX + 0.5f, low + LiftRise / 2, 0), new Vector3(1f, LiftRise, 2 * TrackKit.HalfDepth), Color.FromHex(0x6e4f33));
        TrackKit.Obstacle(scene, "ShaftFloor", Mesh.Box, new Vector3((ShaftFromX + ShaftToX) / 2, low - 1.2f, 0), new Vector3(ShaftToX - ShaftFromX, 0.3f, 2 * TrackKit.HalfDepth), Color.FromHex(0x4a3626));
        foreach (var x in (float[])[ShaftFromX + 0.2f, ShaftToX - 0.2f])
        {
            TrackKit.Deco(scene, "LiftPost", Mesh.Box, new Vector3(x, low + LiftRise / 2 + 0.5f, 3.2f), new Vector3(0.3f, LiftRise + 3f, 0.3f), PropColors.DarkWood);
        }
        // Red and white boards on the rock face, facing the rider: the lift must be up before the bike gets there.
        for (var i = 0; i < 4; i++)
        {
            TrackKit.Deco(scene, "StopBoard", Mesh.Box, new Vector3(ShaftToX + 0.4f, low + 0.55f + i * 0.5f, -TrackKit.HalfDepth - 0.03f), new Vector3(0.7f, 0.5f, 0.04f), i % 2 == 0 ? Color.FromHex(0xd83a2a) : Color.White, emission: 0.15f);
        }
        // Earth below the shaft's floor and rock behind the lift, so the shaft never shows the sky.
        TrackKit.Deco(scene, "ShaftFill", Mesh.Box, new Vector3((ShaftFromX + ShaftToX) / 2, low - 1.35f - TrackKit.FaceDepth / 2, 0), new Vector3(ShaftToX - ShaftFromX, TrackKit.FaceDepth, 2 * TrackKit.HalfDepth), Color.FromHex(0x4a3626));
        TrackKit.Deco(scene, "ShaftBack", Mesh.Box, new Vector3((ShaftFromX + ShaftToX) / 2, low + LiftRise / 2 - 0.7f, TrackKit.HalfDepth + 0.3f), new Vector3(ShaftToX - ShaftFromX, LiftRise + 1.4f, 0.4f), Color.FromHex(0x5e4430));
        TrackKit.Deco(scene, "LiftBeam", Mesh.Box, new Vector3((ShaftFromX + ShaftToX) / 2, low + LiftRise + 2f, 3.2f), new Vector3(ShaftToX - ShaftFromX, 0.3f, 0.3f), PropColors.DarkWood);

        // A restart from a checkpoint lowers the lift again (prop 0) and re-arms the mines at the foot of the big drop.
        foreach (var x in MineX) ForestProps.Mine(scene, p, x, s.Manager);
    }
}
