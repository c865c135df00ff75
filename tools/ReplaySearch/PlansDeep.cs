using TorqueTrails.Content.Tracks;

namespace TorqueTrails.ReplaySearch;

/// <summary>How the rider takes the deep mine levels: the lift, the gauntlet and the lamp hall.</summary>
public static class DeepPlans
{
    public static Plan Lift() => new()
    {
        Level = 14, Track = Level14.Track(),
        // Slow into the shaft bottom so the bike stops on the cage against the wall, then on over the drops.
        Paces = [new(-40, 8), new(70, 3), new(90, 2), new(Level14.WellTo + 0.5f, 8), new(125, 9), new(170, 9), new(230, 8)],
        MaxSeconds = 120,
    };

    public static Plan Gauntlet() => new()
    {
        Level = 15, Track = Level15.Track(),
        // A steady pace under the roof, so the loads land behind the bike; the beams are passed by timing.
        Paces = [new(-40, 7), new(20, 7), new(60, 8), new(100, 7), new(190, 7), new(235, 8)],
        MaxSeconds = 120,
    };

    public static Plan LampHall() => new()
    {
        Level = 16, Track = Level16.Track(),
        // Fast at the kickers for the flips, slow through the cart's road.
        Paces = [new(-40, 7), new(44, 10), new(70, 6), new(130, 5), new(180, 10), new(212, 6)],
        Flips = Level16.KickerLips.Select(x => new FlipSpot(x + 0.5f, x + 4)).ToList(),
        MaxSeconds = 120,
    };
}
