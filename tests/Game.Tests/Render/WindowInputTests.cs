/*
 * Covers the path from window to game: fitting the canvas to the window, wrapping and shrinking
 * text, and turning pointers and keys into clicks and held controls. The layout and text cases are
 * pure calculations on tables of values. The recording test runs a small probe scene twice, once
 * as a window with a recorder attached and once headless from the recorded script, and compares
 * the traces the probe writes. The last test uses a real game scene to check a finger that is down
 * before its button appears.
 */
using System.Numerics;
using TorqueTrails.App;
using TorqueTrails.Engine;
using TorqueTrails.Render;

namespace TorqueTrails.Game.Tests.Render;

public class WindowInputTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas is the window
    /// divided by it. For 2560 x 1080 that is min(2, 1.5) = 1.5, giving 1706.667 x 720; for 1280 x
    /// 1024 it is min(1, 1.42) = 1, so the extra height stays as canvas.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720)] // wide: more canvas across, corners stay corners
    [InlineData(1280, 1024, 1f, 1280, 1024)]       // tall: more canvas down
    [InlineData(640, 360, 0.5f, 1280, 720)]
    public void The_reference_canvas_fits_the_short_side(int w, int h, float scale, float cw, float ch)
    {
        var l = UiLayout.For(w, h);
        Assert.Equal(scale, l.Scale, 3);
        Assert.Equal(cw, l.CanvasSize.X, 2);
        Assert.Equal(ch, l.CanvasSize.Y, 2);
        // A window corner is the canvas corner.
        Assert.Equal(l.CanvasSize, l.ToCanvas(new Vector2(w, h)));
    }

    /// <summary>
    /// With a width of 9, "one two" takes 7, but adding " three" would make 13, and "three four" is
    /// 10, so both of those break. Line breaks in the text are kept, and the space at a wrap is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("short", 100, new[] { "short" })]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("a\nb c", 100, new[] { "a", "b c" })]
    [InlineData("abcdefghijkl", 5, new[] { "abcde", "fghij", "kl" })] // a word wider than the box is split
    public void Text_wraps_at_spaces_and_splits_only_overlong_words(string text, float width, string[] expected)
    {
        // One unit per character keeps the widths obvious.
        Assert.Equal(expected, TextWrap.Lines(text, width, s => s.Length));
    }

    /// <summary>
    /// The 13 characters of the title need 130 units at size 10. In a width of 100 they would take
    /// two lines, too tall for a height of 12, so the size drops to 7.16, where the line is about
    /// 93 wide. In the last row the size stops at 6, where a width of 10 holds one character, hence
    /// 16 lines.
    /// </summary>
    [Theory]
    [InlineData("TORQUE TRAILS", 10, 130, 12, 10, 1)]    // fits on its line: its own size
    [InlineData("TORQUE TRAILS", 10, 100, 12, 7.16, 1)]  // would wrap out of a one-line box: shrinks onto one line
    [InlineData("a b c d e f", 10, 20, 200, 10, 6)]      // a tall box takes the wrapped lines as they are
    [InlineData("WIDEWORDWIDEWORD", 10, 10, 12, 6, 16)]   // never below 60 % however tight the box
    public void Text_that_would_wrap_out_of_its_box_is_drawn_smaller(string text, float size, float w, float h, float expected, int lines)
    {
        // Each character is as wide as the size.
        var fit = TextWrap.Fit(text, size, w, h, (s, sz) => s.Length * sz, out var wrapped);
        Assert.Equal(expected, fit, 2);
        Assert.Equal(lines, wrapped.Count);
    }

    /// <summary>
    /// A window run with irregular frame lengths, taps on a button, a hold control held by a pointer and a
    /// key-driven control, recorded, then played headless: every frame must see the same state.
    /// </summary>
    [Fact]
    public void A_recorded_window_run_replays_headless_frame_for_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tt-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            var recorder = new ControlRecorder();
            var windowTrace = new List<string>();
            var window = MakeHost(dir, windowTrace);
            // Pointer events reach the recorder through this callback and routed control events
            // through the line below; both are needed for the script to hold the whole run.
            var feed = new PointerFeed(window) { Record = recorder.Event };
            window.Input.Routed += recorder.Event;
            // These points are the centre of the 1280 x 720 canvas and the accelerate button's
            // place, with y counted down from the top: 1280 - 100 = 1180 and 720 - 100 = 620.
            var go = new Vector2(640, 360);
            var accel = new Vector2(1180, 620);
            var lengths = new[] { 0.016f, 0.0171f, 0.0158f, 0.034f, 0.0166f, 0.0169f, 0.0162f, 0.05f, 0.0167f, 0.0165f, 0.0168f, 0.0161f };
            for (var f = 0; f < lengths.Length; f++)
            {
                var frame = f;
                void Input()
                {
                    // The pointer hold starts at frame 4 and the key at frame 5, so both controls
                    // are down together until the pointer lifts at frame 7. Of the two presses on
                    // Go only the first is released over the button, which leaves the click count
                    // at 1.
                    switch (frame)
                    {
                        case 1: feed.Down(0, go); break;
                        case 3: feed.Up(0, go); break;                      // a tap: click
                        case 4: feed.Down(1, accel); break;                 // hold by pointer
                        case 5: window.Input.PressControl("brake"); break;  // a key
                        case 7: feed.Up(1, accel); break;
                        case 8: window.Input.ReleaseControl("brake"); break;
                        case 9: feed.Down(0, go); break;
                        case 10: feed.Up(0, new Vector2(10, 10)); break;    // dragged off: no click
                    }
                }
                // Subscribed for a single frame, so each step is applied once, at the point in the
                // frame where FrameStarting fires.
                window.FrameStarting += Input;
                window.RunFrame(lengths[f]);
                window.FrameStarting -= Input;
                // Stores the delta the clock reports after the frame, not the length asked for, so
                // that the replay steps by what the game really saw.
                recorder.EndFrame(window.Time.UnscaledDelta);
            }

            var script = ControlScript.Parse(recorder.Text);
            Assert.Equal(lengths.Length, script.FrameTimes.Count);
            var replayTrace = new List<string>();
            // A separate folder keeps preferences saved by the first run out of the replay.
            var replay = MakeHost(dir + "-replay", replayTrace);
            Runner.RunHeadless(replay, AppOptions.Parse(["--headless"]), script);

            Assert.Equal(windowTrace, replayTrace);
            // Proves that the run really held both controls after one click; two traces in which
            // nothing happened would also be equal.
            Assert.Contains("clicks=1 accel=True brake=True", string.Join("\n", windowTrace));
            Assert.EndsWith("clicks=1 accel=False brake=False", windowTrace[^1]);
        }
        finally
        {
            foreach (var d in new[] { dir, dir + "-replay" })
            {
                if (Directory.Exists(d)) Directory.Delete(d, true);
            }
        }
    }

    [Fact]
    public void A_finger_held_where_the_gas_button_is_hidden_presses_it_once_it_shows()
    {
        var host = new GameHost();
        Content.GameScenes.RegisterAll(host);
        host.Start(2);
        host.RunHeadless(1);
        var events = new List<string>();
        var feed = new PointerFeed(host) { Record = (verb, name) => events.Add(verb + " " + name) };
        var gas = new Vector2(1170, 610);
        feed.Down(3, gas);
        // The gas button is still hidden, so neither the touch nor this retry may press anything.
        // The finger stays down and is tried again after Go.
        feed.PressHiddenHolds();
        host.RunHeadless(10);
        var controller = host.Scenes.Active!.FindObjectOfType<AccordController>()!;
        Assert.False(controller.accelerate);
        Assert.Empty(events);

        Assert.True(host.Input.ClickByName("GoButton"));
        feed.PressHiddenHolds();
        host.RunHeadless(1);
        Assert.True(controller.accelerate);
        feed.Up(3, gas);
        host.RunHeadless(1);
        Assert.False(controller.accelerate);
        // One press and one release, although the hold was tried twice.
        Assert.Equal(["press accelerate", "release accelerate"], events);
    }

    /// <summary>
    /// Both runs must build the same scene, since the replay finds its controls by name. Only the
    /// preferences folder and the trace list differ.
    /// </summary>
    private static GameHost MakeHost(string dir, List<string> trace)
    {
        var host = new GameHost(new PrefsStore(dir, new DebugLog()));
        host.Scenes.Register(0, "Probe", scene =>
        {
            var root = scene.CreateUiObject("Canvas");
            root.AddComponent<Canvas>();
            root.AddComponent<PointerInput>();
            var goButton = AddButton(scene, root, "GoButton", new Vector2(0.5f, 0.5f), Vector2.Zero);
            var accel = AddButton(scene, root, "AccelerateButton", new Vector2(1, 0), new Vector2(-100, 100));
            // The same control names are used by PressControl, which ties a key to the button
            // whose state the probe reads.
            accel.SceneObject.AddComponent<HoldControl>().Control = "accelerate";
            var brake = AddButton(scene, root, "BrakeButton", new Vector2(1, 0), new Vector2(-250, 100));
            brake.SceneObject.AddComponent<HoldControl>().Control = "brake";
            var probe = root.AddComponent<Probe>();
            probe.Trace = trace;
            probe.Accel = accel;
            probe.Brake = brake;
            goButton.OnClick += () => probe.Clicks++;
        });
        host.Start(0);
        return host;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, with y counted up from the bottom, and pos is an
    /// offset from it in canvas units. The accelerate and brake buttons sit 150 apart and are 120
    /// wide, so a touch on one cannot hit the other.
    /// </summary>
    private static Button AddButton(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 pos)
    {
        var o = scene.CreateUiObject(name, parent);
        o.RectTransform!.Anchor = anchor;
        o.RectTransform.AnchoredPosition = pos;
        o.RectTransform.SizeDelta = new Vector2(120, 120);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// Writes one line per frame. The R format prints the time exactly, so even a tiny drift in the
    /// clock makes the traces differ. Accel and Brake must be set before the first frame.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Trace = new();
        public Button? Accel;
        public Button? Brake;
        public int Clicks;

        protected override void OnFrame() =>
            Trace.Add($"{Time.FrameCount} t={Time.Now:R} clicks={Clicks} accel={Accel!.IsPressed} brake={Brake!.IsPressed}");
    }
}
