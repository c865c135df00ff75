using Jitter2.Dynamics;

namespace TorqueTrails.Engine;

// Bodies that have fallen off the world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How far below the lowest collider of the world a body's centre must be before it counts as fallen off it:
    /// well clear of anything it could meet, so nothing that could still land somewhere is stopped.
    /// </summary>
    public const float FallenDepth = 25f;

    // The lowest point of every static collider, found again (when a body falls below it) after the world's
    // bodies changed.
    private float _staticFloor = float.PositiveInfinity;
    private bool _staticFloorStale = true;

    private void NoteFloorStale() => _staticFloorStale = true;

    /// <summary>
    /// A body knocked off the back of the track falls for ever with nothing under it, awake and costing a body's
    /// share of every step. Once it (with whatever it is jointed to or touching) is far below every collider there is, it is
    /// put to sleep where it is; whatever game code does to it next (a restart putting it back) wakes it.
    /// </summary>
    private void RestIfFallen(PhysicsBody b)
    {
        if (!b.IsDynamic || !b.Body.IsActive || b.Owner is not { UseGravity: true }) return;
        // The cheap test every step, against the floor last found: colliders added since may lie lower, which
        // the full look below sees; colliders removed since only leave it lower than it need be. Until one is
        // found (no static ground yet, as in a test's empty space) the floor is infinitely high and every body looks.
        if (!(b.Body.Position.Y < _staticFloor - FallenDepth)) return;
        var floor = Floor();
        if (float.IsPositiveInfinity(floor) || !(b.Body.Position.Y < floor - FallenDepth)) return;
        var island = b.Body.Island;
        if (island == null) return;
        foreach (var other in island.Bodies)
        {
            if (other.MotionType != MotionType.Dynamic || !(other.Position.Y < floor - FallenDepth)) return;
        }
        World.ForceSleepIsland(island);
    }

    /// <summary>The lowest point of every collider that is not simulated, movers where they are now.</summary>
    private float Floor()
    {
        if (_staticFloorStale)
        {
            _staticFloorStale = false;
            _staticFloor = float.PositiveInfinity;
            foreach (var b in _statics) _staticFloor = MathF.Min(_staticFloor, Lowest(b));
        }
        var floor = _staticFloor;
        foreach (var b in _movers)
        {
            if (!b.IsDynamic) floor = MathF.Min(floor, Lowest(b));
        }
        return floor;
    }

    private static float Lowest(PhysicsBody b)
    {
        var y = b.Body.Position.Y;
        foreach (var s in b.Body.Shapes)
        {
            PairPretest.Bounds(s, out var box);
            y = MathF.Min(y, box.Min.Y);
        }
        return y;
    }
}
