/*
 * Pins down the transform conventions: the order and direction of turns, how children combine with
 * their parents, and how UI rectangles are placed on the canvas. Most expected values are worked
 * out by hand and compared through Near, which allows for float error. The 3D tests take a scene
 * with one object from One and hang further objects under it as needed, while the layout tests
 * build a canvas and ask GetCanvasRect for pixels. Forward is +z, right is +x and up is +y.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, not per component. Angles are treated as plain numbers without
    /// wrapping, so 359.99 is not near 0; the angle checks pass a looser 0.05 degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Builds a host whose active scene holds a single object "t", and returns the scene too so
    /// that tests can add relatives to it.
    /// </summary>
    private static (Scene Scene, Transform T) One()
    {
        var host = Fixtures.HostWith(s => s.CreateObject("t"));
        return (host.ActiveScene!, host.ActiveScene!.Find("t")!.Transform);
    }

    /// <summary>
    /// Inputs outside the range come back wrapped: -90 as 270, 370 as 10, 400 as 40, and two full
    /// turns (720) as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, 0, -30, 0, 0, 330)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(10, 370, 400, 10, 10, 40)]
    [InlineData(0, -45, 180, 0, 315, 180)]
    public void Euler_angles_read_back_in_degrees_within_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var (_, t) = One();
        t.EulerAngles = new Vector3(x, y, z);
        var e = t.EulerAngles;
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f);
        // Compare as rotations too: the read-back makes the same turn.
        Near(new Vector3(ex, ey, ez), e, 0.05f);
        // A quaternion and its negative are the same rotation, hence the absolute value; a result
        // near 1 means the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, MathUtil.FromEuler(ex, ey, ez))) > 0.99999f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var (_, t) = One();
        // The order shows in the result: with y first, forward would go to +x and the x turn would
        // leave it there.
        t.EulerAngles = new Vector3(90, 90, 0);
        // x 90 tips forward (+z) down to -y; y 90 then does not move a vector on the y axis.
        Near(-Vector3.UnitY, t.Forward);
        // With y first, right would go to -z and stay there under the z turn.
        t.EulerAngles = new Vector3(0, 90, 90);
        // z 90 turns right (+x) to +y, and y 90 leaves it there.
        Near(Vector3.UnitY, t.Right);
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes_and_rotate_world_about_world_axes()
    {
        var (_, t) = One();
        t.EulerAngles = new Vector3(0, 90, 0);
        // Own x now lies along world -z; turning about it tips forward (world +x) down.
        t.Rotate(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
        // Set back to the same start, so that the two kinds of turn are compared from one pose.
        t.EulerAngles = new Vector3(0, 90, 0);
        t.RotateWorld(Vector3.UnitX, 90);
        // Forward already lies along world x, so turning about that axis leaves it alone, while up
        // swings from +y to +z.
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitZ, t.Up);
    }

    /// <summary>
    /// The values are offsets from the object, not targets. (0, 5, 0) looks straight up, where
    /// world up gives no direction for the object's own up, so only level targets have their up
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(10, 0, 0)]
    [InlineData(-3, 4, 0)]
    [InlineData(0, 5, 0)]
    public void LookAt_points_forward_at_the_target(float x, float y, float z)
    {
        var (_, t) = One();
        t.Position = new Vector3(1, 1, 1);
        var target = new Vector3(1 + x, 1 + y, 1 + z);
        t.LookAt(target);
        // For the offset (-3, 4, 0), of length 5, forward must be (-0.6, 0.8, 0).
        Near(Vector3.Normalize(target - t.Position), t.Forward);
        // Up stays as near world up as it can.
        if (MathF.Abs(y) < 1e-3f) Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_detached()
    {
        var (scene, parent) = One();
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 10);
        // Scale comes first, then turn, then move: (1, 0, 0) doubles to (2, 0, 0), turns by z 90
        // to (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 100), child.EulerAngles, 0.05f);
        // Keeping the pose means rewriting the local values: the child takes on the parent's scale
        // of 2 and the summed angle of 90 + 10.
        child.SetParent(null, keepWorldPose: true);
        Assert.Null(child.Parent);
        Assert.Equal(0, parent.ChildCount);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 100), child.EulerAngles, 0.05f);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Contains(child.SceneObject, scene.Roots);
        // Re-attached without keeping the pose, the local values (10, 2, 0) are read in the parent's turned, doubled frame.
        child.SetParent(parent, keepWorldPose: false);
        // (10, 2, 0) doubles to (20, 4, 0), turns to (-4, 20, 0) and moves by 10 to (6, 20, 0).
        Near(new Vector3(6, 20, 0), child.Position);
        // The child is under the parent again, so this would close a loop in the hierarchy and
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("grandparent turned")]
    [InlineData("grandparent scaled")]
    [InlineData("grandparent placed by physics")]
    [InlineData("parent swapped")]
    [InlineData("parent moved and read, then grandparent moved")]
    public void A_deep_childs_world_pose_follows_every_change_above_it(string change)
    {
        // The world pose is read once before the change, so a kept pose that the change failed to drop shows.
        var (scene, top) = One();
        var mid = scene.CreateObject("mid", top).Transform;
        var leaf = scene.CreateObject("leaf", mid).Transform;
        var other = scene.CreateObject("other").Transform;
        mid.LocalPosition = new Vector3(1, 0, 0);
        leaf.LocalPosition = new Vector3(0, 1, 0);
        other.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 1, 0), leaf.Position);
        // Rotation and scale are read as well, so that all three parts of the pose have been
        // worked out before the change.
        _ = leaf.Rotation;
        _ = leaf.LossyScale;
        switch (change)
        {
            case "grandparent moved": top.LocalPosition = new Vector3(10, 0, 0); break;
            // The leaf sits at (1, 1, 0) from the top, and z 90 takes that to (-1, 1, 0).
            case "grandparent turned": top.LocalEulerAngles = new Vector3(0, 0, 90); break;
            case "grandparent scaled": top.LocalScale = new Vector3(2, 2, 2); break;
            // Whatever this setter keeps silent, the poses below it must still follow.
            case "grandparent placed by physics": top.SetWorldPoseSilently(new Vector3(0, 0, 3), Quaternion.Identity); break;
            // The middle object keeps its local (1, 0, 0) under a parent at (0, 5, 0), which puts
            // the leaf at (1, 6, 0).
            case "parent swapped": mid.SetParent(other, keepWorldPose: false); break;
            default:
                // The parent's pose is kept again while the leaf's is not; the second move must still reach the leaf.
                mid.LocalPosition = new Vector3(2, 0, 0);
                Near(new Vector3(2, 0, 0), mid.Position);
                // The leaf ends at 10 + 2 = 12 on x. Stopping the update at an object already
                // marked as changed is right only if what lies below it is marked too.
                top.LocalPosition = new Vector3(10, 0, 0);
                break;
        }
        var (position, angles, scale) = change switch
        {
            "grandparent moved" => (new Vector3(11, 1, 0), Vector3.Zero, Vector3.One),
            "grandparent turned" => (new Vector3(-1, 1, 0), new Vector3(0, 0, 90), Vector3.One),
            "grandparent scaled" => (new Vector3(2, 2, 0), Vector3.Zero, new Vector3(2, 2, 2)),
            "grandparent placed by physics" => (new Vector3(1, 1, 3), Vector3.Zero, Vector3.One),
            "parent swapped" => (new Vector3(1, 6, 0), Vector3.Zero, Vector3.One),
            _ => (new Vector3(12, 1, 0), Vector3.Zero, Vector3.One),
        };
        Near(position, leaf.Position);
        Near(angles, leaf.EulerAngles, 0.05f);
        Near(scale, leaf.LossyScale);
    }

    [Fact]
    public void Points_and_directions_convert_between_local_and_world()
    {
        var (_, t) = One();
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(0, 90, 0);
        t.LocalScale = new Vector3(2, 1, 1);
        var w = t.TransformPoint(new Vector3(1, 0, 0));
        // (1, 0, 0) is stretched to (2, 0, 0), y 90 turns it to (0, 0, -2), and the position
        // brings it to (1, 2, 1).
        Near(new Vector3(1, 2, 1), w);
        Near(new Vector3(1, 0, 0), t.InverseTransformPoint(w));
        // A direction is turned but not moved: the object's position is left out.
        Near(new Vector3(1, 0, 0), t.TransformDirection(Vector3.UnitZ));
    }

    /// <summary>Rectangles in canvas pixels (x right, y down) for anchored layouts on the 1280×720 reference.</summary>
    [Theory]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 540, 310, 200, 100)]
    [InlineData("top-left corner", 0, 1, 0, 1, 0, 1, 10, -20, 100, 50, 10, 20, 100, 50)]
    [InlineData("bottom-right", 1, 0, 1, 0, 1, 0, -10, 10, 100, 50, 1170, 660, 100, 50)]
    [InlineData("stretched with margins", 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, 10, 10, 1260, 700)]
    [InlineData("top bar", 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 80, 0, 0, 1280, 80)]
    public void Rect_transforms_lay_out_against_their_anchors(string layout, float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var host = Fixtures.HostWith(s =>
        {
            var canvas = s.CreateUiObject("Canvas");
            canvas.AddComponent<Canvas>();
            var rt = s.CreateUiObject(layout, canvas).RectTransform!;
            rt.AnchorMin = new Vector2(minX, minY);
            rt.AnchorMax = new Vector2(maxX, maxY);
            rt.Pivot = new Vector2(pivotX, pivotY);
            // Anchors and positions count y upwards, while the resulting rectangle counts it
            // downwards. For "bottom-right", (-10, 10) puts the lower right corner at x 1270 and y
            // 710, so the 100 by 50 box starts at (1170, 660).
            rt.AnchoredPosition = new Vector2(posX, posY);
            // The size is added to the span between the anchors, so -20 on a full stretch gives
            // 1280 - 20 = 1260 wide and 720 - 20 = 700 high.
            rt.SizeDelta = new Vector2(sizeX, sizeY);
        });
        var r = host.ActiveScene!.Find("Canvas/" + layout)!.RectTransform!.GetCanvasRect(Canvas.ReferenceSize);
        // Rounding to two decimals absorbs float error, since the tuples are compared exactly.
        Assert.Equal((x, y, w, h), (MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));
    }

    [Fact]
    public void Nested_rects_lay_out_inside_their_parent_and_scale_about_the_pivot()
    {
        var host = Fixtures.HostWith(s =>
        {
            var canvas = s.CreateUiObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = s.CreateUiObject("Panel", canvas).RectTransform!;
            panel.SizeDelta = new Vector2(400, 200);
            // The 400 by 200 panel is centred on (640, 360); halved about its centre pivot it
            // covers 200 by 100 from (540, 310).
            panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var button = s.CreateUiObject("Button", panel.SceneObject).RectTransform!;
            button.Anchor = new Vector2(0, 0);
            button.Pivot = new Vector2(0, 0);
            button.SizeDelta = new Vector2(100, 40);
        });
        var scene = host.ActiveScene!;
        var panel = scene.Find("Canvas/Panel")!.RectTransform!.GetCanvasRect(Canvas.ReferenceSize);
        Assert.Equal(new UiRect(540, 310, 200, 100, 0.5f), panel);
        var button = scene.Find("Canvas/Panel/Button")!.RectTransform!.GetCanvasRect(Canvas.ReferenceSize);
        // The panel's bottom-left corner, half size.
        Assert.Equal(new UiRect(540, 390, 50, 20, 0.5f), button);
    }
}
