/*
 * Follows the player's input from buttons and controls to the controller's flags and on to the
 * rider's animator, and checks the visible wheels, the sound switch and the scene-loading methods.
 * The first tests use a floating BikeRig, whose sensors read grounded until a test clears them.
 * The sound and scene tests register bare scenes on their own host, because no bike is needed. In
 * all of them a frame runs between a change and the check wherever a component has to react first.
 */
using System.Numerics;
using TorqueTrails.Content.Bike;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Bike;

/// <summary>Hold controls, the rider's lean bools, the visible wheels, the sound setting and the scene-load buttons.</summary>
public class ControlsAndPartsTests
{
    [Theory]
    [InlineData("accelerate")]
    [InlineData("brake")]
    [InlineData("lean-back")]
    [InlineData("lean-forward")]
    [InlineData("jump")]
    public void Each_control_reaches_only_its_own_flag(string control)
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        // Must stay in the order of InputRouter.ControlNames, because the control's index there
        // picks the flag expected to be set. Lean-back is therefore left, and lean-forward is
        // right.
        bool[] Flags() => [c.accelerate, c.brake, c.left, c.right, c.jump];
        var index = InputRouter.ControlNames.ToList().IndexOf(control);
        rig.Press(control);
        var held = Flags();
        for (var i = 0; i < held.Length; i++) Assert.Equal(i == index, held[i]);
        // The flag must last as long as the control is held; frames don't use it up.
        rig.Frames(2);
        Assert.Equal(held, Flags());
        rig.Release(control);
        Assert.All(Flags(), Assert.False);
    }

    [Fact]
    public void Accelerate_and_lean_back_held_together_reach_the_controller_in_the_same_frame()
    {
        var rig = BikeRig.Floating();
        var c = rig.Controller;
        var canvas = rig.Scene.Find("ControlsCanvas")!;
        var router = rig.Host.Input;
        // Takes the button's centre from its layout on the current canvas size, so the test keeps
        // working when a button is moved.
        Vector2 CentreOf(string name) => canvas.Transform.Find(name)!.SceneObject.RectTransform!.GetCanvasRect(router.CanvasSize).Center;
        // Two pointer ids stand for two fingers. Lifting the first must release its own button
        // only.
        router.PointerDown(1, CentreOf("AccelerateButton"));
        router.PointerDown(2, CentreOf("LeanBackButton"));
        Assert.True(c.accelerate);
        Assert.True(c.left);
        router.PointerUp(1, CentreOf("AccelerateButton"));
        Assert.False(c.accelerate);
        Assert.True(c.left);
    }

    /// <summary>
    /// Left drives varTwo, right drives varOne, and varThree is true only when both are off. The
    /// parameters list varTwo before varOne.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, true)]
    [InlineData(true, false, true, false, false)]
    [InlineData(false, true, false, true, false)]
    [InlineData(true, true, true, true, false)]
    public void Rider_lean_bools_follow_the_lean_flags(bool left, bool right, bool varTwo, bool varOne, bool varThree)
    {
        var rig = BikeRig.Floating();
        var rider = rig.Bike.Transform.GetChild(1).GetChild(0).GetChild(3).SceneObject;
        var animator = rider.GetComponent<Animator>()!;
        rig.Controller.groundLeftR(left);
        rig.Controller.groundRightR(right);
        // Gives the animator time to finish its change of state; the bools alone would not need so
        // long.
        rig.Frames(20);
        Assert.Equal(varOne, animator.GetBool("varOne"));
        Assert.Equal(varTwo, animator.GetBool("varTwo"));
        Assert.Equal(varThree, animator.GetBool("varThree"));
        // With both leans held both bools are true, but the animator ends up leaning back, so left
        // is matched first.
        var state = (left, right) switch
        {
            (true, _) => Rider.StateBack,
            (false, true) => Rider.StateForward,
            _ => Rider.StateNeutral,
        };
        Assert.Equal(state, animator.CurrentState);
    }

    [Fact]
    public void Visible_wheels_spin_by_the_rear_wheel_speed_on_the_ground_and_stop_in_the_air()
    {
        var rig = BikeRig.Floating();
        var root = rig.Bike.Transform;
        var rear = root.GetChild(BikeTemplate.RearWheelVisualIndex);
        var front = root.GetChild(BikeTemplate.FrontWheelVisualIndex);
        foreach (var rb in rig.Bike.GetComponentsInChildren<Rigidbody>()) rb.Velocity = new Vector3(4, 0, 0);
        var r0 = rear.LocalRotation;
        var f0 = front.LocalRotation;
        rig.Frames(1);
        // Both wheels turn by the rear wheel's speed, in degrees per frame: at 4 m/s that is −10.8
        // for the rear and −6 for the front. Negative is the rolling direction for travel along
        // +x.
        var s = rig.Controller.rearWheel!.Velocity.Length();
        float Turned(Quaternion before, Transform t)
        {
            // The turn since the earlier pose. For a rotation about z alone, twice atan2(z, w)
            // gives its signed angle.
            var d = Quaternion.Inverse(before) * t.LocalRotation;
            return 2f * MathF.Atan2(d.Z, d.W) * MathUtil.Rad2Deg;
        }
        Assert.Equal(-2.7f * s, Turned(r0, rear), 1);
        Assert.Equal(-1.5f * s, Turned(f0, front), 1);
        Assert.Equal(rig.Controller.rearWheel.Transform.Position, rear.Position);

        rig.RearSensor.Groundedvar = false;
        rig.FrontSensor.Groundedvar = false;
        // Lets the controller take in the cleared sensors first; the turn is measured only over
        // the frame after this one.
        rig.Frames(1);
        var r1 = rear.LocalRotation;
        rig.Frames(1);
        Assert.Equal(0f, Turned(r1, rear), 3);
    }

    /// <summary>
    /// The stored value is reversed from what one might expect: 0 or no value means sound on, 1
    /// means off. A time scale of 0 silences the source even when the setting allows sound.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, true)]
    [InlineData(0, 1f, true)]
    [InlineData(1, 1f, false)]
    [InlineData(0, 0f, false)]
    public void Sound_follows_the_setting_and_pauses(int? sk, float timeScale, bool enabled)
    {
        var host = new GameHost();
        AudioSource? src = null;
        // For null nothing is stored, which tests a player who has never touched the setting.
        if (sk is { } v) host.Prefs.SetInt(Keys.Sound, v);
        host.Scenes.Register(0, "Audio", scene =>
        {
            var o = scene.CreateObject("Speaker");
            src = o.AddComponent<AudioSource>();
            // Starts in the opposite state, so the check passes only if the script really switches
            // the source.
            src.Enabled = !enabled;
            o.AddComponent<AudioScript>();
        });
        host.Start(0);
        host.Time.Scale = timeScale;
        host.RunFrame(GameHost.HeadlessFrame);
        Assert.Equal(enabled, src!.Enabled);
        host.Time.Scale = 1f;
    }

    /// <summary>
    /// Pairs each method name with its build index. The names are looked up by reflection, so
    /// renaming a method on the controller breaks this table at run time and not at compile time.
    /// </summary>
    public static TheoryData<string, int> SceneButtons => new()
    {
        { "lvlO", 0 }, { "lvlT", 1 }, { "lvlTh", 2 }, { "lvlFr", 3 }, { "lvlFv", 4 }, { "lvlSx", 5 }, { "lvlSev", 6 },
        { "lvlEigh", 7 }, { "lvlNine", 8 }, { "lvlTen", 9 }, { "lvlEleven", 10 }, { "lvlTwelve", 11 }, { "lvlThirteen", 12 },
        { "lvlFourteen", 13 }, { "lvlFifteen", 14 }, { "lvlSixteen", 15 }, { "lvlSevteen", 16 }, { "lvlEighteen", 17 },
        { "lvlNinteen", 18 }, { "lvlTwenteen", 19 }, { "MainScreen", 20 },
    };

    [Theory]
    [MemberData(nameof(SceneButtons))]
    public void Scene_buttons_load_their_fixed_build_index(string operation, int buildIndex)
    {
        var host = new GameHost();
        // Fills indexes 0 to 21, so that every target exists. Index 7 is then registered again
        // with a controller, which gives the test a scene to call the methods from.
        for (var i = 0; i <= 21; i++) host.Scenes.Register(i, "S" + i, _ => { });
        host.Scenes.Register(7, "Ride", scene => scene.CreateObject("InputManager").AddComponent<AccordController>());
        host.Start(7);
        host.RunFrame(GameHost.HeadlessFrame);
        var c = host.Scenes.Active!.FindObjectOfType<AccordController>()!;
        typeof(AccordController).GetMethod(operation)!.Invoke(c, null);
        host.RunFrame(GameHost.HeadlessFrame);
        Assert.Equal(buildIndex, host.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// The index is 5 before and after, so it can't prove a reload. The count of scene builds can:
    /// one for the start and one for the restart.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_current_scene()
    {
        var host = new GameHost();
        var builds = 0;
        host.Scenes.Register(0, "Boot", _ => { });
        host.Scenes.Register(5, "Ride", scene =>
        {
            builds++;
            scene.CreateObject("InputManager").AddComponent<AccordController>();
        });
        host.Start(5);
        host.RunFrame(GameHost.HeadlessFrame);
        host.Scenes.Active!.FindObjectOfType<AccordController>()!.Restart();
        host.RunFrame(GameHost.HeadlessFrame);
        Assert.Equal(5, host.Scenes.ActiveBuildIndex);
        Assert.Equal(2, builds);
    }
}
