using System.Numerics;
using TorqueTrails.Content.Bike;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.LevelCommon;

/// <summary>What the in-level canvas hands back to the skeleton for wiring.</summary>
internal sealed record LevelCanvasParts(SceneObject Canvas, SceneObject Dim, SceneObject CrashedBackground, SceneObject RiderMarker, Image[] CheckpointIcons, MiniMapScript Bar);

/// <summary>
/// The in-level canvas. Its children are found by index: 0 the hold controls, 1 the clock, lives and pause button,
/// 2 the progress bar (its rider marker is child 1 of child 0 of child 1), 3 the pause menu's dimmer, 4 the pause
/// menu, 5 the crashed panel, 6 the level-complete panel, 7 the goals panel and 8 the loading panel.
/// </summary>
internal static class LevelCanvas
{
    /// <summary>Progress bar units per metre of track along x.</summary>
    public const float BarUnitsPerMetre = 3f;
    public const float BarStart = LevelTwoManager.BarStartMark;
    public const float BarEnd = LevelTwoManager.BarEndMark;

    public static LevelCanvasParts Build(Scene scene, int level, AccordController controller, float[] checkpointMarks)
    {
        var canvas = scene.CreateUiObject(SceneNames.Canvas);
        canvas.Tag = LevelTwoManager.CanvasTag;
        canvas.AddComponent<Canvas>().SortOrder = 10;
        canvas.AddComponent<PointerInput>();
        var crt = canvas.RectTransform!;
        crt.AnchorMin = Vector2.Zero;
        crt.AnchorMax = Vector2.One;
        crt.SizeDelta = Vector2.Zero;

        Controls(scene, canvas, controller);
        TopBar(scene, canvas);
        var (marker, icons, bar) = ProgressBar(scene, canvas, checkpointMarks);
        var dim = LevelUi.Fill(scene, "Dim", canvas);
        LevelUi.Paint(dim, "rect", LevelPalette.Dim);
        dim.SetActive(false);
        PauseMenu(scene, canvas);
        var crashedBackground = CrashedPanel(scene, canvas);
        LevelCompletePanel.Build(scene, canvas);
        GoalsPanel(scene, canvas, level);
        Loading(scene, canvas);

        // The goals panel holds the riding interface back until Go.
        for (var i = 0; i < 3; i++) canvas.Transform.GetChild(i).SceneObject.SetActive(false);
        return new LevelCanvasParts(canvas, dim, crashedBackground, marker, icons, bar);
    }

    // ---- 0: the five hold controls ----

    private static void Controls(Scene scene, SceneObject canvas, AccordController controller)
    {
        var root = LevelUi.Fill(scene, "Controls", canvas);
        Hold(scene, root, "LeanBackButton", RideControls.LeanBack, new Vector2(110, 110), LevelUi.BottomLeft, controller);
        Hold(scene, root, "LeanForwardButton", RideControls.LeanForward, new Vector2(270, 110), LevelUi.BottomLeft, controller);
        Hold(scene, root, "JumpButton", RideControls.Jump, new Vector2(-430, 110), LevelUi.BottomRight, controller);
        Hold(scene, root, "BrakeButton", RideControls.Brake, new Vector2(-270, 110), LevelUi.BottomRight, controller);
        Hold(scene, root, "AccelerateButton", RideControls.Accelerate, new Vector2(-110, 110), LevelUi.BottomRight, controller);
        root.AddComponent<TouchControlsLook>();
    }

    /// <summary>A round hold button with its action's icon and, above it, the key that does the same.</summary>
    private static void Hold(Scene scene, SceneObject parent, string name, InputAction action, Vector2 pos, Vector2 anchor, AccordController controller)
    {
        const float size = 132;
        var control = action.Name();
        var o = LevelUi.Rect(scene, name, parent, pos, new Vector2(size, size), anchor);
        LevelUi.Paint(o, "circle", LevelPalette.Control);
        var button = o.AddComponent<Button>();
        // Held by its keys, never chosen by the focus.
        button.Focusable = false;
        LevelUi.Picture(scene, "Icon", o, "icon:" + control, LevelPalette.Ink, new Vector2(0, -6), new Vector2(size * 0.5f, size * 0.5f));
        var key = LevelUi.Label(scene, "Key", o, "", new Vector2(0, 84), new Vector2(size, 30), 22, LevelPalette.Ink.WithAlpha(0.85f), bold: true);
        var keyLabel = key.SceneObject.AddComponent<ControlKeyLabel>();
        keyLabel.action = action;
        keyLabel.text = key;
        o.AddComponent<HoldControl>().Control = control;
        BikeControls.Bind(button, control, controller);
    }

