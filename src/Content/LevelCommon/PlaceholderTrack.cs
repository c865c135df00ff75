using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.LevelCommon;

/// <summary>
/// A flat track with the start, two checkpoints and the finish in the places the progress bar shows them, for a
/// level whose own track is still to be built. It already holds the props its restore row puts back, of the kinds
/// the row asks for, standing off the ride behind the track so they never get in the bike's way.
/// </summary>
public static class PlaceholderTrack
{
    /// <summary>How far behind the ride plane the stand-in props stand.</summary>
    public const float PropZ = 8f;

    public static void Build(Scene scene, LevelSkeleton s)
    {
        var finishX = TrackKit.WorldXOfMark(LevelCanvas.BarEnd, LevelCanvas.BarUnitsPerMetre);
        var track = new Profile(-30, 0, Surface.Dirt).Flat(finishX + 70);
        var layout = TrackKit.Lay(scene, s, track, LevelCanvas.BarUnitsPerMetre);
        RowProps(scene, layout);
    }

    /// <summary>The props of the level's restore row, at the indices it names, placed through the kit.</summary>
    public static void RowProps(Scene scene, TrackKit.Layout t)
    {
        var input = t.InputManager;
        var x = 20f;
        Vector3 Next(float up = 0.5f)
        {
            x += 8f;
            return t.At(x, up, PropZ);
        }
        // Loose props off the ride need ground of their own to rest on.
        Vector3 Shelved(float up)
        {
            var at = Next(up + 0.4f);
            PropKit.Block(scene, "Shelf", at - new Vector3(0, up + 0.2f, 0), new Vector3(7, 0.4f, 3.5f), PropColors.DarkWood);
            return at;
        }
        void Mover(int prop, int? trigger) => PropKit.RampTranslation(scene, Next(), new Vector3(3, 0.5f, 2), Next(3f), checkX: x - 12, speed: -3f, prop: prop, trigger: trigger);
        void Mine() => PropKit.Mine(scene, Next(0.12f), input, t.Skeleton.Manager);
        void Swing(int prop) => PropKit.Swinging(scene, Next(6f), 3f, new Vector3(2.5f, 0.5f, 0.5f), prop: prop);
        SceneObject Hanging(int prop, RigidbodyConstraints locks) => PropKit.Barrel(scene, Next(5f), locks: locks, prop: prop);
        const RigidbodyConstraints fall15 = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY
            | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY);
        const RigidbodyConstraints drop20 = RigidbodyConstraints.FreezeAll & ~(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX);

        switch (t.Skeleton.Level)
        {
            case 2:
                Mover(0, 0);
                Mine();
                break;
            case 4:
                Mover(0, 0);
                PropKit.SlidingLog(scene, Next(0.5f), prop: 1);
                PropKit.ReleaseOnce(scene, Next(3f), PropKit.TriggerLine, Hanging(2, PropKit.Planar), trigger: 1);
                Mover(3, 2);
                Mover(4, 3);
                Mine();
                break;
            case 5:
                PropKit.Lift(scene, Next(0.25f), new Vector3(3, 0.5f, 2), checkY: 4f, prop: 0);
                Mine();
                break;
            case 6:
                Mine();
                Mine();
                break;
            case 7:
                Mine();
                for (var i = 0; i < 4; i++) Mover(i, i);
                break;
            case 8:
                PropKit.BarrelDrop(scene, Next(3f), PropKit.TriggerLine, [Hanging(0, PropKit.Planar), Hanging(1, PropKit.Planar), PropKit.Crate(scene, Next(5f), new Vector3(2.5f, 0.5f, 0.5f), prop: 2)]);
                break;
            case 14:
                PropKit.Lift(scene, Next(0.25f), new Vector3(3, 0.5f, 2), checkY: 4f, triggerAt: Next(3f), prop: 0, trigger: 0);
                break;
            case 15:
                Swing(1);
                Swing(2);
                PropKit.BarrelDrop(scene, Next(3f), PropKit.TriggerLine, ((int[])[3, 4, 5, 8, 9, 10]).Select(i => Hanging(i, fall15)).ToArray());
                Swing(11);
                break;
            case 16:
                Swing(0);
                Swing(1);
                PropKit.LoosePlank(scene, Shelved(0.15f), prop: 2);
                break;
            case 18:
                for (var i = 0; i < 4; i++) Swing(i);
                break;
            case 19:
                PropKit.SeeSaw(scene, Next(0.8f), prop: 0);
                PropKit.SeeSaw(scene, Next(0.8f), prop: 1);
                PropKit.LoosePlank(scene, Shelved(0.15f), prop: 2);
                PropKit.LoosePlank(scene, Shelved(0.15f), prop: 3);
                PropKit.Barrel(scene, Shelved(0.6f), prop: 4).GetComponent<Rigidbody>()!.UseGravity = true;
                PropKit.Barrel(scene, Shelved(0.6f), prop: 5).GetComponent<Rigidbody>()!.UseGravity = true;
                break;
            case 20:
                Mover(0, null);
                PropKit.SphereFall(scene, Next(3f), PropKit.TriggerLine, [Hanging(1, drop20), Hanging(2, drop20), Hanging(3, drop20)]);
                break;
        }
    }
}
