/*
 * Puts a level's rider marker and movable props back in place for a restart at checkpoint c. Apply
 * sets the marker from the per-level table, then runs the level's row of steps through Props, a
 * thin wrapper over the reset lists in TriggerProperties. A prop and its home pose share one
 * index, while trigger zones have their own numbering. The steps act directly on live scene
 * objects, so their order within a row matters, above all Lock, then Place, then Free.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// How each level puts its rider marker and its props back after a restart, written against the level's reset
/// lists. Each level's row was recorded by hand from how that level's props behave.
/// </summary>
public static class RestoreTable
{
    /// <summary>Marker x at checkpoint 1 and at checkpoint 0, for levels 1 to 20.</summary>
    public static readonly (float AtOne, float AtZero)[] MarkerX =
    [
        (27.8f, -155.044f), (97.8f, -91.68f), (38f, -143.55f), (74f, -68.01f), (75f, -161.87f),
        (115.448f, -49.4124f), (81.6f, -45.94f), (76.58f, -55.44f), (20.44418f, -126.2289f), (41.45044f, -95f),
        (19.21f, -142.2826f), (34.22f, -52.31f), (21.78f, -95.52f), (56.86f, -40.7461f), (99.73f, -87.55682f),
        (76.821f, -37.5183f), (69.58102f, -34.57933f), (178.124f, -19.65626f), (139.2512f, 19.65626f), (43.68f, -165.1542f),
    ];

    /// <summary>The marker's height on the bar.</summary>
    public const float MarkerY = 19.3f;

    /// <summary>Moves the marker for checkpoints 0 and 1, then restores the level's props by its row.</summary>
    public static void Apply(int level, int c, TriggerProperties? tp, RectTransform? marker)
    {
        // Levels count from 1, so level 20 reads index 19 of the table; 0 or 21 leaves here before
        // anything is touched.
        if (level < 1 || level > MarkerX.Length) return;
        var (atOne, atZero) = MarkerX[level - 1];
        if (marker != null)
        {
            // A checkpoint other than 0 or 1 leaves the marker where it is, but the props below
            // are still handled.
            if (c == 1) marker.AnchoredPosition = new Vector2(atOne, MarkerY);
            else if (c == 0) marker.AnchoredPosition = new Vector2(atZero, MarkerY);
        }
        // Checked only after the marker has moved, so a level without reset lists still gets its
        // marker back.
        if (tp == null) return;
        var p = new Props(tp);
        // A level without a case, such as 1 or 3, restores no props. Cases guarded by c >= 0 also
        // do nothing for a negative checkpoint, whereas 4 and 6 run for any value.
        switch (level)
        {
            case 2 when c >= 0:
                p.Move(0); p.Arm(0); Mines(tp);
                break;
            case 4:
                p.Move(0); p.Arm(0);
                // Lock freezes all six axes, and the two Free calls then open X movement and X
                // rotation, so Y and Z stay frozen for both. Starting from Lock makes the result
                // independent of the constraints the body had during the run.
                p.Lock(1); p.Place(1); p.Free(1, RigidbodyConstraints.FreezePositionX); p.Free(1, RigidbodyConstraints.FreezeRotationX);
                p.Place(2); p.Float(2);
                p.Arm(1);
                // Zone numbers run one behind the props here: prop 3 goes with zone 2 and prop 4
                // with zone 3, because prop 2 has no zone to arm.
                p.Move(3); p.Arm(2);
                p.Move(4); p.Arm(3);
                Mines(tp);
                break;
            case 5 when c >= 0:
                p.Move(0); Mines(tp);
                break;
            case 6:
                Mines(tp);
                break;
            case 7 when c >= 0:
                Mines(tp);
                p.Move(0); p.Move(1); p.Move(2); p.Move(3);
                // Arms the whole zone list, however long it is, although only props 0 to 3 are
                // moved.
                for (var i = 0; i < tp.triggerColliders.Length; i++) p.Arm(i);
                break;
            case 8 when c >= 0:
                for (var i = 0; i < tp.triggerObjects.Length; i++) { p.Float(i); p.Place(i); }
                break;
            case 14 when c >= 0:
                p.Move(0); p.Arm(0);
                break;
            case 15 when c >= 0:
                p.Lock(1); p.Place(1); p.Free(1, RigidbodyConstraints.FreezeRotationX);
                p.Lock(2); p.Place(2); p.Free(2, RigidbodyConstraints.FreezeRotationX);
                // Props 6 and 7 are left out of this row. The listed ones end up without gravity
                // and free in X and Y, with only Z movement and Z rotation still frozen.
                foreach (var i in (int[])[3, 4, 5, 8, 9, 10])
                {
                    p.Float(i); p.Lock(i); p.Place(i);
                    p.Free(i, RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationX
                        | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationY);
                }
                p.Lock(11); p.Place(11); p.Free(11, RigidbodyConstraints.FreezeRotationX);
                break;
            case 16 when c >= 0:
                p.Lock(0); p.Place(0); p.Free(0, RigidbodyConstraints.FreezeRotationX);
                p.Lock(1); p.Place(1); p.Free(1, RigidbodyConstraints.FreezeRotationX);
                p.Place(2);
                break;
            case 17 when c >= 0:
                for (var i = 0; i < 3; i++) { p.Float(i); p.Place(i); }
                break;
            case 18 when c >= 0:
                for (var i = 0; i < 4; i++) { p.Lock(i); p.Place(i); p.Free(i, RigidbodyConstraints.FreezeRotationX); }
                break;
            case 19 when c >= 0:
                for (var i = 0; i < 6; i++) p.Place(i);
                break;
            case 20 when c >= 0:
                p.Move(0);
                for (var i = 1; i <= 3; i++)
                {
                    p.Float(i); p.Lock(i); p.Place(i);
                    p.Free(i, RigidbodyConstraints.FreezeRotationX); p.Free(i, RigidbodyConstraints.FreezePositionY);
                }
                break;
        }
    }

    /// <summary>Every mine shown and armed again: object active, mesh renderer and box collider on.</summary>
    public static void Mines(TriggerProperties? tp)
    {
        if (tp == null) return;
        foreach (var mine in tp.mines)
        {
            // Entries that are no longer alive are passed over, so one lost mine does not stop the
            // rest from being armed.
            if (!mine.IsAlive()) continue;
            var o = mine!.SceneObject;
            o.SetActive(true);
            if (o.GetComponent<MeshRenderer>() is { } r) r.Enabled = true;
            if (o.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        }
    }

    /// <summary>The prop operations on the reset lists (for rows of scenes of their own, too); an entry the scene does not provide is skipped with a log line.</summary>
    public readonly struct Props(TriggerProperties tp)
    {
        /// <summary>
        /// Only the upper end of the list is tested, so i must not be negative. A missing or dead
        /// entry is logged and comes back as null, which makes the calling operation do nothing.
        /// </summary>
        private SceneObject? Prop(int i)
        {
            var o = i < tp.triggerObjects.Length ? tp.triggerObjects[i] : null;
            if (!o.IsAlive()) tp.Debug.Log("reset lists have no prop " + i);
            return o.IsAlive() ? o : null;
        }

        private Transform? Home(int i)
        {
            var t = i < tp.triggerPositions.Length ? tp.triggerPositions[i] : null;
            if (!t.IsAlive()) tp.Debug.Log("reset lists have no home pose " + i);
            return t.IsAlive() ? t : null;
        }

        /// <summary>
        /// Restores position only: rotation and any velocity stay as they are. Use Place for a body
        /// that must also come to rest.
        /// </summary>
        public void Move(int i)
        {
            if (Prop(i) is { } o && Home(i) is { } h) o.Transform.Position = h.Position;
        }

        public void Place(int i)
        {
            // Needs both the prop and its home pose. If the prop is missing, the home pose is not
            // looked up, so only one log line appears.
            if (Prop(i) is not { } o || Home(i) is not { } h) return;
            o.Transform.Position = h.Position;
            o.Transform.Rotation = h.Rotation;
            // Put back means at rest there: a boulder still rolling when it is hung up again must not drift off.
            if (o.GetComponent<Rigidbody>() is { IsKinematic: false } rb)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }

        /// <summary>
        /// Turns gravity off and leaves velocity alone; a body without a Rigidbody is skipped
        /// silently.
        /// </summary>
        public void Float(int i)
        {
            if (Prop(i)?.GetComponent<Rigidbody>() is { } rb) rb.UseGravity = false;
        }

        public void Lock(int i)
        {
            if (Prop(i)?.GetComponent<Rigidbody>() is { } rb) rb.Constraints = RigidbodyConstraints.FreezeAll;
        }

        public void Free(int i, RigidbodyConstraints axes)
        {
            // Clears just the given flags and keeps the others: after Lock, freeing
            // FreezeRotationX leaves five axes frozen. Without a Lock before it, the outcome
            // depends on the flags already set.
            if (Prop(i)?.GetComponent<Rigidbody>() is { } rb) rb.Constraints &= ~axes;
        }

        public void Arm(int i)
        {
            // i counts in triggerColliders, not in the prop list, and arming means activating the
            // object that carries the collider.
            var c = i < tp.triggerColliders.Length ? tp.triggerColliders[i] : null;
            if (c.IsAlive()) c!.SceneObject.SetActive(true);
            else tp.Debug.Log("reset lists have no trigger zone " + i);
        }
    }
}