    // ---- 1: clock, lives and pause ----

    private static void TopBar(Scene scene, SceneObject canvas)
    {
        var root = LevelUi.Fill(scene, "TopBar", canvas);
        var clockBack = LevelUi.Picture(scene, "ClockPlate", root, "rounded", LevelPalette.Panel, new Vector2(0, -46), new Vector2(210, 64), LevelUi.Top);
        var clock = LevelUi.Label(scene, "Clock", clockBack, "00 : 00", Vector2.Zero, new Vector2(200, 60), 40, bold: true);
        clock.SceneObject.AddComponent<TimerScript>();

        var livesBack = LevelUi.Picture(scene, "LivesPlate", root, "rounded", LevelPalette.Panel, new Vector2(110, -46), new Vector2(170, 64), LevelUi.TopLeft);
        LevelUi.Picture(scene, "Heart", livesBack, "icon:bike", LevelPalette.Accent, new Vector2(-40, 0), new Vector2(42, 42));
        var lives = LevelUi.Label(scene, "Lives", livesBack, "3", new Vector2(30, 0), new Vector2(80, 60), 40, bold: true);
        lives.SceneObject.AddComponent<LifeScript>();

        var pause = LevelUi.IconButton(scene, "PauseButton", root, "icon:pause", new Vector2(-60, -50), 76, LevelPalette.Panel, LevelUi.TopRight);
        pause.AddComponent<PauseScript>();
        // Worked by its own key while riding, so the focus never sits on it.
        pause.GetComponent<Button>()!.Focusable = false;
        Answers(pause, 40, pause: true);

        // Just under the progress bar, high above the wreck the camera keeps mid-screen, and never in the way of a press.
        var note = LevelUi.Rect(scene, "CrashMessage", root, new Vector2(0, -205), new Vector2(460, 116), LevelUi.Top);
        LevelUi.Paint(note, "rounded", LevelPalette.Panel.WithAlpha(0.85f), raycast: false);
        var message = note.AddComponent<CrashMessage>();
        message.title = LevelUi.Label(scene, "Title", note, CrashMessage.Title, new Vector2(0, 20), new Vector2(440, 60), 48, LevelPalette.Bad, bold: true);
        message.livesLine = LevelUi.Label(scene, "LivesLeft", note, "", new Vector2(0, -32), new Vector2(440, 38), 28);
        note.SetActive(false);
    }

    // ---- 2: progress bar with checkpoint icons and the rider marker ----

