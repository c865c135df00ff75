using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Menu;

/// <summary>Keys and pad buttons as the window reads them: held ones, and taps that went down and up within one frame.</summary>
internal sealed class FakeDevices : IInputDevices
{
    public readonly HashSet<Binding> Down = new();
    public readonly HashSet<Binding> Tapped = new();
    public bool ShiftHeld { get; set; }
    public bool IsDown(Binding b) => Down.Contains(b);
    public bool WasPressed(Binding b) => Tapped.Contains(b);
}

/// <summary>A headless game worked only with keys and a pad, from boot through the menu into a level and back.</summary>
internal sealed class KeyPlayer
{
    public readonly MenuHarness M = new();
    private readonly FakeDevices _devices = new();

    public KeyPlayer()
    {
        M.Host.FrameStarting += () =>
        {
            M.Host.Input.Poll(_devices);
            _devices.Tapped.Clear();
        };
        M.Host.Start(GameInfo.BootScene);
    }

    public GameHost Host => M.Host;
    public FakeDevices Devices => _devices;

    /// <summary>
    /// Plays a sequence such as "Enter Enter Right Enter": each word a key (or "pad:A") tapped within one frame, then
    /// 1.3 s of frames, long enough for any panel to slide in and take input.
    /// </summary>
    public KeyPlayer Play(string sequence)
    {
        foreach (var word in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(Binding.TryParse(word.Contains(':') ? word : "key:" + word, out var b), word);
            _devices.Tapped.Add(b);
            M.Wait(1.3f);
        }
        return this;
    }

    public string? Focused => Host.Input.Focus.Current?.Name;
}

public class KeyboardTests
{
    private const string Home = "Enter Enter";
    private const string Level1 = Home + " Enter Enter Enter";

    [Theory]
    // Boot: the splash card goes on a key, the first start's consent prompt waits on NO.
    [InlineData("", 1, "Splash")]
    [InlineData("Enter", 1, "ConsentDenyButton")]
    [InlineData(Home, 1, "PlayButton")]
    [InlineData(Home + " Enter", 1, "ForestWorldButton")]
    [InlineData(Home + " Enter Enter", 1, "Level01")]
    [InlineData(Level1, 2, "GoButton")]
    // Go, then Escape pauses and the focus sits on Resume; down twice to Menu and home again.
    [InlineData(Level1 + " Enter", 2, null)]
    [InlineData(Level1 + " Enter Escape", 2, "ResumeButton")]
    [InlineData(Level1 + " Enter Escape Escape", 2, null)]
    [InlineData(Level1 + " Enter Escape Down Down Enter", 1, "PlayButton")]
    [InlineData(Level1 + " Escape", 1, "PlayButton")]
    // Back out of the level list, the worlds and the home screen's exit question.
    [InlineData(Home + " Enter Enter Escape", 1, "ForestWorldButton")]
    // Back was focused on the way, but a new screen starts on its own main action.
    [InlineData(Home + " Enter Up Down Enter", 1, "Level01")]
    [InlineData(Home + " Enter Escape", 1, "PlayButton")]
    [InlineData(Home + " Escape", 1, "ExitNoButton")]
    [InlineData(Home + " Escape Enter", 1, "PlayButton")]
    // Arrows move between the worlds; a locked world's dialog focuses OK and Escape shuts it.
    [InlineData(Home + " Enter Right", 1, "CoalWorldButton")]
    [InlineData(Home + " Enter Right Right Left", 1, "CoalWorldButton")]
    [InlineData(Home + " Enter Right Enter", 1, "LowCurrencyOkButton")]
    [InlineData(Home + " Enter Right Enter Escape", 1, "CoalWorldButton")]
    [InlineData(Home + " Tab", 1, "InfoButton")]
    [InlineData(Home + " Tab Right", 1, "MoreGamesButton")]
    [InlineData(Home + " Tab Enter Enter", 1, "InfoButton")]
    // The pad: A presses, B goes back, Start pauses.
    [InlineData("pad:A pad:A pad:A pad:A pad:A", 2, "GoButton")]
    [InlineData("pad:A pad:A pad:A pad:A pad:A pad:A pad:Start", 2, "ResumeButton")]
    [InlineData("pad:A pad:A pad:A pad:B", 1, "PlayButton")]
    public void Keys_and_pad_reach_the_screen(string sequence, int scene, string? focused)
    {
        var p = new KeyPlayer();
        p.M.Wait(1f);
        p.Play(sequence);
        Assert.Equal(scene, p.Host.Scenes.ActiveBuildIndex);
        Assert.Equal(focused, p.Focused);
    }

