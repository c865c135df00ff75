using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Desert 4, the finale: short and hard. A pop over a rock hump, a chasm that only a sliding bridge crosses (wait
/// for it), three boulders that drop from the cliff as the bike passes under (keep going!), and a last leap over
/// a cactus pit onto the finish mesa. Under a minute without losing a life for all three stars.
/// </summary>
public static class Level20
{
    /// <summary>Progress bar units per metre: a short 222 m from the start to the finish.</summary>
    public const float BarUnits = 2.5f;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCommon.LevelCanvas.BarEnd, BarUnits);

    /// <summary>The chasm's near and far edges; the bridge slides out of the far cliff to span it.</summary>
    public const float ChasmNear = 66.4f;
    public const float ChasmFar = 82.8f;
    public const float BridgeLength = 16.3f;
    /// <summary>Where passing sets the bridge going, just past checkpoint 1, and how fast it slides (m/s, toward −x).</summary>
    public const float BridgeTriggerX = 47.5f;
    public const float BridgeSpeed = -8f;

    /// <summary>The rockfall: its trigger, and the three boulders hanging above the track ahead of it.</summary>
    public const float RockTriggerX = 104f;
    public static readonly float[] RockX = [105f, 106.3f, 107.6f];
    public const float RockHeight = 6.5f;

    /// <summary>The last leap's lip and the gap it clears to the finish mesa.</summary>
    public const float LeapLip = 157f;
    public const float LeapGap = 5.5f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Sand);
        p.Flat(38)                                     // the start, x = 8
         .On(Surface.Rock).Ease(6, 0.8f).Kicker(5, 24).Flat(0.4f) // a pop over the rock hump, lip at 19.4
         .On(Surface.Sand).Landing(14, 28)             // x = 33.4
         .Flat(33)                                     // checkpoint 1 on the level, the bridge's trigger, x = 66.4
         .Gap(ChasmFar - ChasmNear, 0)                 // the chasm, x = 82.8
         .On(Surface.Rock).Flat(22)                    // the bridge's housing, then the rockfall, x = 104.8
         .Flat(27.2f)                                  // checkpoint 2 on the level, x = 132
         .On(Surface.Sand).Ease(20, -6f)               // a long run-in down, so even a restart here gathers the leap's speed, x = 152
         .On(Surface.Rock).Kicker(5, 20)               // the last leap, lip at 157
         .Gap(LeapGap, -3f)                            // over the cactus pit, x = 162.5
         .On(Surface.Sand).Landing(18, 30)             // onto the finish mesa, x = 180.5
         .Flat(17.5f).Ease(8, 1f)                      // x = 206
         .Flat(100);                                   // the finish at 222.4 and beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var lay = TrackKit.Lay(scene, s, Track(), BarUnits);
        var p = lay.Track;
        // Late afternoon for the last ride: a deeper sky, a low golden sun.
        var look = lay.Look;
        look.SkyTop = Color.FromHex(0x2a5fb0);
        look.SkyHorizon = Color.FromHex(0xf8c58a);
        look.Ambient = new Color(0.5f, 0.42f, 0.36f);
        look.SunColor = new Color(1f, 0.84f, 0.62f);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.8f, 0.35f));
        look.FogColor = Color.FromHex(0xf0bf8e);
        look.FogStart = 45f;
        look.FogEnd = 150f;

        Bridge(scene, lay);
        Rockfall(scene, lay);
        Pit(scene, p, ChasmNear, ChasmFar, depth: 12f);
        Pit(scene, p, LeapLip, LeapLip + LeapGap, depth: 11f);
        DesertDressing.Dress(scene, p, -30, FinishX + 40);
        Cliffs(scene, p);
    }

    /// <summary>A cactus pit in the gap from <paramref name="near"/> to <paramref name="far"/>, its walls just under the ground at both edges.</summary>
    private static void Pit(Scene scene, Profile p, float near, float far, float depth)
    {
        var w = DesertProps.WallThickness;
        var nearTop = MathF.Min(p.HeightAt(near)!.Value, p.HeightAt(near - w)!.Value) - 0.05f;
        var farTop = MathF.Min(p.HeightAt(far)!.Value, p.HeightAt(far + w)!.Value) - 0.05f;
        DesertProps.CactusPit(scene, near, far, p.HeightAt(near)!.Value - depth, nearTop, farTop);
    }

    /// <summary>Where the bridge stops, spanning the chasm, and where it waits inside the far cliff.</summary>
    public static float BridgeDocked => ChasmNear + 0.05f + BridgeLength / 2;
    public static float BridgeHome => BridgeDocked + (ChasmFar - ChasmNear) + 0.3f;

    /// <summary>
    /// The bridge: a timber deck housed in the far cliff, flush under its top, that slides out toward the bike
    /// once it passes the trigger and stops spanning the chasm. Reset prop 0: a restart from a checkpoint moves
    /// it home into the cliff, and its trigger, never spent, sends it out again.
    /// </summary>
    private static void Bridge(Scene scene, TrackKit.Layout lay)
    {
        var groundY = lay.Ground(ChasmNear);
        var deck = PropKit.RampTranslation(scene, new Vector3(BridgeHome, groundY - 0.32f, 0), new Vector3(BridgeLength, 0.6f, 2.8f),
            lay.At(BridgeTriggerX, 2f), BridgeDocked, BridgeSpeed, DesertProps.Timber, prop: 0, trigger: 0).Root;
        deck.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(1.0f);
        // Boards across the deck, so it reads as a bridge while it slides.
        for (var i = 0; i < 10; i++)
        {
            var board = PropKit.Block(scene, "BridgeBoard", Vector3.Zero, new Vector3(0.07f, 0.04f, 1f), DesertProps.Board, deck, solid: false);
            board.Transform.LocalPosition = new Vector3(-0.45f + i * 0.1f, 0.51f, 0);
        }
    }

    /// <summary>
    /// Three boulders held on the cliff above the track, let go together as the bike passes the trigger. They
    /// drop straight down (only their height and their turn about x are free), so a rider who keeps going is
    /// past before they land. Reset props 1 to 3: hung up again, locked the same way, after a restart from a
    /// checkpoint; the trigger, zone 1, stays armed.
    /// </summary>
    private static void Rockfall(Scene scene, TrackKit.Layout lay)
    {
        const RigidbodyConstraints drop = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX);
        var rocks = new SceneObject[RockX.Length];
        for (var i = 0; i < RockX.Length; i++)
        {
            var at = lay.At(RockX[i], RockHeight);
            rocks[i] = PropKit.Rock(scene, at, size: 1.2f + 0.1f * (i % 2), mass: 40f, locks: drop, prop: 1 + i);
            TrackKit.Deco(scene, "Ledge", Mesh.Box, at + new Vector3(0, -0.9f, 1.7f), new Vector3(2f, 0.4f, 2.4f), Color.FromHex(0x8a4a30));
        }
        PropKit.BarrelDrop(scene, lay.At(RockTriggerX, 2f), PropKit.TriggerLine, rocks, trigger: 1);
    }

    /// <summary>The cliffs: the far wall of the chasm and the canyon over the rockfall.</summary>
    private static void Cliffs(Scene scene, Profile p)
    {
        var wall = Color.FromHex(0xa0523a);
        var rnd = new DeterministicRandom(20);
        for (var x = 60f; x < 136f; x += 6)
        {
            var y = p.GroundAt(x + 3);
            var h = rnd.Range(6f, 10f);
            TrackKit.Deco(scene, "Cliff", Mesh.Box, new Vector3(x + 3, y + h / 2 - 1f, rnd.Range(8.5f, 11f)), new Vector3(6.4f, h, 3f), TrackKit.Shade(wall, rnd.Range(0.8f, 1.05f)));
        }
    }
}