    private static (SceneObject Marker, Image[] Icons, MiniMapScript Bar) ProgressBar(Scene scene, SceneObject canvas, float[] checkpointMarks)
    {
        var root = LevelUi.Fill(scene, "Progress", canvas);
        // The start mark on a cap of the bar's own plate, which the bar overlaps on the right: bright on dark like the
        // finish mark, and clear of the rider marker that sits on the line's start.
        var startCap = LevelUi.Picture(scene, "StartFlag", root, "rounded", LevelPalette.Panel, new Vector2(-322, -112), new Vector2(48, 34), LevelUi.Top);
        LevelUi.Picture(scene, "Icon", startCap, "icon:play", LevelPalette.Ink, new Vector2(-5, 0), new Vector2(24, 24));
        var bar = LevelUi.Picture(scene, "Bar", root, "rounded", LevelPalette.Panel, new Vector2(0, -112), new Vector2(620, 34), LevelUi.Top);
        // The track's coordinates are the marker's: x from BarStart at the start to BarEnd at the finish.
        var track = LevelUi.Rect(scene, "Track", bar, new Vector2(0, -19.3f), new Vector2(600, 10));
        // The checkpoint icons and the finish flag sit on the line, so the marker (child 1) draws over them.
        var line = LevelUi.Picture(scene, "Line", track, "rounded", LevelPalette.Muted.WithAlpha(0.6f), new Vector2(0, 19.3f), new Vector2(560, 8));
        var marker = LevelUi.Picture(scene, "RiderMarker", track, "icon:bike", LevelPalette.Accent, LevelTwoManager.MarkerStart, new Vector2(34, 34));
        marker.Tag = LevelTwoManager.RiderMarkerTag;
        var icons = new Image[checkpointMarks.Length];
        for (var i = 0; i < checkpointMarks.Length; i++)
        {
            var icon = LevelUi.Picture(scene, $"CheckpointIcon{i + 1}", line, "circle", LevelPalette.CheckpointOpen, new Vector2(checkpointMarks[i], 0), new Vector2(20, 20));
            icons[i] = icon.GetComponent<Image>()!;
        }
        LevelUi.Picture(scene, "FinishFlag", line, "icon:trophy", LevelPalette.Ink, new Vector2(BarEnd, 0), new Vector2(26, 26));
        var miniMap = root.AddComponent<MiniMapScript>();
        miniMap.normalizationfactor = BarUnitsPerMetre;
        miniMap.BikerUI = marker;
        return (marker, icons, miniMap);
    }

    // ---- 4: pause menu ----

    private static void PauseMenu(Scene scene, SceneObject canvas)
    {
        var menu = LevelUi.Fill(scene, "PauseMenu", canvas);
        menu.Tag = PauseScript.PauseMenuTag;
        // To the right of the bike, which the camera keeps in the middle: a paused player still sees where they are.
        var window = LevelUi.Picture(scene, "Window", menu, "rounded", LevelPalette.Panel, new Vector2(400, -10), new Vector2(420, 430));
        window.GetComponent<Image>()!.RaycastTarget = true;
        LevelUi.Label(scene, "Title", window, "Paused", new Vector2(0, 150), new Vector2(380, 70), 54, LevelPalette.Gold, bold: true);
        var resume = LevelUi.Button(scene, "ResumeButton", window, "Resume", new Vector2(0, 50), new Vector2(340, 80), LevelPalette.Good);
        resume.AddComponent<ContinuScript>();
        resume.GetComponent<Button>()!.IsDefault = true;
        Answers(resume, 41, pause: true);
        LevelUi.Button(scene, "RetryButton", window, "Retry", new Vector2(0, -45), new Vector2(340, 80), LevelPalette.Accent).AddComponent<RetryButtonScript>();
        var home = LevelUi.Button(scene, "HomeButton", window, "Menu", new Vector2(0, -140), new Vector2(340, 80), LevelPalette.PanelLight);
        var homeScript = home.AddComponent<HomeButtonScript>();
        home.GetComponent<Button>()!.OnClick += homeScript.HomeButtonCall;
        LevelUi.Animate(menu, LevelUi.ShowHide(UIManager.Displayed, "Window", 0.3f, nameof(AnimationEvent.AnimationEventPause)));
        menu.AddComponent<AnimationEvent>();
    }

    // ---- 5: crashed panel ----

