/*
 * Builds the home, options and info screens, each on its own canvas with the component that runs
 * it. The component comes first, the buttons bind to its methods, and then it receives the canvas,
 * pointer input, texts and animators it works with. Home is visible from the start and slides in
 * and out by its animator; options (layer 60) and info (layer 20) start switched off above it
 * (layer 10). The animation clips find their targets by object name, so the names given here are
 * part of how the screens move.
 */
using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;
using P = TorqueTrails.Content.Menu.MenuPalette;

namespace TorqueTrails.Content.Menu;

/// <summary>The home and info screens.</summary>
internal static class MenuScreens
{
    /// <summary>
    /// The home screen's component with the animators of its three main buttons, so the caller can
    /// replay their entrance.
    /// </summary>
    public sealed record Home(HomeScreenUI Ui, Animator PlayAnim, Animator InfoAnim, Animator MoreAnim);

    /// <summary>
    /// Builds the home screen in four full-size groups, TitlePanel, MainButtons, TopBar and
    /// SideButtons, which HomeClip slides as wholes. The options screen has to be built first,
    /// since the settings button opens it, and the version label is handed back through the menu
    /// manager.
    /// </summary>
    public static Home BuildHome(Scene scene, MenuManager menu, AudioSource click, OptionsScreen options)
    {
        var canvas = MenuUi.Canvas(scene, "HomeCanvas", 10);
        // Needed before the buttons, which bind to its methods; its own fields are filled at the
        // end of the method, before any click can arrive.
        var ui = canvas.AddComponent<HomeScreenUI>();

        var title = MenuUi.Fill(scene, "TitlePanel", canvas);
        // Set from the left margin and growing rightwards, the title can never run off the left edge, and the
        // tagline under it stays clear of the rider's helmet.
        MenuUi.Label(scene, "Title", title, GameInfo.Title.ToUpperInvariant(), new Vector2(392, -84), new Vector2(700, 90), 72, P.Accent, bold: true, align: TextAlign.Left, anchor: MenuUi.TopLeft);
        // Same centre and width as the title, so both left edges fall at 392 - 350 = 42 units from
        // the margin.
        MenuUi.Label(scene, "Tagline", title, "Ride it. Flip it. Finish it.", new Vector2(392, -142), new Vector2(700, 40), 26, P.Ink, align: TextAlign.Left, anchor: MenuUi.TopLeft);

        var main = MenuUi.Fill(scene, "MainButtons", canvas);
        // Anchored to the middle of the right edge, so x counts inwards. PLAY spans -430 to -70;
        // INFO (-430 to -254) and MORE (-246 to -70) share that width below it with a gap of 8.
        var play = MenuUi.IconButton(scene, "PlayButton", main, new Vector2(-250, 40), new Vector2(360, 116), P.Accent, "icon:play", "PLAY", ui.BtnOnClicked_Play, new Vector2(1, 0.5f), 46).Default();
        var info = MenuUi.IconButton(scene, "InfoButton", main, new Vector2(-342, -96), new Vector2(176, 76), P.PanelLight, "icon:info", "INFO", ui.OnBtnClicked_Info, new Vector2(1, 0.5f), 26);
        var more = MenuUi.IconButton(scene, "MoreGamesButton", main, new Vector2(-158, -96), new Vector2(176, 76), P.PanelLight, "icon:plus", "MORE", ui.OnBtnClicked_MoreGames, new Vector2(1, 0.5f), 26);
        var anims = new List<Animator>();
        // The order matters: the record returned at the end takes the animators by index, as play,
        // info and more.
        foreach (var b in new[] { play, info, more })
        {
            // Each main button pops in when the home screen first shows.
            anims.Add(MenuAnim.Add(b, new AnimatorController().State("ButtonTransitionIn", MenuAnim.Pop("ButtonTransitionIn", "", 0.32f))));
            b.AddComponent<ButtonTwoScript>();
        }

        var top = MenuUi.Fill(scene, "TopBar", canvas);
        // The reward buttons find their toast by child index: 1 on the free-coins button, 3 on the video button.
        var free = MenuUi.Button(scene, "FreeCoinsButton", top, new Vector2(-560, -52), new Vector2(150, 64), P.Good, anchor: MenuUi.TopRight);
        MenuUi.Picture(scene, "Icon", free, "icon:gift", P.Ink, new Vector2(-44, 0), new Vector2(40, 40));
        // Has to come second, straight after the icon (child 0), to be child 1. Anything created
        // before it would shift the index the script looks up.
        RewardToast(scene, free);
        MenuUi.Label(scene, "Caption", free, "+500", new Vector2(18, 0), new Vector2(90, 56), 26, bold: true);
        free.AddComponent<FreeCashScript>();
        // This button spans -475 to -325 from the right edge, clear of the free-coins button
        // ending at -485 and of the coin panel starting at -285.
        var video = MenuUi.Button(scene, "VideoCoinsButton", top, new Vector2(-400, -52), new Vector2(150, 64), P.PanelLight, anchor: MenuUi.TopRight);
        MenuUi.Picture(scene, "Icon", video, "icon:video", P.Ink, new Vector2(-44, 0), new Vector2(40, 40));
        MenuUi.Label(scene, "Caption", video, "+200", new Vector2(18, 0), new Vector2(90, 56), 26, bold: true);
        MenuUi.Picture(scene, "Coin", video, "icon:coin", P.Gold, new Vector2(60, 22), new Vector2(22, 22));
        // Comes last, after icon, caption and coin (children 0 to 2), to be child 3.
        RewardToast(scene, video);
        video.AddComponent<ShowVideoAdScript>();

        var side = MenuUi.Fill(scene, "SideButtons", canvas);
        var sound = MenuUi.Button(scene, "SoundToggle", side, new Vector2(62, 62), new Vector2(80, 80), P.PanelLight, shape: "circle", anchor: MenuUi.BottomLeft);
        // Both icons lie on the same spot, so one of them must be off at any time; sound on is the
        // starting look.
        var soundOn = MenuUi.Picture(scene, "SoundOn", sound, "icon:sound-on", P.Ink, Vector2.Zero, new Vector2(44, 44));
        var soundOff = MenuUi.Picture(scene, "SoundOff", sound, "icon:sound-off", P.Bad, Vector2.Zero, new Vector2(44, 44));
        soundOff.SetActive(false);
        var toggle = sound.AddComponent<SoundOnOffScript>();
        // The two sprites draw the same circle and differ only in Name, so the change the player
        // sees comes from the icon pair.
        toggle.onImage = new Sprite("circle") { Name = "sound-on" };
        toggle.offImage = new Sprite("circle") { Name = "sound-off" };
        toggle.SoundOn = soundOn;
        toggle.SoundOff = soundOff;
        // The row continues in steps of 98 from 62, which leaves 18 between buttons 80 wide.
        // Extending it means checking the slide distance in HomeClip as well.
        MenuUi.IconButton(scene, "AchievementsButton", side, new Vector2(160, 62), new Vector2(80, 80), P.PanelLight, "icon:trophy", "", menu.showMyAchievement, MenuUi.BottomLeft);
        MenuUi.IconButton(scene, "OptionsButton", side, new Vector2(258, 62), new Vector2(80, 80), P.PanelLight, "icon:settings", "", () => options.Show(), MenuUi.BottomLeft);
        // Asks before leaving: a close request or Escape on the bare home screen lands here. 70 is
        // the highest number among these screens, so the overlays' own back buttons, from -10 to
        // 30, rank ahead of it.
        MenuUi.IconButton(scene, "ExitButton", side, new Vector2(356, 62), new Vector2(80, 80), P.PanelLight, "icon:exit", "", menu.ExitTap, MenuUi.BottomLeft)
            .Answers(70, CloseRole.Ask);
        // Created empty; the menu manager holds the label and supplies the text.
        menu.versiontext = MenuUi.Label(scene, "Version", side, "", new Vector2(-70, 24), new Vector2(120, 30), 18, P.Muted, align: TextAlign.Right, anchor: MenuUi.BottomRight);

        const float slide = 0.35f;
        // HomeIn is the default state, so the screen slides in when it is first shown. After that
        // the bool "Transt" alone decides: true sends it out and false brings it back, from any
        // state.
        var controller = new AnimatorController()
            .State("HomeIn", HomeClip("HomeIn", slide, outward: false), isDefault: true)
            .State("HomeOut", HomeClip("HomeOut", slide, outward: true))
            .Transition(null, "HomeOut", ("Transt", true))
            .Transition(null, "HomeIn", ("Transt", false));
        ui.m_animatorHomeScreen = MenuAnim.Add(canvas, controller);
        ui.m_canvasUI = canvas.GetComponent<Canvas>();
        ui.m_graphicsRaycasterUI = canvas.GetComponent<PointerInput>();
        ui.m_audioSourcClickBtn = click;
        return new Home(ui, anims[0], anims[1], anims[2]);
    }

