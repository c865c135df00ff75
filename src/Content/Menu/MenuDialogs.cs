/*
 * Builds the menu's overlays in code, one canvas per method, and returns the handle the caller
 * needs to drive it: a text, a component, an animator or the canvas itself. The number given to
 * MenuUi.Canvas is its layer, from 30 for the coins up to 100 for the splash, which covers
 * everything. Components are added before the buttons whose clicks call them, and the canvases,
 * pictures and texts they work on are assigned to them here too. Apart from the coins and the
 * splash, the overlays are built out of sight and wait for their component or animator to raise
 * them.
 */
using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;
using P = TorqueTrails.Content.Menu.MenuPalette;

namespace TorqueTrails.Content.Menu;

/// <summary>The menu's dialogs and overlays: coins, low currency, exit, consent, splash.</summary>
internal static class MenuDialogs
{
    /// <summary>The coin balance, shown over both the home screen and the selection screen.</summary>
    public static Text BuildCoins(Scene scene)
    {
        // Display only: the canvas takes no input and the panel is no pointer target, so the
        // balance cannot swallow clicks meant for the screens below it.
        var canvas = MenuUi.Canvas(scene, "CoinCanvas", 30, input: false);
        var panel = MenuUi.Rect(scene, "CoinPanel", canvas, new Vector2(-160, -52), new Vector2(250, 64), MenuUi.TopRight);
        MenuUi.Paint(panel, "rounded", P.Panel, raycast: false);
        MenuUi.Picture(scene, "CoinIcon", panel, "icon:coin", P.Gold, new Vector2(-94, 0), new Vector2(44, 44));
        // The box runs from -68 to 112 and the coin icon ends at -72, so right-aligned digits grow
        // towards the icon without touching it until they fill the 180 units.
        return MenuUi.Label(scene, "CoinText", panel, "0", new Vector2(22, 0), new Vector2(180, 56), 32, P.Ink, bold: true, align: TextAlign.Right);
    }

    /// <summary>
    /// Builds the locked-world message fully hidden: canvas and input off, background inactive,
    /// dialog parked 820 units below the centre. The returned component gets the canvas, pointer
    /// input and background because it sits on the dialog, below the objects that have to be
    /// switched on to show it.
    /// </summary>
    public static LowCurrencyUI BuildLowCurrency(Scene scene, AudioSource click)
    {
        var canvas = MenuUi.Canvas(scene, "LowCurrencyCanvas", 40, enabled: false, input: false);
        var bg = MenuUi.Fill(scene, "TransparentBg", canvas);
        MenuUi.Paint(bg, "rect", P.Dim);
        bg.SetActive(false);
        var dialog = MenuUi.Rect(scene, "LowCurrencyDialog", canvas, new Vector2(0, -820), new Vector2(640, 380));
        // Opaque, so the locked world's card does not show through its message.
        MenuUi.Paint(dialog, "rounded", P.Panel.WithAlpha(1));
        MenuUi.Picture(scene, "LockIcon", dialog, "lock", P.Accent, new Vector2(0, 118), new Vector2(70, 70));
        MenuUi.Label(scene, "Title", dialog, "WORLD LOCKED", new Vector2(0, 50), new Vector2(560, 56), 38, P.Ink, bold: true);
        MenuUi.Label(scene, "Message", dialog, Catalogue.UnlockRule,
            new Vector2(0, -20), new Vector2(580, 80), 22, P.Muted);
        // Added before the buttons, because their click handlers are methods of this component.
        var ui = dialog.AddComponent<LowCurrencyUI>();
        MenuUi.IconButton(scene, "LowCurrencyOkButton", dialog, new Vector2(0, -120), new Vector2(220, 70), P.Accent, "icon:check", "OK", ui.OnBtnClicked_Ok, fontSize: 30).Default();
        MenuUi.IconButton(scene, "LowCurrencyCloseButton", dialog, new Vector2(286, 156), new Vector2(60, 60), P.PanelLight, "icon:close", "", ui.OnBtnClicked_Cross).Answers(10);
        var tween = dialog.AddComponent<PositionTween>();
        // Has to equal the position the dialog was created at, otherwise it jumps when the tween
        // starts.
        tween.From = new Vector2(0, -820);
        tween.To = Vector2.Zero;
        tween.Duration = 0.4f;
        // Both were created switched off, so the dialog can neither be seen nor clicked until the
        // component turns them on.
        ui.m_canvasUI = canvas.GetComponent<Canvas>();
        ui.m_graphicsRaycasterUI = canvas.GetComponent<PointerInput>();
        ui.m_goTransparentBg = bg;
        ui.m_audioSourceClickBtn = click;
        return ui;
    }

    /// <summary>
    /// What the menu needs to run the exit dialog. The background is handed out on its own because
    /// it is a sibling of the animated dialog: the clips reach only Panel and never switch the
    /// background.
    /// </summary>
    public sealed record Exit(Animator Anim, SceneObject Background, CampaignTiles Tiles);