    private static SceneObject CrashedPanel(Scene scene, SceneObject canvas)
    {
        var panel = LevelUi.Fill(scene, "CrashedPanel", canvas);
        panel.Tag = LevelTwoManager.CrashedPanelTag;
        var background = LevelUi.Fill(scene, "Pannel", panel);
        background.Tag = "Pannel";
        LevelUi.Paint(background, "rect", LevelPalette.Dim);
        background.SetActive(false);
        // A little below centre, so its top stays clear of the progress bar.
        var window = LevelUi.Picture(scene, "Window", panel, "rounded", LevelPalette.Panel, new Vector2(0, -16), new Vector2(640, 470));
        window.GetComponent<Image>()!.RaycastTarget = true;
        LevelUi.Label(scene, "Title", window, "Out of lives!", new Vector2(0, 170), new Vector2(600, 70), 54, LevelPalette.Bad, bold: true);
        LevelUi.Label(scene, "Hint", window, "Try again, or use a reward to carry on.", new Vector2(0, 110), new Vector2(600, 40), 26, LevelPalette.Muted);
        RewardButton(scene, window, "ContinueButton", "Continue", "+1 life", new Vector2(-150, 20)).AddComponent<ContinueButtonScript>();
        RewardButton(scene, window, "SkipButton", "Skip level", "unlock next", new Vector2(150, 20)).AddComponent<SkipLevelScript>();
        var retry = LevelUi.Button(scene, "RetryButton", window, "Retry", new Vector2(-150, -150), new Vector2(260, 80), LevelPalette.Accent);
        retry.AddComponent<RetryButtonScript>();
        retry.GetComponent<Button>()!.IsDefault = true;
        var home = LevelUi.Button(scene, "HomeButton", window, "Menu", new Vector2(150, -150), new Vector2(260, 80), LevelPalette.PanelLight);
        var homeScript = home.AddComponent<HomeButtonScript>();
        home.GetComponent<Button>()!.OnClick += homeScript.HomeButtonCall;
        Answers(home, 55);
        LevelUi.Animate(panel, LevelUi.ShowHide("cpEnabled", "Window", 0.35f, nameof(AnimationEvent.CrashedPause)));
        panel.AddComponent<AnimationEvent>();
        return background;
    }

    /// <summary>A reward button: children 0 icon, 1 label, 2 note and 3 the toast shown while no video is offered.</summary>
    internal static SceneObject RewardButton(Scene scene, SceneObject parent, string name, string label, string note, Vector2 pos)
    {
        var o = LevelUi.Rect(scene, name, parent, pos, new Vector2(260, 120));
        LevelUi.Paint(o, "rounded", LevelPalette.Good);
        o.AddComponent<Button>();
        LevelUi.Picture(scene, "Icon", o, "icon:video", LevelPalette.Ink, new Vector2(-88, 8), new Vector2(50, 50));
        LevelUi.Label(scene, "Label", o, label, new Vector2(25, 18), new Vector2(180, 44), 30, bold: true);
        LevelUi.Label(scene, "Note", o, note, new Vector2(25, -24), new Vector2(180, 34), 22, LevelPalette.Ink.WithAlpha(0.85f));
        var toast = LevelUi.Picture(scene, "Toast", o, "rounded", LevelPalette.PanelLight.WithAlpha(0), new Vector2(0, -92), new Vector2(260, 50));
        // A bubble over whatever lies under it, shown or not: it never takes a press meant for a button there.
        toast.GetComponent<Image>()!.RaycastTarget = false;
        var toastText = LevelUi.Label(scene, "Text", toast, "No video right now", Vector2.Zero, new Vector2(250, 46), 24);
        toastText.Color = toastText.Color.WithAlpha(0);
        LevelUi.Animate(toast, ToastController());
        return o;
    }

    private static AnimatorController ToastController()
    {
        var hidden = new AnimationClip("Hidden", 0.01f)
            .With(new Track("", TrackProperty.Alpha, new Key(0, Vector3.Zero)))
            .With(new Track("Text", TrackProperty.Alpha, new Key(0, Vector3.Zero)));
        var shown = new AnimationClip("Shown", 0.2f)
            .With(new Track("", TrackProperty.Alpha, new Key(0, Vector3.Zero), new Key(0.2f, Vector3.One)))
            .With(new Track("Text", TrackProperty.Alpha, new Key(0, Vector3.Zero), new Key(0.2f, Vector3.One)));
        return new AnimatorController().State("Hidden", hidden, isDefault: true).State("Shown", shown)
            .Transition(null, "Shown", ("toast", true)).Transition("Shown", "Hidden", ("toast", false));
    }

    // ---- 7: goals panel ----

