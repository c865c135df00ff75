using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Coal 8, the lamp hall: two big timber kickers for the flips, each flown under a great lamp swinging across the
/// hall, and between them a cart left on the road that the bike knocks aside. Two flips and two seconds of air.
/// </summary>
public static class Level16
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, BarUnits);

    /// <summary>The two flip kickers' lips; a lamp swings over each jump, <see cref="LampAhead"/> past the lip.</summary>
    public static readonly float[] KickerLips = [61.8f, 202.1f];
    public const float LampAhead = 4.5f;
    public const float LampRope = 4.5f;
    /// <summary>How high over its lip a lamp comes at the bottom of its swing: where a flipping rider's head goes.</summary>
    public const float LampLow = 2.6f;

    /// <summary>Where the cart stands on the road between the jumps, and the last drop's lip.</summary>
    public const float CartX = 144f;
    public const float DropLip = 236.1f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Coal);
        p.Flat(40)                                              // the hall's entry, x = 10
         .Ease(14, -3f).Flat(20)                                // x = 44
         .Ease(10, -1f)                                         // the run-in, x = 54
         .On(Surface.Timber).Kicker(7, 30).Flat(0.8f)           // the first kicker, lip at 61.8
         .On(Surface.Coal).Landing(22, 32)                      // x = 83.8
         .Flat(10).Bump(2.5f, 0.25f).Flat(28)                   // checkpoint 1, x = 124.3
         .Ease(12, -2f).Flat(16)                                // the cart's road, x = 152.3
         .Bump(3, 0.35f).Flat(6).Bump(3, 0.35f)                 // x = 164.3
         .Flat(16)                                              // checkpoint 2, x = 180.3
         .Ease(14, -4f)                                         // x = 194.3
         .On(Surface.Timber).Kicker(7, 30).Flat(0.8f)           // the second kicker, lip at 202.1
         .On(Surface.Coal).Landing(22, 32)                      // x = 224.1
         .Flat(10).On(Surface.Timber).Flat(2)                   // a last collar, lip at 236.1
         .On(Surface.Coal).Gap(0.05f, -3f).Landing(22, 36)      // x = 258.15
         .Flat(8).Ease(8, 1f)                                   // x = 274.15
         .Flat(60);                                             // the finish (DefaultFinishX) and the road beyond
        return p;
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var t = TrackKit.Lay(scene, s, Track(), BarUnits);
        var p = t.Track;
        MineLevel.Dress(scene, p, FinishX, lampEvery: 12f);
        MineLevel.ShaftCollar(scene, p, DropLip);
        var timber = Color.FromHex(0x6a4424);
        for (var i = 0; i < KickerLips.Length; i++)
        {
            var lip = KickerLips[i];
            var pivot = new Vector3(lip + LampAhead, t.Ground(lip) + LampLow + LampRope, 0);
            var lamp = PropKit.Swinging(scene, pivot, LampRope, new Vector3(0.8f, 1f, 0.8f), startDegrees: 50f, mass: 30f, color: PropColors.Lamp, prop: i);
            // The lamp glows: its light is what the rider times the jump by.
            lamp.Root.Transform.Find("Bob")!.SceneObject.GetComponent<MeshRenderer>()!.Material = new Material { Color = PropColors.Lamp, Emission = 1f };
            TrackKit.Deco(scene, "LampBeam", Mesh.Box, pivot + new Vector3(0, 0.25f, 0.5f), new Vector3(0.5f, 0.5f, 7.5f), timber);
        }
        Cart(scene, t.At(CartX, 0.53f));
    }

    /// <summary>
    /// A coal cart left on the road, angled across it so a bike running into it knocks it aside toward the rails.
    /// It keeps its heading and its height and rolls where it is shoved; it is prop 2, and a restart puts it back where it stood.
    /// </summary>
    private static void Cart(Scene scene, Vector3 at)
    {
        // Rust red, unlike the grey carts standing on the rails: this one is in the road.
        var cart = PropKit.Block(scene, "RoadCart", at + new Vector3(0, 0, 0.6f), new Vector3(1.8f, 1f, 1.3f), Color.FromHex(0x8a3f26));
        cart.Transform.Rotation = MathUtil.FromEuler(0, 28, 0);
        DeepMine.Rider(scene, "CartCoal", cart, cart.Transform.Position + new Vector3(0, 0.5f, 0), new Vector3(1.6f, 0.4f, 1.1f), Color.FromHex(0x151413), mesh: Mesh.Sphere);
        // It stands on its wheels on the rail bed, a hair over the ground, and rolls off at a shove rather than
        // standing like a wall; the rolling slows it to a stop.
        var rb = cart.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.UseGravity = false;
        rb.Drag = 1.5f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        PropKit.RegisterProp(scene, 2, cart);
    }
}
