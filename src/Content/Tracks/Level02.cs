using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 2, down the valley: past the checkpoint a big log rolls off the bank into the path (roll over it or hop
/// it), a little wooden kicker hops a pair of mines, and the valley ends on a big kicker over the creek for a flip.
/// </summary>
public static class Level02
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>The rolling log: where it lies on the bank, where it stops in the path, where the bike sets it off.</summary>
    public const float LogRestX = 134f;
    public const float LogStopX = 121f;
    public const float LogTriggerX = 104f;
    /// <summary>How far the log stands out of the soft ground once it lies in the path.</summary>
    public const float LogStandsOut = 0.2f;

    /// <summary>The mine hop's lip and the mines beyond it, and the flip kicker's lip.</summary>
    public const float HopLipX = 153.2f;
    public static readonly float[] MineX = [157.4f, 158.6f];
    public const float KickerLipX = 215.6f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        p.Flat(40)                                    // the start on the valley rim, x = 10
         .Ease(18, -3f)                               // down the first slope, x = 28
         .Flat(5).Bump(2.4f, 0.3f).Flat(8)            // a log to roll over, x = 43.4
         .On(Surface.Wood).Ease(5, 0.6f).Flat(6).Ease(5, -0.6f) // a footbridge over the brook, x = 59.4
         .On(Surface.Grass).Flat(6)                   // x = 65.4
         .Ease(16, -3f)                               // x = 81.4
         .Flat(57)                                    // checkpoint 1, then the log's bench, x = 138.4
         .Ease(10, 1.2f)                              // x = 148.4
         .On(Surface.Wood).Kicker(4.4f, 24).Flat(0.4f) // the mine hop, lip at 153.2
         .On(Surface.Grass).Landing(14, 22)           // down over the mines, x = 167.2
         .Flat(6).Bump(6, 0.5f).Flat(4)               // x = 183.2
         .Flat(10)                                    // checkpoint 2, x = 193.2
         .Ease(15, -4.5f)                             // the run-in, x = 208.2
         .On(Surface.Wood).Kicker(7, 30).Flat(0.4f)   // the big kicker, lip at 215.6
         .On(Surface.Grass).Landing(22, 32)           // x = 237.6
         .Flat(4)
         .On(Surface.Dirt).Ease(2.5f, -0.7f).Flat(3).Ease(2.5f, 0.7f) // splashing through the creek, x = 249.6
         .On(Surface.Grass).Flat(5).Ease(10, 1.2f)    // x = 264.6
         .Flat(80);                                   // the finish line and the meadow beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
        ForestProps.LowHills(scene, p, -30, FinishX + 60);
        ForestDressing.Log(scene, p, 34.2f);
        ForestProps.Water(scene, 241.8f, 249.4f, p.GroundAt(240) - 0.2f, depth: 0.6f);

        // A restart from a checkpoint rolls the log back up the bank and re-arms its trigger and the mines.
        ForestProps.RollingLog(scene, p, LogRestX, LogStopX, LogTriggerX, radius: 0.45f, standsOut: LogStandsOut, prop: 0, trigger: 0);
        foreach (var x in MineX) ForestProps.Mine(scene, p, x, s.Manager);
    }
}