    /// <summary>The "no video right now" bubble under a reward button, raised by its "toast" bool.</summary>
    private static void RewardToast(Scene scene, SceneObject button)
    {
        // The animator sits on Toast and switches only its child Bubble, because an object that
        // turned itself off would stop its own animator. The bubble's top is at -48, 16 below the
        // button's edge.
        var toast = MenuUi.Rect(scene, "Toast", button, new Vector2(0, -72), new Vector2(230, 48));
        var bubble = MenuUi.Fill(scene, "Bubble", toast);
        MenuUi.Paint(bubble, "rounded", P.Panel, raycast: false);
        MenuUi.Label(scene, "Text", bubble, "No video right now", Vector2.Zero, new Vector2(220, 44), 20, P.Ink);
        // Lowering "toast" leads to the hidden state only from ToastShown; while it is hidden, the
        // default state simply keeps the bubble off.
        MenuAnim.Add(toast, new AnimatorController()
            .State("ToastHidden", new AnimationClip("ToastHidden", 0.01f).Active("Bubble", (0, false)), isDefault: true)
            .State("ToastShown", MenuAnim.Pop("ToastShown", "Bubble", 0.2f).Active("Bubble", (0, true)))
            .Transition(null, "ToastShown", ("toast", true))
            .Transition("ToastShown", "ToastHidden", ("toast", false)));
    }

