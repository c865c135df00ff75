using TorqueTrails.Content.Tracks;

namespace TorqueTrails.ReplaySearch;

/// <summary>The rider's starting plans for the last three Forest levels.</summary>
public static class LateForestPlans
{
    /// <summary>Gaps and kickers that a walking pace never clears: a plain finish keeps the plan's paces and drops only the flips.</summary>
    public static bool NeedsPace(int level) => level is 6 or 8;

    public static Plan Ravine() => new()
    {
        Level = 6, Track = Level06.Track(),
        Paces = [new(-40, 8), new(60, 11), new(Level06.Gaps[1].Lip + 1, 8), new(130, 10), new(200, 12), new(Level06.Gaps[4].Lip + 1, 8)],
        Flips = [new(Level06.Gaps[Level06.FlipGap].Lip + 0.5f, Level06.Gaps[Level06.FlipGap].Lip + 4)],
        MaxSeconds = 100,
    };

    public static Plan Trail() => new()
    {
        Level = 7, Track = Level07.Track(),
        Paces = [new(-40, 8), new(60, 6), new(90, 8), new(130, 10), new(Level07.KickerLips[0] + 1, 8), new(200, 8), new(290, 10), new(Level07.KickerLips[1] + 1, 8), new(365, 8)],
        MaxSeconds = 130,
    };

    public static Plan Finale() => new()
    {
        Level = 8, Track = Level08.Track(),
        Paces = [new(-40, 7), new(40, 10), new(Level08.KickerLips[0] + 1, 7), new(90, 8), new(115, 10), new(Level08.KickerLips[1] + 1, 8), new(190, 10), new(Level08.KickerLips[2] + 1, 8)],
        Flips = Level08.KickerLips.Select(x => new FlipSpot(x + 0.5f, x + 4)).ToList(),
        MaxSeconds = 100,
    };
}
