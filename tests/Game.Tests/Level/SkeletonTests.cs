/*
 * Loads levels and checks the tags, child positions and components that the run's code looks up at
 * run time, so that a rearranged scene fails here. The first test compares each scene with its
 * Catalogue entry and walks the canvas by child index; the second presses each on-screen control
 * by name and watches the matching AccordController field.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>What every level scene must hold for the run's components to find each other.</summary>
public class SkeletonTests
{
    public static IEnumerable<object[]> AllLevels() => Enumerable.Range(1, 20).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_carries_the_tagged_objects_marker_and_canvas_layout(int level)
    {
        var run = LevelRun.Start(level);
        var scene = run.Scene;
        foreach (var tag in new[] { "InputManager", "TMZ", "TriggerProperties", "currentLevel", "Canvas", "PauseMenu", "CPAN", "LVC", "UMG", "Motorcycle", "MainCamera" })
            Assert.True(scene.FindWithTag(tag) != null, $"no object tagged {tag}");

        var entry = Catalogue.Level(level);
        var marker = LevelMarker.Find(scene)!.Value;
        Assert.Equal(level, marker.LevelNumber);
        Assert.Equal(entry.LevelKey, marker.LevelKey);
        // A level without a next one has a null key in the catalogue, which the marker holds as 0.
        Assert.Equal(entry.NextLevelKey ?? 0, marker.NextLevelKey);
        Assert.Equal((int)entry.Mode, marker.Mode);

        var canvas = scene.FindWithTag("Canvas")!.Transform;
        Assert.True(canvas.ChildCount >= 9);
        // Found by position, not by name: inserting or moving a canvas child before it shifts
        // index 8 and fails this check.
        Assert.Equal("Loading", canvas.GetChild(8).SceneObject.Name);
        Assert.False(canvas.GetChild(8).SceneObject.ActiveSelf);
        // Each index is one step down the canvas. The marker reached must sit at -278, where a
        // restart from the start also puts it.
        var riderMarker = canvas.GetChild(2).GetChild(1).GetChild(0).GetChild(1).SceneObject;
        Assert.Equal("UIMG", riderMarker.Tag);
        Assert.Equal(new System.Numerics.Vector2(-278f, 19.3f), riderMarker.RectTransform!.AnchoredPosition);

        // The finish lights slot i's child 0 under child 0 of child 0 of the panel.
        var slots = scene.FindWithTag("LVC")!.Transform.GetChild(0).GetChild(0);
        Assert.True(slots.ChildCount >= 4);
        for (var i = 0; i < 4; i++) Assert.NotNull(slots.GetChild(i).GetChild(0).SceneObject.GetComponent<Animator>());

        // The continue button's panel is two levels up, its toast child 3.
        var cont = scene.FindWithTag("CPAN")!.Transform.FindDeep("ContinueButton")!;
        Assert.Equal("CPAN", cont.Parent!.Parent!.SceneObject.Tag);
        Assert.NotNull(cont.GetChild(3).SceneObject.GetComponent<Animator>());

        // The manager's level number is read only after a frame has run.
        run.Frames(1);
        Assert.Equal(level, (int)run.Manager.currentlevel);
        // The sum comes to 3 only with exactly two checkpoints, which split the level into three
        // stretches.
        Assert.Equal(3, run.Scene.FindObjectsOfType<levleTwoCheckpointIntegration>().Count + 1);
        if (Catalogue.Level(level).Mode == EModeType.Coal)
        {
            Assert.NotNull(scene.FindObjectOfType<FinishTrigMine>());
            Assert.NotNull(scene.FindObjectOfType<FinshTrig>());
        }
        else
        {
            Assert.NotNull(scene.FindObjectOfType<FinishScript>());
        }
    }

    [Theory]
    [InlineData("AccelerateButton", "accelerate")]
    [InlineData("BrakeButton", "brake")]
    [InlineData("LeanBackButton", "lean-back")]
    [InlineData("LeanForwardButton", "lean-forward")]
    [InlineData("JumpButton", "jump")]
    public void Hold_controls_reach_the_controller_while_held(string button, string control)
    {
        var run = LevelRun.Start(1, go: true);
        var controller = run.Scene.FindObjectOfType<AccordController>()!;
        // A delegate rather than a value, so each call reads the controller's field afresh after a
        // frame. The last arm catches jump, and would also catch any control added to the data
        // without an arm of its own.
        Func<bool> flag = control switch
        {
            "accelerate" => () => controller.accelerate,
            "brake" => () => controller.brake,
            "lean-back" => () => controller.left,
            "lean-forward" => () => controller.right,
            _ => () => controller.jump,
        };
        Assert.Equal(control, run.Scene.Find(button)!.GetComponent<HoldControl>()!.Control);
        run.Host.Input.PressControl(control);
        // Input reaches the controller when the run is stepped, so both the press and the release
        // need a frame before the flag is read.
        run.Frames(1);
        Assert.True(flag());
        run.Host.Input.ReleaseControl(control);
        run.Frames(1);
        Assert.False(flag());
    }
}