    /// <summary>
    /// Makes the slide for all four groups as one clip, so they move together over the same length.
    /// With outward true they go from rest to their away offset, otherwise the same way back:
    /// MainButtons runs from (0, 0) to (720, 0) going out and from (720, 0) to (0, 0) coming in.
    /// </summary>
    private static AnimationClip HomeClip(string name, float length, bool outward)
    {
        // The paths must match the group names in BuildHome, and each offset must exceed the reach
        // of its group. The side row ends at 356 + 40 = 396, so 420 just clears it; a fifth button
        // at the same step would stay in view.
        var parts = new (string Path, Vector2 Away)[] { ("TitlePanel", new(0, 260)), ("MainButtons", new(720, 0)), ("TopBar", new(0, 200)), ("SideButtons", new(-420, 0)) };
        var clip = new AnimationClip(name, length);
        foreach (var (path, away) in parts)
        {
            var (from, to) = outward ? (Vector2.Zero, away) : (away, Vector2.Zero);
            // The slide is merged into the clip in place, which is why the result is not assigned.
            clip.Also(MenuAnim.Slide(name, path, from, to, length));
        }
        return clip;
    }

    /// <summary>The options screen over the home screen: volume, fullscreen and the controls, each row a button.</summary>
    public static OptionsScreen BuildOptions(Scene scene)
    {
        // Created switched off, on a layer above both the home screen and the exit dialog; the
        // component gets the canvas and pointer input to turn on when shown.
        var canvas = MenuUi.Canvas(scene, "OptionsCanvas", 60, enabled: false, input: false);
        var ui = canvas.AddComponent<OptionsScreen>();
        ui.canvas = canvas.GetComponent<Canvas>();
        ui.pointer = canvas.GetComponent<PointerInput>();
        MenuUi.Paint(MenuUi.Fill(scene, "Dim", canvas), "rect", P.Dim);
        var panel = MenuUi.Rect(scene, "OptionsPanel", canvas, Vector2.Zero, new Vector2(1000, 690));
        MenuUi.Paint(panel, "rounded", P.Panel.WithAlpha(1));
        MenuUi.Label(scene, "Title", panel, "OPTIONS", new Vector2(0, 305), new Vector2(800, 56), 40, P.Accent, bold: true);

        MenuUi.Label(scene, "VolumeLabel", panel, "Effects volume", new Vector2(-250, 240), new Vector2(400, 50), 26, align: TextAlign.Left);
        var down = MenuUi.Button(scene, "OptionsVolumeDown", panel, new Vector2(60, 240), new Vector2(70, 54), P.PanelLight, ui.VolumeDown);
        MenuUi.Label(scene, "Sign", down, "−", Vector2.Zero, new Vector2(60, 50), 34, bold: true);
        // The values written here and on the two toggles below are only starting texts; the
        // component holds the labels so it can write the current settings into them.
        ui.volumeText = MenuUi.Label(scene, "VolumeValue", panel, "100%", new Vector2(160, 240), new Vector2(120, 50), 28, bold: true);
        var up = MenuUi.Button(scene, "OptionsVolumeUp", panel, new Vector2(260, 240), new Vector2(70, 54), P.PanelLight, ui.VolumeUp);
        MenuUi.Label(scene, "Sign", up, "+", Vector2.Zero, new Vector2(60, 50), 34, bold: true);

        MenuUi.Label(scene, "FullscreenLabel", panel, "Fullscreen · best-run ghost", new Vector2(-250, 176), new Vector2(400, 50), 26, align: TextAlign.Left);
        var full = MenuUi.Button(scene, "OptionsFullscreen", panel, new Vector2(120, 176), new Vector2(200, 54), P.PanelLight, ui.ToggleFullscreen);
        ui.fullscreenText = MenuUi.Label(scene, "Value", full, "OFF", Vector2.Zero, new Vector2(190, 50), 26, bold: true);
        var ghost = MenuUi.Button(scene, "OptionsGhost", panel, new Vector2(340, 176), new Vector2(200, 54), P.PanelLight, ui.ToggleGhost);
        ui.ghostText = MenuUi.Label(scene, "Value", ghost, "GHOST ON", Vector2.Zero, new Vector2(190, 50), 24, bold: true);

        MenuUi.Label(scene, "ControlsHeading", panel, "CONTROLS", new Vector2(-250, 116), new Vector2(400, 40), 24, P.Gold, bold: true, align: TextAlign.Left);
        MenuUi.Label(scene, "KeyHeading", panel, "key", new Vector2(120, 116), new Vector2(200, 36), 20, P.Muted);
        MenuUi.Label(scene, "PadHeading", panel, "pad", new Vector2(340, 116), new Vector2(200, 36), 20, P.Muted);
        // Row i belongs to entry i of this list, in the texts as well as the buttons, so the
        // component must fill keyTexts and padTexts in the same order.
        var actions = InputActions.Rebindable;
        ui.keyTexts = new Text?[actions.Count];
        ui.padTexts = new Text?[actions.Count];
        for (var i = 0; i < actions.Count; i++)
        {
            // Declared inside the loop so that each row's handlers capture their own action.
            // Capturing i instead would leave them all with its final value, one past the end of
            // the list.
            var a = actions[i];
            // Rows go down from 70 in steps of 50. The sixth is at -180 and ends at -202, just
            // above the message line that starts at -212, so a seventh would run into it.
            var y = 70 - i * 50f;
            // Joins the title's words with capitals for use in object names: a title "lean back"
            // would give "LeanBack" and the button "RebindLeanBackKey". Words must be separated by
            // single spaces, since an empty word has no first letter and w[0] would throw.
            var id = string.Concat(a.Title().Split(' ').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
            MenuUi.Label(scene, id + "Label", panel, a.Title(), new Vector2(-250, y), new Vector2(400, 44), 24, align: TextAlign.Left);
            var key = MenuUi.Button(scene, $"Rebind{id}Key", panel, new Vector2(120, y), new Vector2(200, 44), P.PanelLight, () => ui.Rebind(a));
            ui.keyTexts[i] = MenuUi.Label(scene, "Value", key, "", Vector2.Zero, new Vector2(190, 40), 22, bold: true);
            // Calls the same Rebind as the key button, with only the action, so the component is
            // not told which of the two columns was clicked.
            var pad = MenuUi.Button(scene, $"Rebind{id}Pad", panel, new Vector2(340, y), new Vector2(200, 44), P.PanelLight, () => ui.Rebind(a));
            ui.padTexts[i] = MenuUi.Label(scene, "Value", pad, "", Vector2.Zero, new Vector2(190, 40), 22, bold: true);
        }
        // Empty until the component has something to tell the player.
        ui.message = MenuUi.Label(scene, "Message", panel, "", new Vector2(0, -232), new Vector2(900, 40), 22, P.Gold);
        MenuUi.IconButton(scene, "OptionsResetButton", panel, new Vector2(-170, -292), new Vector2(300, 66), P.PanelLight, "icon:retry", "RESET CONTROLS", ui.ResetControls, fontSize: 22);
        MenuUi.IconButton(scene, "OptionsBackButton", panel, new Vector2(170, -292), new Vector2(240, 66), P.Accent, "icon:back", "BACK", ui.Hide, fontSize: 26)
            .Answers(5).Default();
        return ui;
    }

    /// <summary>
    /// Builds the info screen hidden: canvas and input off, panel 820 below the centre. Showing it
    /// takes both the component, which holds the canvas and its input, and the animator's "info"
    /// bool, which slides the panel up.
    /// </summary>
    public static InfoUI BuildInfo(Scene scene)
    {
        var canvas = MenuUi.Canvas(scene, "InfoCanvas", 20, enabled: false, input: false);
        var ui = canvas.AddComponent<InfoUI>();
        // The clips below switch this object by the name InfoDim. It can be animated here because
        // the animator sits on the canvas, above both the dim and the panel.
        MenuUi.Paint(MenuUi.Fill(scene, "InfoDim", canvas), "rect", P.Dim);
        var panel = MenuUi.Rect(scene, "InfoPanel", canvas, new Vector2(0, -820), new Vector2(1100, 560));
        MenuUi.Paint(panel, "rounded", P.Panel);
        MenuUi.Label(scene, "Title", panel, "ABOUT " + GameInfo.Title.ToUpperInvariant(), new Vector2(0, 225), new Vector2(900, 60), 40, P.Accent, bold: true);
        // The unlock rule comes from the catalogue, as in the locked-world dialog, so both places
        // tell the player the same thing.
        MenuUi.Label(scene, "Body", panel,
            "Twenty trails across the forest, the coal mine and the desert. Finish with lives to spare, flip and fly for stars. " + Catalogue.UnlockRule,
            new Vector2(-250, 80), new Vector2(520, 220), 24, align: TextAlign.Left);
        // The body text ends at x 10 and this box starts at 70, so the two columns stay apart.
        var controls = MenuUi.Rect(scene, "Controls", panel, new Vector2(290, 80), new Vector2(440, 250));
        MenuUi.Paint(controls, "rounded", P.PanelLight, raycast: false);
        MenuUi.Label(scene, "Heading", controls, "CONTROLS", new Vector2(0, 100), new Vector2(400, 36), 24, P.Gold, bold: true);
        var keys = MenuUi.Label(scene, "Keys", controls, "", new Vector2(0, -18), new Vector2(400, 200), 20, align: TextAlign.Left);
        // The label starts empty and is handed to ControlsHint, which sits on the label's own
        // object.
        keys.SceneObject.AddComponent<ControlsHint>().text = keys;
        MenuUi.IconButton(scene, "PrivacyButton", panel, new Vector2(-175, -110), new Vector2(310, 70), P.PanelLight, "icon:info", "PRIVACY POLICY", ui.OnBtnClicked_PrivacyPolicy, fontSize: 22);
        MenuUi.IconButton(scene, "TermsButton", panel, new Vector2(175, -110), new Vector2(310, 70), P.PanelLight, "icon:list", "TERMS OF SERVICE", ui.OnBtnClicked_TermsServices, fontSize: 22);
        MenuUi.IconButton(scene, "InfoBackButton", panel, new Vector2(0, -210), new Vector2(240, 72), P.Accent, "icon:back", "BACK", ui.OnBtnClicked_Back, fontSize: 28).Answers(30).Default();
        // InfoHidden holds the panel at the same (0, -820) it was created at and where both slides
        // begin or end, so the four places must change together. When hiding, the dim stays until
        // 0.38 s of the 0.4 s slide, so it goes only as the panel is nearly gone. Clearing "info"
        // has an effect only from InfoShow.
        var controller = new AnimatorController()
            .State("InfoHidden", MenuAnim.Hold("InfoHidden", "InfoPanel", new Vector2(0, -820)).Active("InfoDim", (0, false)), isDefault: true)
            .State("InfoShow", MenuAnim.Slide("InfoShow", "InfoPanel", new Vector2(0, -820), Vector2.Zero, 0.4f).Active("InfoDim", (0, true)))
            .State("InfoHide", MenuAnim.Slide("InfoHide", "InfoPanel", Vector2.Zero, new Vector2(0, -820), 0.4f).Active("InfoDim", (0, true), (0.38f, false)))
            .Transition(null, "InfoShow", ("info", true))
            .Transition("InfoShow", "InfoHide", ("info", false));
        MenuAnim.Add(canvas, controller);
        ui.m_canvasUI = canvas.GetComponent<Canvas>();
        ui.m_graphicsRaycasterUI = canvas.GetComponent<PointerInput>();
        return ui;
    }
}