    /// <summary>The exit dialog with five campaign image slots, stay and quit.</summary>
    public static Exit BuildExit(Scene scene, MenuManager menu)
    {
        var canvas = MenuUi.Canvas(scene, "ExitCanvas", 50);
        var bg = MenuUi.Fill(scene, "ExitBg", canvas);
        MenuUi.Paint(bg, "rect", P.Dim);
        bg.SetActive(false);
        var dialog = MenuUi.Fill(scene, "ExitDialog", canvas);
        var panel = MenuUi.Rect(scene, "Panel", dialog, Vector2.Zero, new Vector2(860, 520));
        MenuUi.Paint(panel, "rounded", P.Panel);
        MenuUi.Label(scene, "Title", panel, "LEAVE THE TRAIL?", new Vector2(0, 206), new Vector2(800, 60), 42, P.Ink, bold: true);
        var more = MenuUi.Label(scene, "More", panel, "More rides to try", new Vector2(0, 150), new Vector2(800, 34), 22, P.Muted).SceneObject;
        // The slot strip and the fallback text share the place at (0, 40), so only one of them
        // should be visible at a time.
        var slots = MenuUi.Rect(scene, "AdSlots", panel, new Vector2(0, 40), new Vector2(800, 150));
        var tiles = slots.AddComponent<CampaignTiles>();
        tiles.menu = menu;
        tiles.caption = more;
        // The length has to match the loop below, which fills one entry per slot.
        tiles.tiles = new Image?[5];
        for (var i = 0; i < 5; i++)
        {
            // Centres fall at -320, -160, 0, 160 and 320. Slots 144 wide leave gaps of 16, and the
            // outer edges at ±392 stay inside the 800 wide strip.
            var slot = MenuUi.Rect(scene, $"AdSlot{i + 1}", slots, new Vector2(-320 + 160 * i, 0), new Vector2(144, 144));
            tiles.tiles[i] = MenuUi.Paint(slot, "rounded", P.PanelLight);
            slot.AddComponent<Button>();
            // Out of sight until its picture arrives.
            slot.SetActive(false);
        }
        // Hidden along with the slots, so the heading does not stand over an empty row;
        // CampaignTiles holds it as its caption.
        more.SetActive(false);
        // Left active, so the dialog has something to say while no slot is showing.
        tiles.fallback = MenuUi.Label(scene, "Saved", panel, "Your progress is saved.\nSee you on the trail!", new Vector2(0, 40), new Vector2(760, 120), 30, P.Muted).SceneObject;
        // Squeezed in under the two big buttons: they end at y -210, this one spans -221 to -255,
        // and the panel's edge is at -260.
        var privacy = MenuUi.Button(scene, "ExitPrivacyButton", panel, new Vector2(0, -238), new Vector2(220, 34), P.Panel, menu.PrivacyPolicyURL);
        MenuUi.Label(scene, "Caption", privacy, "Privacy policy", Vector2.Zero, new Vector2(220, 30), 18, P.Muted);
        // Staying is both the default and the Escape answer, so a key pressed by accident does not
        // quit the game.
        MenuUi.IconButton(scene, "ExitNoButton", panel, new Vector2(-160, -170), new Vector2(280, 80), P.Good, "icon:back", "KEEP RIDING", menu.NoTap, fontSize: 26).Answers(20).Default();
        // No click handler is passed here; quitting is left to the CompleteExitScript added next.
        var yes = MenuUi.IconButton(scene, "ExitYesButton", panel, new Vector2(160, -170), new Vector2(280, 80), P.Bad, "icon:exit", "QUIT", fontSize: 28);
        yes.AddComponent<CompleteExitScript>();
        // Confirm is the counterpart of the Ask role on the home screen's exit button, which opens
        // this dialog.
        yes.Answers(0, CloseRole.Confirm);
        // Setting "ExiTbutton" true shows the panel from any state; setting it false hides it only
        // from ExitShow, so the hide clip does not play over a dialog that was never opened. The
        // name must be spelt exactly so wherever it is set. On hiding, the panel shrinks to 0.7
        // and goes inactive at 0.14 s, just inside the 0.15 s clip.
        var anim = MenuAnim.Add(dialog, new AnimatorController()
            .State("ExitHidden", new AnimationClip("ExitHidden", 0.01f).Active("Panel", (0, false)), isDefault: true)
            .State("ExitShow", MenuAnim.Pop("ExitShow", "Panel", 0.28f).Active("Panel", (0, true)))
            .State("ExitHide", new AnimationClip("ExitHide", 0.15f)
                .With(new Track("Panel", TrackProperty.LocalScale, new Key(0, Vector3.One), new Key(0.15f, new Vector3(0.7f, 0.7f, 1))))
                .Active("Panel", (0, true), (0.14f, false)))
            .Transition(null, "ExitShow", ("ExiTbutton", true))
            .Transition("ExitShow", "ExitHide", ("ExiTbutton", false)));
        return new Exit(anim, bg, tiles);
    }