    [Fact]
    public void A_key_held_into_a_panel_does_not_move_its_focus_until_let_go()
    {
        var p = new KeyPlayer();
        p.M.Wait(1f);
        p.Play(Home + " Enter Enter");
        // Gas pressed while the level loads and held: the goals panel keeps GO! in focus however long it is held.
        p.Devices.Tapped.Add(Binding.Of(KeyCode.Enter));
        p.Host.RunHeadless(1);
        Assert.Equal(2, p.Host.Scenes.ActiveBuildIndex);
        p.Devices.Down.Add(Binding.Of(KeyCode.Up));
        p.M.Wait(1.5f);
        Assert.Equal("GoButton", p.Focused);
        p.Devices.Down.Clear();
        p.Play("Up");
        Assert.Equal("GoalsCloseButton", p.Focused);
    }

    [Fact]
    public void Riding_on_keys_holds_the_controls_and_a_tap_shorter_than_a_frame_still_counts()
    {
        var p = new KeyPlayer();
        p.M.Wait(1f);
        p.Play(Level1 + " Enter");
        Assert.Equal(1f, p.Host.Time.Scale);
        var controller = p.M.Scene.FindObjectOfType<AccordController>()!;
        var devices = p.Devices;

        devices.Down.Add(Binding.Of(KeyCode.W));
        devices.Down.Add(Binding.Of(KeyCode.Left));
        p.Host.RunHeadless(1);
        Assert.True(controller.accelerate);
        Assert.True(controller.left);
        devices.Down.Clear();
        p.Host.RunHeadless(1);
        Assert.False(controller.accelerate);

        devices.Tapped.Add(Binding.Of(KeyCode.Space));
        p.Host.RunHeadless(1);
        Assert.True(controller.jump);
        p.Host.RunHeadless(1);
        Assert.False(controller.jump);
    }

    [Fact]
    public void The_options_screen_rebinds_a_control_to_the_next_key_and_refuses_one_already_in_use()
    {
        var p = new KeyPlayer();
        p.M.Wait(1f);
        p.Play(Home);
        // The player has moved the focus to the gear (as the mouse's hover does too) and presses it.
        p.Host.Input.Focus.Set(p.M.Get<Button>("HomeCanvas/SideButtons/OptionsButton"));
        p.Play("Enter");
        Assert.Equal("OptionsBackButton", p.Focused);
        var screen = p.M.Scene.FindObjectOfType<OptionsScreen>()!;
        var jumpKey = p.M.Get<Text>("OptionsCanvas/OptionsPanel/RebindJumpKey/Value");
        Assert.Equal("Space", jumpKey.Value);

        // W is Gas's: refused, and the wait ends without acting on W.
        Assert.True(p.Host.Input.ClickByName("RebindJumpKey"));
        Assert.Equal(RideControls.Jump, screen.Waiting);
        p.Play("W");
        Assert.Null(screen.Waiting);
        Assert.Equal("Space", jumpKey.Value);
        Assert.Contains("already does Gas", p.M.Get<Text>("OptionsCanvas/OptionsPanel/Message").Value);

        // Escape keeps the old key and does not close the screen.
        Assert.True(p.Host.Input.ClickByName("RebindJumpKey"));
        p.Play("Escape");
        Assert.True(screen.IsShown);
        Assert.Equal("Space", jumpKey.Value);

        Assert.True(p.Host.Input.ClickByName("RebindJumpKey"));
        p.Play("J");
        Assert.Equal("J", jumpKey.Value);
        Assert.Equal(Binding.Of(KeyCode.J), p.Host.Input.Bindings.Of(RideControls.Jump)[0]);
        // The goals panel and info screen read the same table.
        Assert.Contains("Jump: J · pad A", ControlsHint.Describe(p.Host.Input.Bindings, withPause: true));

        p.Play("Escape");
        Assert.False(screen.IsShown);
        Assert.Equal("OptionsButton", p.Focused);
    }

