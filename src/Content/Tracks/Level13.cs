using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 5, scaffold descent: down an old stope on its timber scaffolds, flight after flight of steps taken at a
/// walk, and between them platforms that end over big drops. The air adds up; the time star wants a patient minute.
/// </summary>
public static class Level13
{
    /// <summary>Progress bar units per metre: 347.5 m from the start to the finish.</summary>
    public const float BarUnits = 1.6f;

    public static float FinishX => MineLevel.FinishX(BarUnits);

    /// <summary>The platforms' edges the bike drops off.</summary>
    public static readonly float[] Edges = [60.6f, 134.15f, 202.8f, 266.05f];
    /// <summary>How far back from its edge each platform runs, its ramp up included.</summary>
    private static readonly float[] Decks = [15f, 14f, 11f, 11f];

    private const float Riser = 0.12f;


    /// <summary>
    /// The ground. With <paramref name="smooth"/> each flight of steps is one straight slope from its top to its
    /// foot: the line a rider's eye follows down them.
    /// </summary>
    public static Profile Track(bool smooth = false) => Track(smooth, []);

    /// <summary>Where the flights of steps run, from top to foot.</summary>
    public static List<(float From, float To)> Flights()
    {
        var flights = new List<(float From, float To)>();
        Track(false, flights);
        return flights;
    }

    private static Profile Track(bool smooth, List<(float From, float To)> flights)
    {
        var p = new Profile(-30, 0, Surface.Coal);
        void Flight(int steps, float tread, float rise)
        {
            flights.Add((p.End.X, p.End.X + steps * (tread + Riser)));
            p.On(Surface.Boards);
            if (smooth) p.To(steps * (tread + Riser), -steps * rise);
            else for (var i = 0; i < steps; i++) p.Flat(tread).To(Riser, -rise);
            p.On(Surface.Coal);
        }
        p.Flat(40)                                              // the level above the stope, x = 10
         .Ease(10, -1f).On(Surface.Boards).Flat(6);             // x = 26
        Flight(8, 1.33f, 0.45f);                                // the first flight, x = 37.6
        p.Flat(8)                                               // x = 45.6
         .On(Surface.Boards).Ease(10, 2.5f).Flat(5)             // up onto a platform, edge at 60.6
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(18, 36)      // x = 78.65
         .Flat(6);                                              // x = 84.65
        Flight(10, 1.23f, 0.5f);                                // x = 98.15
        p.Flat(22)                                              // checkpoint 1 at 114.05, x = 120.15
         .On(Surface.Boards).Ease(10, 2.5f).Flat(4)             // edge at 134.15
         .On(Surface.Coal).Gap(0.05f, -3.5f).Landing(18, 38)    // x = 152.2
         .Flat(6).Bump(2, 0.25f).Flat(2).Bump(2, 0.25f).Flat(2).Bump(2, 0.25f)  // fallen rock, x = 168.2
         .Flat(4);                                              // x = 172.2
        Flight(8, 1.33f, 0.45f);                                // x = 183.8
        p.Flat(8)                                               // checkpoint 2 at 187.4, x = 191.8
         .On(Surface.Boards).Ease(8, 2f).Flat(3)                // the highest platform, edge at 202.8
         .On(Surface.Coal).Gap(0.05f, -4f).Landing(22, 40)      // x = 224.85
         .Flat(8);                                              // x = 232.85
        Flight(12, 1.23f, 0.4f);                                // x = 249.05
        p.Flat(6)                                               // x = 255.05
         .On(Surface.Boards).Ease(8, 2f).Flat(3)                // edge at 266.05
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(16, 36)      // x = 282.1
         .Flat(10);                                             // x = 292.1
        Flight(6, 1.33f, 0.45f);                                // x = 300.8
        p.Flat(10).Ease(12, 1f)                                 // the stope's foot, x = 322.8
         .Flat(70);                                             // the finish at 347.5 and the stope floor beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        MineLevel.Boards(scene, p);
        MineLevel.Dress(scene, p, FinishX, noRails: [.. Flights()]);
        for (var i = 0; i < Edges.Length; i++)
        {
            MineLevel.ShaftCollar(scene, p, Edges[i]);
            MineLevel.Scaffold(scene, p, Edges[i] - Decks[i], Edges[i]);
        }
    }
}