    private static void GoalsPanel(Scene scene, SceneObject canvas, int level)
    {
        var root = LevelUi.Fill(scene, "Goals", canvas);
        var background = LevelUi.Fill(scene, "GoalsBG", root);
        LevelUi.Paint(background, "rect", LevelPalette.Dim);
        var window = LevelUi.Picture(scene, "GoalsWindow", root, "rounded", LevelPalette.Panel, Vector2.Zero, new Vector2(1120, 540));
        window.GetComponent<Image>()!.RaycastTarget = true;
        var entry = Catalogue.Level(level);
        LevelUi.Label(scene, "Title", window, $"{Catalogue.WorldName(entry.Mode)} · Level {entry.PositionInMode}", new Vector2(-180, 210), new Vector2(700, 64), 48, LevelPalette.Gold, bold: true);
        LevelUi.Label(scene, "Subtitle", window, "Each goal met earns one star", new Vector2(-180, 160), new Vector2(700, 40), 26, LevelPalette.Muted);
        if (entry.Mode == EModeType.Forest)
        {
            // The Forest's star total so far, next to the level's own goals.
            LevelUi.Picture(scene, "WorldStarsIcon", window, "star", LevelPalette.Gold, new Vector2(70, 160), new Vector2(28, 28));
            var total = LevelUi.Label(scene, "WorldStars", window, "0 / 24 ", new Vector2(145, 160), new Vector2(120, 40), 26, LevelPalette.Muted, align: TextAlign.Left);
            total.SceneObject.AddComponent<StarsOnly>().textObj = total;
        }
        var goals = LevelGoals.For(level);
        for (var i = 0; i < goals.Length; i++)
        {
            var y = 85 - i * 78;
            var stars = LevelUi.Rect(scene, $"Goal{i + 1}Stars", window, new Vector2(-470, y), new Vector2(50, 44));
            // Unlit, as on the result panel before the run: a star is only gold once its goal has been met.
            LevelUi.Picture(scene, "Star1", stars, "star", LevelPalette.StarOff, Vector2.Zero, new Vector2(36, 36));
            LevelUi.Label(scene, $"Goal{i + 1}", window, goals[i], new Vector2(-160, y), new Vector2(560, 70), 26, align: TextAlign.Left);
        }
        // What rides the bike, with the keys and pad buttons of the moment.
        var controls = LevelUi.Picture(scene, "Controls", window, "rounded", LevelPalette.PanelLight, new Vector2(370, 20), new Vector2(340, 400));
        controls.GetComponent<Image>()!.RaycastTarget = false;
        LevelUi.Label(scene, "Heading", controls, "CONTROLS", new Vector2(0, 165), new Vector2(300, 40), 26, LevelPalette.Gold, bold: true);
        var hint = LevelUi.Label(scene, "Keys", controls, "", new Vector2(0, -20), new Vector2(310, 320), 20, align: TextAlign.Left);
        hint.SceneObject.AddComponent<ControlsHint>().text = hint;
        var go = LevelUi.Button(scene, "GoButton", window, "GO!", new Vector2(-180, -200), new Vector2(300, 86), LevelPalette.Good, fontSize: 40);
        var goScript = go.AddComponent<GoButtonScript>();
        goScript.PannelBG = background;
        go.GetComponent<Button>()!.IsDefault = true;
        var close = LevelUi.IconButton(scene, "GoalsCloseButton", window, "icon:close", new Vector2(-20, -20), 64, LevelPalette.Bad, LevelUi.TopRight);
        close.AddComponent<CloseGoalsScript>();
        Answers(close, 50);
    }

    /// <summary>Makes a button answer the back key (and with <paramref name="pause"/> the pause key) in this order.</summary>
    internal static void Answers(SceneObject button, int order, bool pause = false)
    {
        var a = button.AddComponent<BackAnswer>();
        a.Order = order;
        a.Pause = pause;
    }

    // ---- 8: loading panel ----

    private static void Loading(Scene scene, SceneObject canvas)
    {
        var panel = LevelUi.Fill(scene, "Loading", canvas);
        LevelUi.Paint(panel, "rect", Color.FromHex(0x10161e));
        LevelUi.Label(scene, "Text", panel, "Loading…", new Vector2(0, 0), new Vector2(500, 80), 48, bold: true);
        LevelUi.Picture(scene, "Spinner", panel, "ring", LevelPalette.Accent, new Vector2(0, -90), new Vector2(64, 64))
            .AddComponent<ImageRotationScript>();
        panel.SetActive(false);
    }
}
