using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 4, short and sharp: two coal carts with planks laid up to their rims stand back to back on a downhill
/// road; each plank throws the bike over its cart for a flip. A last kick and the finish, all inside a minute.
/// </summary>
public static class Level12
{
    /// <summary>Progress bar units per metre: 222.4 m from the start to the finish.</summary>
    public const float BarUnits = 2.5f;

    public static float FinishX => MineLevel.FinishX(BarUnits);

    /// <summary>The planks' lips (each at the near rim of its cart) and the cart's length beyond it.</summary>
    public static readonly float[] PlankLips = [61.5f, 100.95f];
    public const float CartLength = 2.4f;
    /// <summary>A plank rises this high to its cart's rim: tan 30° × 5 m / 2.</summary>
    public static readonly float CartHeight = MathF.Tan(30 * MathUtil.Deg2Rad) * 5 / 2;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(40)                                              // x = 10
         .Ease(12, -2f).Flat(10).Bump(2.5f, 0.3f).Flat(6)       // x = 40.5
         .Ease(14, -3f).Flat(2);                                // the run-in, x = 56.5
        Cart(p);                                                // the first cart, x = 63.95
        p.Landing(24, 34)                                       // x = 87.95
         .Flat(4)                                               // checkpoint 1 at 90.3, x = 91.95
         .Ease(4, -0.5f);                                       // x = 95.95
        Cart(p);                                                // the second, straight after, x = 103.4
        p.Landing(18, 34)                                       // x = 121.4
         .Flat(14)                                              // checkpoint 2 at 124.9, x = 135.4
         .Bump(5, 0.6f).Flat(2).Bump(5, 0.6f).Flat(2).Bump(5, 0.6f)  // sleepers heaved up, x = 154.4
         .Flat(8).Ease(10, -2f)                                 // x = 172.4
         .On(Surface.Boards).Kicker(4, 22).Flat(0.4f)           // a last kick, lip at 176.8
         .On(Surface.Coal).Landing(14, 28)                      // x = 190.8
         .Flat(8).Ease(10, 1f)                                  // x = 208.8
         .Flat(60);                                             // the finish at 222.4 and the road beyond
        return p;
    }

    /// <summary>A plank up to a cart's rim, the cart's heaped top, and the drop off its far end.</summary>
    private static void Cart(Profile p) =>
        p.On(Surface.Boards).Kicker(5, 30)
         .On(Surface.Coal).Flat(CartLength)
         .Gap(0.05f, -CartHeight);

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        MineLevel.Boards(scene, p);
        // The carts stand on the rails: none are laid up their planks and over their heaps.
        MineLevel.Dress(scene, p, FinishX, noRails: [.. PlankLips.Select(x => (x - 5f, x + CartLength + 0.1f))]);
        foreach (var lip in PlankLips) MineLevel.Cart(scene, p, lip, lip + CartLength, CartHeight);
    }
}