    [Theory]
    // Opened and closed with keys, or pressed like a finger or a mouse that never hovered (a touch has no hover).
    [InlineData(true, "Enter")]
    [InlineData(true, "Escape")]
    // Moving about the screen first does not lose the way back.
    [InlineData(true, "Up Up Left Escape")]
    [InlineData(false, "")]
    public void Closing_the_options_screen_hands_the_focus_back_to_the_gear(bool keys, string close)
    {
        var p = new KeyPlayer();
        p.M.Wait(1f);
        p.Play(Home);
        Assert.Equal("PlayButton", p.Focused);
        if (keys)
        {
            p.Host.Input.Focus.Set(p.M.Get<Button>("HomeCanvas/SideButtons/OptionsButton"));
            p.Play("Enter " + close);
        }
        else
        {
            Assert.True(p.Host.Input.ClickByName("OptionsButton"));
            p.M.Wait(1.3f);
            Assert.Equal("OptionsBackButton", p.Focused);
            Assert.True(p.Host.Input.ClickByName("OptionsBackButton"));
            p.M.Wait(1.3f);
        }
        Assert.False(p.M.Scene.FindObjectOfType<OptionsScreen>()!.IsShown);
        Assert.Equal("OptionsButton", p.Focused);
    }

    [Fact]
    public void The_fullscreen_switch_asks_the_display_and_keeps_the_wish_in_the_options()
    {
        var p = new KeyPlayer();
        var display = new RecordingDisplay();
        p.Host.Services.Display = display;
        p.M.Wait(1f);
        p.Play(Home);
        p.Host.Input.Focus.Set(p.M.Get<Button>("HomeCanvas/SideButtons/OptionsButton"));
        p.Play("Enter");
        var value = p.M.Get<Text>("OptionsCanvas/OptionsPanel/OptionsFullscreen/Value");
        Assert.Equal("OFF", value.Value);

        Assert.True(p.Host.Input.ClickByName("OptionsFullscreen"));
        Assert.Equal([true], display.Asked);
        Assert.Equal((true, "ON"), (p.Host.Options.Fullscreen, value.Value));
        Assert.True(p.Host.Input.ClickByName("OptionsFullscreen"));
        Assert.Equal([true, false], display.Asked);
        Assert.Equal((false, "OFF"), (p.Host.Options.Fullscreen, value.Value));
    }

    private sealed class RecordingDisplay : IDisplayService
    {
        public readonly List<bool> Asked = new();
        public bool Fullscreen => Asked.Count > 0 && Asked[^1];
        public void SetFullscreen(bool fullscreen) => Asked.Add(fullscreen);
    }

    [Fact]
    public void On_the_desktop_the_ride_buttons_show_only_after_a_press_on_the_lower_screen_and_keys_still_ride()
    {
        var p = new KeyPlayer();
        p.Host.Input.HideTouchControlsUntilTouched = true;
        p.M.Wait(1f);
        p.Play(Level1 + " Enter");
        var gas = p.M.Get<Image>("Canvas/Controls/AccelerateButton");
        var key = p.M.Find("Canvas/Controls/AccelerateButton/Key");
        Assert.False(gas.Enabled);
        Assert.False(key.ActiveSelf);
        Assert.Equal("↑", key.GetComponent<Text>()!.Value);
        p.Devices.Down.Add(Binding.Of(KeyCode.W));
        p.Host.RunHeadless(1);
        Assert.True(p.M.Scene.FindObjectOfType<AccordController>()!.accelerate);
        p.Devices.Down.Clear();

        // A press up top (the pause button's row) leaves them hidden; one on the lower half shows them.
        p.Host.Input.PointerDown(7, new System.Numerics.Vector2(640, 200));
        p.Host.Input.PointerUp(7, new System.Numerics.Vector2(640, 200));
        p.Host.RunHeadless(1);
        Assert.False(gas.Enabled);
        p.Host.Input.PointerDown(7, new System.Numerics.Vector2(640, 600));
        p.Host.Input.PointerUp(7, new System.Numerics.Vector2(640, 600));
        p.Host.RunHeadless(1);
        Assert.True(gas.Enabled);
        Assert.True(key.ActiveSelf);
        // Riding on keys again puts them away.
        p.Play("Up");
        Assert.False(gas.Enabled);
    }

    [Fact]
    public void Escape_and_the_close_box_ask_before_quitting_and_the_prompt_is_not_passed_by()
    {
        var p = new KeyPlayer();
        p.M.Wait(1f);
        // The consent prompt wants an answer: Escape does nothing there.
        p.Play("Enter Escape");
        Assert.Equal("ConsentDenyButton", p.Focused);
        p.Play("Enter");
        p.Host.Input.RequestClose();
        p.M.Wait(0.5f);
        Assert.Equal("ExitNoButton", p.Focused);
        Assert.False(p.Host.Services.Application.QuitRequested);
        p.Host.Input.RequestClose();
        Assert.True(p.Host.Services.Application.QuitRequested);
    }
}
