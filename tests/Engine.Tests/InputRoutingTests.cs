/*
 * Checks which button or control receives a pointer press, a named hold, a polled key or a
 * scripted click. The tests build canvases with the MakeCanvas and Button helpers, whose buttons
 * append their press, release and click to a list, then call the host's Input directly and compare
 * that list. Because entries keep their order, the list shows both who was reached and in what
 * sequence. Input is routed at the call itself, so a frame is run only where a scene change has to
 * take effect.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public class InputRoutingTests
{
    /// <summary>
    /// A button left at its default position is hit here. Anchored offsets count from this point,
    /// so -300 and 300 on x land at 340 and 940.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Two canvases: "Low" (sort 0) with button A at the centre, "High" (sort 1) with button B at the centre
    /// and, in some cases, a blocking image or more buttons. The case names what changes.
    /// </summary>
    [Theory]
    [InlineData("both reachable", "B")]
    [InlineData("later sibling draws on top", "C")]
    [InlineData("higher canvas inactive", "A")]
    [InlineData("higher canvas disabled", "A")]
    [InlineData("higher pointer input off", "A")]
    [InlineData("top button not interactable", "")]
    [InlineData("top button inactive", "A")]
    [InlineData("top button disabled", "A")]
    [InlineData("bare image above", "")]
    [InlineData("image without raycast target above", "B")]
    [InlineData("text above", "B")]
    [InlineData("label inside the button", "B")]
    [InlineData("pointer off both canvases", "")]
    [InlineData("press outside every button", "")]
    public void A_press_goes_to_the_top_most_reachable_button(string change, string expected)
    {
        var pressed = new List<string>();
        var host = Fixtures.HostWith(s =>
        {
            var low = MakeCanvas(s, "Low", 0);
            Button(s, low, "A", pressed);
            var high = MakeCanvas(s, "High", 1);
            var b = Button(s, high, "B", pressed);
            switch (change)
            {
                case "later sibling draws on top": Button(s, high, "C", pressed); break;
                case "higher canvas inactive": high.SetActive(false); break;
                case "higher canvas disabled": high.GetComponent<Canvas>()!.Enabled = false; break;
                case "higher pointer input off": high.GetComponent<PointerInput>()!.Enabled = false; break;
                // A button that is not interactable still takes the press and does nothing with
                // it, so A below is not reached either.
                case "top button not interactable": b.Interactable = false; break;
                case "top button inactive": b.SceneObject.SetActive(false); break;
                // The image has to go too: left enabled, it would block the press on its own, as
                // the bare image case shows.
                case "top button disabled": b.Enabled = false; b.GetComponent<Image>()!.Enabled = false; break;
                case "bare image above": s.CreateUiObject("Blocker", high).AddComponent<Image>(); break;
                case "image without raycast target above": s.CreateUiObject("Glass", high).AddComponent<Image>().RaycastTarget = false; break;
                case "text above": s.CreateUiObject("Caption", high).AddComponent<Text>().Value = "hi"; break;
                // The label is an image above the button, but as the button's child it passes the
                // press up to it, where an unrelated image would swallow it.
                case "label inside the button": s.CreateUiObject("Label", b.SceneObject).AddComponent<Image>(); break;
                case "pointer off both canvases":
                    high.GetComponent<PointerInput>()!.Enabled = false;
                    low.GetComponent<PointerInput>()!.Enabled = false;
                    break;
            }
        });
        // Buttons are 200 by 100 around the centre, so they cover x 540 to 740 and y 310 to 410;
        // (20, 20) is well outside.
        var at = change == "press outside every button" ? new Vector2(20, 20) : Centre;
        host.Input.PointerDown(0, at);
        host.Input.PointerUp(0, at);
        // Only clicks are compared. The prefix "click " is six characters long, so the slice from
        // 6 leaves the button's name.
        Assert.Equal(expected, string.Join(",", pressed.Where(p => p.StartsWith("click ", StringComparison.Ordinal)).Select(p => p[6..])));
    }

    [Fact]
    public void Several_pointers_hold_several_controls_and_each_release_lets_go_of_its_own()
    {
        var events = new List<string>();
        var host = Fixtures.HostWith(s =>
        {
            var canvas = MakeCanvas(s, "Controls", 0);
            var gas = Button(s, canvas, "Gas", events);
            gas.RectTransform().AnchoredPosition = new Vector2(-300, 0);
            var brake = Button(s, canvas, "Brake", events);
            brake.RectTransform().AnchoredPosition = new Vector2(300, 0);
        });
        // The centre's x of 640 shifted by -300 and 300. With a width of 200 the buttons span 240
        // to 440 and 840 to 1040, so neither point can hit the other button.
        var gas = new Vector2(340, 360);
        var brake = new Vector2(940, 360);
        host.Input.PointerDown(1, gas);
        host.Input.PointerDown(2, brake);
        var scene = host.ActiveScene!;
        Assert.True(scene.Find("Controls/Gas")!.GetComponent<Button>()!.IsPressed);
        Assert.True(scene.Find("Controls/Brake")!.GetComponent<Button>()!.IsPressed);
        // The first finger slides off its button before lifting: a release but no click.
        host.Input.PointerUp(1, new Vector2(640, 700));
        host.Input.PointerUp(2, brake);
        Assert.Equal(["press Gas", "press Brake", "release Gas", "release Brake", "click Brake"], events);
    }

    [Fact]
    public void Control_holds_reach_the_hold_control_of_that_name_and_follow_a_scene_reload()
    {
        var events = new List<string>();
        // Both scenes use this builder, so a control of the same name is there to receive the hold
        // after the load.
        void Build(Scene s)
        {
            var canvas = MakeCanvas(s, "Controls", 0);
            var b = Button(s, canvas, "AccelerateButton", events);
            b.SceneObject.AddComponent<HoldControl>().Control = "accelerate";
        }
        var host = Fixtures.HostWith(Build, (1, Build));
        host.Input.PressControl("accelerate");
        // A repeated press does not stack: the single ReleaseControl below ends the hold.
        host.Input.PressControl("accelerate");
        Assert.True(host.Input.IsHeld("accelerate"));
        host.Scenes.Load(1);
        // The frame lets the load take effect, so the release is made with the second scene in
        // place.
        host.RunFrame(Fixtures.Frame);
        host.Input.ReleaseControl("accelerate");
        Assert.False(host.Input.IsHeld("accelerate"));
        Assert.Equal(["press AccelerateButton", "press AccelerateButton", "release AccelerateButton"], events);
    }

    [Fact]
    public void A_hold_control_registered_after_the_host_is_held_by_its_own_keys_and_can_be_rebound()
    {
        var events = new List<string>();
        var host = Fixtures.HostWith(s =>
        {
            var b = Button(s, MakeCanvas(s, "Controls", 0), "HornButton", events);
            b.SceneObject.AddComponent<HoldControl>().Control = "horn";
        });
        var horn = InputActions.RegisterHold("horn", "Horn", Binding.Of(KeyCode.H));
        // A name registers once. The second call returns the first action and drops its own title
        // and key, which is why the title stays "Horn" and the bindings hold only H.
        Assert.Equal(horn, InputActions.RegisterHold("horn", "Horn again", Binding.Of(KeyCode.J)));
        // The name "pause" already belongs to an action that is not a hold, so it is refused
        // outright instead of returning that action.
        Assert.Throws<ArgumentException>(() => InputActions.RegisterHold("pause", "Pause"));
        // Pause keeps the last place in the rebindable list even after a new hold is registered.
        Assert.Equal(("Horn", true, InputAction.Pause), (horn.Title(), horn.IsHold, InputActions.Rebindable[^1]));
        Assert.Contains(horn, InputActions.Rebindable);
        Assert.Equal([Binding.Of(KeyCode.H)], host.Input.Bindings.Of(horn));
        Assert.Equal(horn, ControlScript.Parse("0 press horn\n").Events.Select(e => InputActions.Parse(e.Name)).Single());

        var keys = new Keys();
        // Two polls make one hold: H down at the first presses the button, H gone at the second
        // releases it. The rebind comes after the release and adds no event.
        keys.Down.Add(Binding.Of(KeyCode.H));
        host.Input.Poll(keys);
        Assert.True(host.Input.IsHeld("horn"));
        keys.Down.Clear();
        host.Input.Poll(keys);
        Assert.True(host.Input.Bindings.TryRebind(horn, Binding.Of(KeyCode.K), out _));
        Assert.Equal(["press HornButton", "release HornButton"], events);
    }

    /// <summary>
    /// A fake set of devices whose Down set the test edits between polls. WasPressed is false for
    /// every binding, so a hold can be found only through IsDown.
    /// </summary>
    private sealed class Keys : IInputDevices
    {
        public readonly HashSet<Binding> Down = new();
        public bool ShiftHeld => false;
        public bool IsDown(Binding b) => Down.Contains(b);
        public bool WasPressed(Binding b) => false;
    }

    [Theory]
    [InlineData("reachable", true, "")]
    [InlineData("pointer input off", false, "click Go ignored: its canvas takes no pointer input now")]
    [InlineData("inactive", false, "click Go ignored: no active button of that name")]
    [InlineData("missing", false, "click Nope ignored: no active button of that name")]
    public void Script_clicks_act_like_a_tap_and_log_when_ignored(string state, bool clicked, string logLine)
    {
        var events = new List<string>();
        var host = Fixtures.HostWith(s =>
        {
            var canvas = MakeCanvas(s, "Ui", 0);
            var b = Button(s, canvas, "Go", events);
            if (state == "pointer input off") canvas.GetComponent<PointerInput>()!.Enabled = false;
            if (state == "inactive") b.SceneObject.SetActive(false);
        });
        // The return value and the recorded click must agree, and an ignored click must leave a
        // log line giving its reason. A button that is missing and one that is inactive give the
        // same reason.
        Assert.Equal(clicked, host.Input.ClickByName(state == "missing" ? "Nope" : "Go"));
        Assert.Equal(clicked, events.Contains("click Go"));
        if (logLine.Length > 0) Assert.True(host.Debug.Contains(logLine), string.Join("\n", host.Debug.Texts));
    }

    [Theory]
    [InlineData(false, "press A,release A,click A", true)]
    // A dialog over the button takes the press a mouse would give it there, and the covered button is not pressed.
    [InlineData(true, "press B,release B,click B", false)]
    public void A_script_click_lands_like_a_mouse_at_the_buttons_centre(bool covered, string expected, bool clicked)
    {
        var events = new List<string>();
        var host = Fixtures.HostWith(s =>
        {
            var low = MakeCanvas(s, "Low", 0);
            Button(s, low, "A", events);
            if (covered) Button(s, MakeCanvas(s, "Dialog", 1), "B", events);
        });
        // The result speaks for the named button, not for whether anything was clicked: with B on
        // top it is false, although B gets a full press, release and click.
        Assert.Equal(clicked, host.Input.ClickByName("A"));
        Assert.Equal(expected, string.Join(",", events));
        Assert.Equal(!clicked, host.Debug.Contains("click A ignored: B covers it"));
    }

    /// <summary>
    /// Builds a canvas that can take presses. PointerInput is needed for that, and the higher sort
    /// order wins where canvases overlap.
    /// </summary>
    private static SceneObject MakeCanvas(Scene s, string name, int sort)
    {
        var c = s.CreateUiObject(name);
        c.AddComponent<Canvas>().SortOrder = sort;
        c.AddComponent<PointerInput>();
        return c;
    }

    /// <summary>
    /// Builds a 200 by 100 button that logs under its name. The Image gives it an area to hit, and
    /// a button added later to the same canvas lies above earlier ones. The tests match the "verb
    /// name" texts exactly, so a change of wording here breaks their expectations.
    /// </summary>
    private static Button Button(Scene s, SceneObject canvas, string name, List<string> events)
    {
        var o = s.CreateUiObject(name, canvas);
        o.RectTransform!.SizeDelta = new Vector2(200, 100);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnPress += () => events.Add("press " + name);
        b.OnRelease += () => events.Add("release " + name);
        b.OnClick += () => events.Add("click " + name);
        return b;
    }
}

internal static class ButtonExtensions
{
    /// <summary>
    /// Relies on the button's object having been made with CreateUiObject, as the Button helper
    /// does; the null check is suppressed here.
    /// </summary>
    public static RectTransform RectTransform(this Button b) => b.SceneObject.RectTransform!;
}
