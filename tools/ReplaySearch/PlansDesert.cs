using TorqueTrails.Content.Tracks;

namespace TorqueTrails.ReplaySearch;

/// <summary>The rider's starting plans for the desert levels after the first.</summary>
public static class DesertPlans
{
    public static Plan For18() => new()
    {
        Level = 18, Track = Level18.Track(),
        Paces = [new(-40, 8), new(60, 7), new(90, 9), new(120, 7), new(150, 10), new(190, 7), new(244, 9)],
        MaxSeconds = 70,
    };

    public static Plan For19() => new()
    {
        Level = 19, Track = Level19.Track(),
        Paces = [new(-40, 7), new(10, 10), new(40, 7), new(90, 10), new(120, 7), new(150, 3), new(210, 5), new(236, 9)],
        Flips = Level19.KickerLips.Select(x => new FlipSpot(x + 0.5f, x + 4)).ToList(),
        MaxSeconds = 130,
    };

    public static Plan For20() => new()
    {
        Level = 20, Track = Level20.Track(),
        Paces = [new(-40, 8), new(40, 6), new(60, 2), new(Level20.ChasmNear - 1, 6), new(100, 9), new(132, 11), new(165, 8)],
        // The rockfall and the last leap want speed even from a careful rider.
        GentlePaces = [new(-40, 6), new(40, 5), new(60, 2), new(Level20.ChasmNear - 1, 5), new(100, 7.5f), new(132, 10), new(165, 6)],
        MaxSeconds = 70,
    };
}