    /// <summary>
    /// The advert consent host's place: it survives scene loads and shows its prompt on the first start ever.
    /// The host component and the answers' bindings are attached by the consent dialog.
    /// </summary>
    public static SceneObject BuildConsentPlace(Scene scene)
    {
        var canvas = MenuUi.Canvas(scene, "AdConsentHost", 90);
        var prompt = MenuUi.Fill(scene, "ConsentPrompt", canvas);
        MenuUi.Paint(prompt, "rect", P.Dim);
        var panel = MenuUi.Rect(scene, "Panel", prompt, Vector2.Zero, new Vector2(760, 400));
        MenuUi.Paint(panel, "rounded", P.Panel);
        MenuUi.Label(scene, "Title", panel, "YOUR PRIVACY", new Vector2(0, 140), new Vector2(700, 56), 38, P.Ink, bold: true);
        MenuUi.Label(scene, "Body", panel, "May we show adverts that suit you?\nYou can ride either way.", new Vector2(0, 40), new Vector2(700, 100), 24, P.Muted);
        MenuUi.IconButton(scene, "ConsentAcceptButton", panel, new Vector2(-150, -110), new Vector2(260, 76), P.Good, "icon:check", "YES", fontSize: 28);
        // NO carries the default, and neither answer registers for Escape as the other dialogs'
        // buttons do.
        MenuUi.IconButton(scene, "ConsentDenyButton", panel, new Vector2(150, -110), new Vector2(260, 76), P.PanelLight, "icon:close", "NO", fontSize: 28)
            // Consent is a choice the player makes, not one a key pressed in passing makes for them.
            .Default();
        // Only the prompt is switched off. The returned canvas stays active, so the host component
        // attached to it can run and raise the prompt.
        prompt.SetActive(false);
        return canvas;
    }

    /// <summary>The short in-game page that stands in for an outside page nobody set up.</summary>
    public static InGamePage BuildPage(Scene scene)
    {
        // Layer 97 puts the page above the exit and info canvases, at 50 and 20, which hold the
        // privacy and terms links.
        var root = MenuUi.Canvas(scene, "PageCanvas", 97, enabled: false, input: false);
        var page = root.AddComponent<InGamePage>();
        page.canvas = root.GetComponent<Canvas>();
        page.pointer = root.GetComponent<PointerInput>();
        MenuUi.Paint(MenuUi.Fill(scene, "Dim", root), "rect", P.Dim);
        var panel = MenuUi.Rect(scene, "Panel", root, Vector2.Zero, new Vector2(860, 520));
        MenuUi.Paint(panel, "rounded", P.Panel.WithAlpha(1));
        // Title and body start empty; the component holds both, so one page can serve different
        // texts.
        page.title = MenuUi.Label(scene, "Title", panel, "", new Vector2(0, 200), new Vector2(780, 60), 40, P.Accent, bold: true);
        page.body = MenuUi.Label(scene, "Body", panel, "", new Vector2(0, 20), new Vector2(760, 280), 23, align: TextAlign.Left);
        MenuUi.IconButton(scene, "PageBackButton", panel, new Vector2(0, -195), new Vector2(240, 72), P.Accent, "icon:back", "BACK", page.Hide, fontSize: 28)
            .Answers(1).Default();
        return page;
    }

    /// <summary>The splash card over everything on the first menu entry of a run.</summary>
    public static StartPromp BuildSplash(Scene scene)
    {
        var canvas = MenuUi.Canvas(scene, "SplashCanvas", 100);
        var splash = MenuUi.Fill(scene, "Splash", canvas);
        MenuUi.Paint(splash, "rect", Color.FromHex(0x141b24));
        MenuUi.Picture(scene, "Wheel", splash, "ring", P.Accent, new Vector2(0, 90), new Vector2(170, 170));
        MenuUi.Picture(scene, "Bike", splash, "icon:bike", P.Ink, new Vector2(0, 90), new Vector2(96, 96));
        MenuUi.Label(scene, "Title", splash, GameInfo.Title.ToUpperInvariant(), new Vector2(0, -50), new Vector2(900, 100), 84, P.Ink, bold: true);
        MenuUi.Label(scene, "Tagline", splash, "a side-on trials ride through forest, mine and desert", new Vector2(0, -120), new Vector2(900, 40), 26, P.Muted);
        MenuUi.Label(scene, "SkipHint", splash, "Click or press Enter to start", new Vector2(0, 60), new Vector2(900, 36), 22, P.Muted, anchor: MenuUi.Bottom);
        // Sits on the canvas and not on the splash, so switching the splash off does not switch
        // off the component that does it.
        var prompt = canvas.AddComponent<StartPromp>();
        prompt.splashScreen = splash;
        // The whole card is one button: a click, Enter, Space or Escape skips it.
        var skip = splash.AddComponent<Button>();
        // One colour for hover and press, and no focus mark, keep the full-screen card from
        // changing as the pointer moves or a key selects it.
        skip.HoverColor = skip.PressedColor = Color.White;
        skip.ShowsFocus = false;
        skip.OnClick += prompt.Skip;
        // -10 is lower than the number of any other button in the menu's dialogs and screens, as
        // the splash lies in front of them all.
        splash.Default().Answers(-10);
        return prompt;
    }
}
