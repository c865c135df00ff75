using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 7, the long trail: 445 m along a river bank, over four inlets on pontoons that rise out of the water as
/// the bike comes, up and down the bank's steps and drops, with long airy jumps in between; about a hundred seconds.
/// </summary>
public static class Level07
{
    /// <summary>Progress bar units per metre: the trail is 444.8 m from the start to the finish.</summary>
    public const float BarUnits = 1.25f;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>How far below the banks a pontoon waits under the water, and how far ahead of its inlet the bike raises it.</summary>
    public const float PontoonSink = 1.5f;
    public const float PontoonTriggerAhead = 14f;

    /// <summary>The inlets the pontoons bridge: each gap between two banks of one height.</summary>
    public static (float From, float To, float Y)[] Inlets =>
        Track().Pieces.Zip(Track().Pieces.Skip(1), (a, b) => (a[^1].P, b[0].P))
            .Where(g => g.Item2.X - g.Item1.X > 1 && MathF.Abs(g.Item2.Y - g.Item1.Y) < 0.01f)
            .Select(g => (g.Item1.X, g.Item2.X, g.Item1.Y)).ToArray();

    /// <summary>The lips of the two wooden kickers.</summary>
    public static readonly float[] KickerLips = [142.65f, 311.55f];

    /// <summary>Powder kegs left on each kicker's landing, this far past its lip: a bike that rolls off the lip lands on them.</summary>
    public static readonly float[] KegsAfterLip = [2.5f, 3.5f];

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Grass);
        Profile Inlet(float width) => p.On(Surface.Wood).Flat(2).Gap(width, 0).Flat(2).On(Surface.Grass);
        p.Flat(40)                                         // the start, x = 10
         .Bump(2.4f, 0.3f).Flat(6).Bump(2.4f, 0.3f)        // two logs, x = 20.8
         .Flat(9.2f);                                      // x = 30
        Inlet(5);                                          // the first inlet, 32 to 37
        p.Flat(8)                                          // x = 47
         .Ease(16, 4f).Flat(4)                             // up the bank, x = 67
         .On(Surface.Wood).Ease(1.2f, 0.5f).Flat(2.5f).Ease(1.2f, 0.5f).Flat(2.5f).Ease(1.2f, 0.5f) // steps, x = 76.1
         .On(Surface.Grass).Flat(6)                        // x = 82.1
         .Gap(0.05f, -2.5f).Landing(12, 26)                // off the bank, x = 94.15
         .Flat(10);                                        // x = 104.15
        Inlet(6);                                          // the second inlet, 106.15 to 112.15
        p.Flat(10)                                         // x = 124.15
         .Ease(12, -3f)                                    // x = 136.15
         .On(Surface.Wood).Kicker(6, 26).Flat(0.5f)        // the first kicker, lip at 142.65
         .On(Surface.Grass).Landing(18, 30)                // x = 160.65
         .Flat(8).Bump(6, 0.5f).Flat(4).Bump(6, 0.5f)      // whoops, x = 184.65
         .Flat(12)                                         // checkpoint 1 on the level, x = 196.65
         .Ease(20, 5f).Flat(6)                             // a long climb through the trees, x = 222.65
         .Bump(2.4f, 0.3f).Flat(5)                         // x = 230.05
         .Ease(10, -2f).Flat(6);                           // x = 246.05
        Inlet(9);                                          // the wide inlet, 248.05 to 257.05
        p.Flat(6)                                          // x = 265.05
         .Ease(14, -2f).Flat(16)                           // checkpoint 2 on the level, x = 295.05
         .Ease(10, -2.5f)                                  // x = 305.05
         .On(Surface.Wood).Kicker(6, 28).Flat(0.5f)        // the second kicker, lip at 311.55
         .On(Surface.Grass).Landing(20, 30)                // x = 331.55
         .Flat(8);                                         // x = 339.55
        Inlet(6);                                          // the last inlet, 341.55 to 347.55
        p.Flat(8)                                          // x = 357.55
         .Ease(14, 3f).Flat(4)                             // x = 375.55
         .Gap(0.05f, -3f).Landing(14, 28)                  // off the bank, x = 389.6
         .Flat(8).Bump(6, 0.5f).Flat(3).Bump(6, 0.5f)      // x = 412.6
         .Flat(6).Ease(12, -1.5f)                          // x = 430.6
         .Flat(80);                                        // the finish at 444.8 and beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var lay = TrackKit.Lay(scene, s, Track(), BarUnits);
        var p = lay.Track;
        // A restart from a checkpoint sinks every pontoon again, re-arms its trigger and the kegs on the landings.
        var inlets = Inlets;
        for (var i = 0; i < inlets.Length; i++) Pontoon(scene, lay, inlets[i].From, inlets[i].To, inlets[i].Y, i);
        foreach (var lip in KickerLips)
        {
            foreach (var x in KegsAfterLip) ForestHazards.Mine(scene, lay, lip + x);
        }
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
        foreach (var x in (float[])[11.2f, 19.6f, 223.85f]) ForestDressing.Log(scene, p, x);
    }

    /// <summary>
    /// A pontoon of lashed logs that waits under the water of its inlet and rises flush with the banks when the
    /// bike comes within <see cref="PontoonTriggerAhead"/> of it.
    /// </summary>
    private static void Pontoon(Scene scene, TrackKit.Layout lay, float from, float to, float y, int index)
    {
        const float thick = 0.5f;
        var flush = y - thick / 2;
        var at = new Vector3((from + to) / 2, flush - PontoonSink, 0);
        var trigger = new Vector3(from - PontoonTriggerAhead, lay.Ground(from - PontoonTriggerAhead) + 2f, 0);
        PropKit.Lift(scene, at, new Vector3(to - from - 0.1f, thick, 2 * TrackKit.HalfDepth - 0.4f), flush, trigger, PropColors.Plank, prop: index, trigger: index);
        ForestHazards.River(scene, from, to, y - 0.7f);
        ForestHazards.Pit(scene, lay, from, to, depth: 3.5f);
    }
}
