/*
 * Supplies the starting plans that Plans.For hands out for levels 2 to 5. Paces mix fixed
 * positions with level constants and must stay in ascending X, because Plan.SpeedAt lets the last
 * entry reached win.
 */
using TorqueTrails.Content.Tracks;

namespace TorqueTrails.ReplaySearch;

/// <summary>The rider's starting plans for the Forest levels after the first.</summary>
public static class ForestPlans
{
    /// <summary>
    /// The pace of 10 from 195 gives the run-up, and 7 takes over one unit past the lip.
    /// </summary>
    public static Plan Valley() => new()
    {
        Level = 2, Track = Level02.Track(),
        Paces = [new(-40, 7), new(100, 7), new(140, 8), new(195, 10), new(Level02.KickerLipX + 1, 7)],
        Flips = [new(Level02.KickerLipX + 0.5f, Level02.KickerLipX + 4)],
        MaxSeconds = 100,
    };

    public static Plan Creek() => new()
    {
        Level = 3, Track = Level03.Track(bridgeDeck: true),
        Paces = [new(-40, 6), new(20, 5), new(45, 7), new(70, 8), new(95, 5), new(118, 7), new(170, 10), new(Level03.KickerLipX + 1, 7)],
        Flips = [new(Level03.KickerLipX + 0.5f, Level03.KickerLipX + 4)],
        MaxSeconds = 90,
    };

    public static Plan Yard() => new()
    {
        Level = 4, Track = Level04.RiddenLine(),
        Paces = [new(-40, 8), new(40, 10), new(Level04.KickerLips[0] + 1, 7), new(80, 7), new(145, 10), new(Level04.KickerLips[1] + 1, 8)],
        Flips = Level04.KickerLips.Select(x => new FlipSpot(x + 0.5f, x + 4)).ToList(),
        MaxSeconds = 60,
    };

    /// <summary>
    /// Slows to 2.5 from 6 before the shaft until 1 past its far side.
    /// </summary>
    public static Plan Terraces() => new()
    {
        Level = 5, Track = Level05.Track(),
        Paces = [new(-40, 7), new(Level05.ShaftFromX - 6, 2.5f), new(Level05.ShaftToX + 1, 7), new(170, 8)],
        MaxSeconds = 70,
    };
}
