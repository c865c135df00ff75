using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Forest 3, the creek crossing: twice over stepping stones, once over an old plank bridge that gives way behind
/// the bike (keep rolling, or it drops you into the creek), then a big kicker over the water for the flip.
/// </summary>
public static class Level03
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>The plank bridge over the creek, bank to bank, and its deck height.</summary>
    public const float BridgeFromX = 73.5f;
    public const float BridgeToX = 88f;
    public const float BridgeY = -4f;
    public const float KickerLipX = 186.6f;

    /// <summary>
    /// The ground. With <paramref name="bridgeDeck"/> the creek under the plank bridge reads as the deck, which is
    /// the line a rider follows.
    /// </summary>
    public static Profile Track(bool bridgeDeck = false)
    {
        var p = new Profile(-30, 0, Surface.Grass);
        p.Flat(40)                                   // the start, x = 10
         .Ease(12, -2.5f).Flat(3)                    // down to the creek, x = 25
         .Ease(1.5f, -0.8f).On(Surface.Rock);        // into the water, x = 26.5
        for (var i = 0; i < 5; i++) p.Bump(2.2f, 0.5f).Flat(0.5f); // stepping stones, x = 40
        p.On(Surface.Grass).Ease(1.5f, 0.8f)        // out onto the bank, x = 41.5
         .Flat(8).Ease(10, -1.5f)                    // x = 59.5
         .Flat(14);                                  // checkpoint 1 on the bank, x = 73.5
        if (bridgeDeck) p.Flat(BridgeToX - BridgeFromX);
        else p.On(Surface.Dirt).Ease(1.2f, -1.6f).Flat(9.8f).Ease(3.5f, 1.6f).On(Surface.Grass); // the creek under the bridge, x = 88
        p.Flat(10)                                   // x = 98
         .Ease(1.5f, -1f).On(Surface.Rock);         // the wider ford, x = 99.5
        for (var i = 0; i < 4; i++) p.Bump(2.4f, 0.9f).Flat(0.9f); // x = 112.7
        p.On(Surface.Grass).Ease(1.5f, 1f)          // x = 114.2
         .Flat(6)
         .On(Surface.Wood).Ease(2, 0.8f).Flat(5).Ease(2, -0.8f) // a wooden landing stage, x = 129.2
         .On(Surface.Grass).Flat(8).Ease(12, -2f)   // x = 149.2
         .Flat(16)                                   // checkpoint 2, x = 165.2
         .Ease(14, -4f)                              // the run-in, x = 179.2
         .On(Surface.Wood).Kicker(7, 30).Flat(0.4f)  // the kicker, lip at 186.6
         .On(Surface.Grass).Landing(22, 32)          // x = 208.6
         .Flat(4)
         .On(Surface.Dirt).Ease(2.5f, -0.7f).Flat(4).Ease(2.5f, 0.7f) // the last ford, x = 221.6
         .On(Surface.Grass).Flat(9).Ease(12, 1.5f)  // x = 242.6
         .Flat(90);                                  // the finish line and the meadow beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var p = TrackKit.Lay(scene, s, Track(), BarUnits).Track;
        ForestDressing.Dress(scene, p, -30, FinishX + 40);
        ForestProps.LowHills(scene, p, -30, FinishX + 60);

        ForestProps.Water(scene, 25.6f, 41f, -2.95f, depth: 0.5f);
        ForestProps.Water(scene, 98.6f, 114f, -4.45f, depth: 0.6f);
        ForestProps.Water(scene, BridgeFromX + 0.3f, BridgeToX - 0.5f, BridgeY - 1.1f, depth: 0.5f);
        ForestProps.Water(scene, 212.8f, 220.4f, p.GroundAt(212) - 0.2f, depth: 0.6f);
        // Six old planks on posts; each gives way a moment after it is touched (ride on at a good pace and they break
        // behind the bike) and is whole again after a crash. The checkpoint just before the bridge catches a slow one.
        const int planks = 6;
        var length = (BridgeToX - BridgeFromX) / planks;
        for (var i = 0; i < planks; i++)
        {
            var cx = BridgeFromX + length * (i + 0.5f);
            PropKit.BreakingPlank(scene, new Vector3(cx, BridgeY - 0.125f, 0), length - 0.05f);
            TrackKit.Deco(scene, "BridgePost", Mesh.Box, new Vector3(BridgeFromX + length * (i + 1), BridgeY - 0.9f, -2.2f), new Vector3(0.25f, 1.6f, 0.25f), PropColors.DarkWood);
            TrackKit.Deco(scene, "BridgePost", Mesh.Box, new Vector3(BridgeFromX + length * (i + 1), BridgeY - 0.9f, 2.2f), new Vector3(0.25f, 1.6f, 0.25f), PropColors.DarkWood);
        }
        TrackKit.Deco(scene, "BridgeRail", Mesh.Box, new Vector3((BridgeFromX + BridgeToX) / 2, BridgeY + 0.9f, 2.4f), new Vector3(BridgeToX - BridgeFromX, 0.12f, 0.12f), PropColors.DarkWood);
        // Reeds at the water's edges.
        foreach (var x in (float[])[25f, 41.5f, 73f, 88.5f, 98.5f, 114.5f, 212.5f, 221f])
        {
            TrackKit.Deco(scene, "Reeds", Mesh.Cone, new Vector3(x, p.GroundAt(x) + 0.4f, 2.6f), new Vector3(0.3f, 1f, 0.3f), Color.FromHex(0x4c7a34));
        }
    }
}
