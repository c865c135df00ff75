using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Desert 3, seesaw mesa: two big kickers down off the mesa where forward flips fit, then a careful crossing of
/// the mesa's foot: see-saws to tip, loose planks over dry washes and barrels lying in a hollow. Two flips and
/// two minutes for the stars; the props are put back as they were after a restart from a checkpoint.
/// </summary>
public static class Level19
{
    /// <summary>Progress bar units per metre: the kit's default, so the finish lies at <see cref="TrackKit.DefaultFinishX"/>.</summary>
    public const float BarUnits = TrackKit.DefaultBarUnits;

    public static float FinishX => TrackKit.WorldXOfMark(LevelCommon.LevelCanvas.BarEnd, BarUnits);

    /// <summary>The lips of the two flip kickers, for the rider's notes and the tests.</summary>
    public static readonly float[] KickerLips = [35.8f, 115.6f];

    /// <summary>The see-saws' pivots (x) and how high their axles stand over the ground.</summary>
    public static readonly float[] SeeSawX = [161f, 186f];
    public const float SeeSawLift = 0.7f;
    public const float SeeSawLength = 6f;
    /// <summary>The kit's see-saw plank is this thick.</summary>
    public const float SeeSawThickness = 0.3f;
    /// <summary>The see-saws' resting tilt: the top of the near end flush with the track.</summary>
    public static float SeeSawTilt
    {
        get
        {
            // a·sinθ − t/2·cosθ = lift for the half length a, by a few fixed-point steps.
            var a = SeeSawLength / 2;
            var th = MathF.Asin(SeeSawLift / a);
            for (var i = 0; i < 8; i++) th = MathF.Asin(Math.Clamp((SeeSawLift + SeeSawThickness / 2 * MathF.Cos(th)) / a, 0f, 1f));
            return th * MathUtil.Rad2Deg;
        }
    }

    /// <summary>The middles of the two dry washes the loose planks lie across, and the washes' width at the top.</summary>
    public static readonly float[] WashX = [172.36f, 199.86f];
    public const float WashWidth = 7.5f;
    /// <summary>How much of each bank the plank rests on, and the kit's plank thickness.</summary>
    public const float PlankRest = 1f;
    public const float PlankThickness = 0.25f;
    public const float PlankLength = WashWidth + 2 * PlankRest;

    /// <summary>Where the two empty barrels stand in the way past checkpoint 2.</summary>
    public static readonly float[] BarrelX = [221f, 225f];
    /// <summary>The barrels stand at the back of the ride line, so the wheel knocks them off behind the track.</summary>
    public const float BarrelZ = 0.45f;

    public static Profile Track()
    {
        var p = new Profile(-30, 0, Surface.Sand);
        p.Flat(40)                                     // the mesa top, x = 10
         .Ease(18, -5.5f)                              // the first run-in, x = 28
         .On(Surface.Rock).Kicker(7, 30).Flat(0.8f)    // flip kicker one, lip at 35.8
         .On(Surface.Sand).Landing(22, 32)             // x = 57.8
         .Flat(10).Bump(8, 0.8f).Flat(14)              // a dune roll, x = 89.8
         .Ease(18, -5.5f)                              // the second run-in, x = 107.8
         .On(Surface.Rock).Kicker(7, 30).Flat(0.8f)    // flip kicker two, lip at 115.6
         .On(Surface.Sand).Landing(22, 32)             // x = 137.6
         .Flat(20);                                    // checkpoint 1 on the level, x = 157.6
        SeeSawSlot(p, SeeSawX[0]);                     // the first see-saw
        p.Flat(167.6f - p.End.X);                      // x = 167.6
        Wash(p);                                       // the first wash under its loose plank, x = 177.1
        SeeSawSlot(p, SeeSawX[1]);                     // the second see-saw
        p.Flat(195.1f - p.End.X);                      // x = 195.1
        Wash(p);                                       // the second wash, x = 204.6
        p.Flat(12)                                     // checkpoint 2 on the level, x = 216.6
         .Flat(12)                                     // the barrels standing in the way, x = 228.6
         .Landing(10, 32)                              // off the mesa's foot, where they go flying, x = 238.6
         .Flat(100);                                   // the finish (DefaultFinishX) and beyond
        return p;
    }

    /// <summary>
    /// A dry wash with a ledge cut into each bank, a plank's thickness deep, where the loose plank's ends rest:
    /// its top lies flush with the track, and a plank shoved along leaves a lip to bump over.
    /// </summary>
    private static void Wash(Profile p)
    {
        p.To(0.01f, -PlankThickness).Flat(PlankRest)
         .Ease(3, -1.2f).Flat(1.5f).Ease(3, 1.2f)
         .Flat(PlankRest).To(0.01f, PlankThickness);
    }

    /// <summary>
    /// A slot in the ground where a see-saw's near end rests, so the top of the plank's end is flush with the
    /// track and the front wheel rolls straight onto it.
    /// </summary>
    private static void SeeSawSlot(Profile p, float pivotX)
    {
        var (tilt, a, t) = (SeeSawTilt * MathUtil.Deg2Rad, SeeSawLength / 2, SeeSawThickness);
        var (sin, cos) = (MathF.Sin(tilt), MathF.Cos(tilt));
        // The end's lower corner, below the ground, and where the plank's underside comes up through it.
        var cornerX = pivotX - a * cos + t / 2 * sin;
        var depth = a * sin + t / 2 * cos - SeeSawLift;
        var from = pivotX - a * cos - t / 2 * sin - 0.04f;
        var to = cornerX + depth / MathF.Tan(tilt) + 0.05f;
        p.Flat(from - p.End.X).To(0.01f, -(depth + 0.08f)).Flat(to - from - 0.02f).To(0.01f, depth + 0.08f);
    }

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var lay = TrackKit.Lay(scene, s, Track(), BarUnits);
        var look = lay.Look;
        look.SkyHorizon = Color.FromHex(0xfbe6b8);
        look.SunDirection = Vector3.Normalize(new Vector3(0.25f, -1f, 0.3f));
        look.FogStart = 55f;
        look.FogEnd = 180f;
        Props(scene, lay);
        DesertDressing.Dress(scene, lay.Track, -30, FinishX + 40);
    }

    /// <summary>
    /// The level's reset props in their order: see-saws 0 and 1, loose planks 2 and 3, barrels 4 and 5, each at
    /// home where it is built, so a restart from a checkpoint puts every one back as it was.
    /// </summary>
    private static void Props(Scene scene, TrackKit.Layout lay)
    {
        for (var i = 0; i < SeeSawX.Length; i++)
        {
            PropKit.SeeSaw(scene, lay.At(SeeSawX[i], SeeSawLift), SeeSawLength, mass: 40f, startDegrees: SeeSawTilt, prop: i);
        }
        for (var i = 0; i < WashX.Length; i++)
        {
            // Resting on the ledges cut in both banks.
            var ledge = lay.Ground(WashX[i] - WashWidth / 2 - PlankRest / 2);
            PropKit.LoosePlank(scene, new Vector3(WashX[i], ledge + PlankThickness / 2, 0), PlankLength, mass: 25f, prop: 2 + i);
        }
        for (var i = 0; i < BarrelX.Length; i++)
        {
            PropKit.RegisterProp(scene, 4 + i, DesertProps.StandingBarrel(scene, lay.At(BarrelX[i], 0.55f, BarrelZ)));
        }
    }
}
