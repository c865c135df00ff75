/*
 * Supplies the starting plans that Plans.For hands out for levels 10 to 13. Each call builds a new
 * Plan, which matters because Plans.Gentle clears the flips and overwrites the paces in place.
 */
using TorqueTrails.Content.Tracks;

namespace TorqueTrails.ReplaySearch;

/// <summary>How the rider takes the mine levels after the first.</summary>
public static class CoalPlans
{
    public static Plan Shafts() => new()
    {
        Level = 10, Track = Level10.Track(),
        Paces = [new(-40, 9), new(80, 9), new(160, 9), new(240, 9)],
        MaxSeconds = 110,
    };

    /// <summary>
    /// A pace holds until the next X is reached: at x = 80 the rider aims for 7, and from 112 for
    /// 5.
    /// </summary>
    public static Plan Haul() => new()
    {
        Level = 11, Track = Level11.Track(),
        Paces = [new(-40, 6), new(74, 7), new(112, 5), new(176, 9), new(200, 6), new(243, 7), new(292, 5), new(348, 6)],
        Flips = [new(Level11.RampLipX + 0.5f, Level11.RampLipX + 4)],
        MaxSeconds = 160,
    };

    /// <summary>
    /// Gives each plank lip its own flip window, from 0.5 to 4 past it.
    /// </summary>
    public static Plan Carts() => new()
    {
        Level = 12, Track = Level12.Track(),
        Paces = [new(-40, 7), new(44, 9), new(70, 6), new(92, 9), new(110, 6), new(160, 8)],
        Flips = Level12.PlankLips.Select(x => new FlipSpot(x + 0.5f, x + 4)).ToList(),
        MaxSeconds = 90,
    };

    public static Plan Scaffolds() => new()
    {
        Level = 13, Track = Level13.Track(smooth: true),
        Paces = [new(-40, 4), new(20, 2.5f), new(40, 5), new(78, 2.5f), new(100, 5), new(168, 2.5f), new(186, 5), new(228, 2.5f), new(250, 5), new(290, 2.5f), new(302, 4)],
        MaxSeconds = 160,
    };
}
