/*
 * Builds the level selection canvas in code and wires it to its LevelSelectionUIScreen. Build goes
 * from back to front through the top bar, the unlock hint, the world cards and the three level
 * lists, storing in the screen component the animators, lists and canvas parts it drives, then
 * returns the handles other menu code needs. WorldButton and LevelButton add children in a fixed
 * order, because lookups go by child index; parts that do not apply yet are created inactive
 * rather than left out. Locks, counters and times set here are only starting looks.
 */
using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;
using P = TorqueTrails.Content.Menu.MenuPalette;

namespace TorqueTrails.Content.Menu;

/// <summary>
/// The selection screen: the three world buttons, then each world's level list. A level button's children
/// are, in order: lock overlay, star row (three slots, each with its lit star as child 0), best-time panel
/// (its text as child 0) and the second locked look; the level number comes after them.
/// </summary>
internal static class MenuSelection
{
    /// <summary>
    /// Carries the screen and the parts of it that callers reach directly. Only the forest list
    /// exposes its buttons and container; the coal and desert lists are reachable through the
    /// fields of Ui.
    /// </summary>
    public sealed record Built(LevelSelectionUIScreen Ui, SceneObject Forest, SceneObject Coal, SceneObject Desert, Button[] ForestButtons, RectTransform ForestContainer, RectTransform Centre);

    /// <summary>
    /// Card width has to stay below the 390 spacing between world positions in Build: 390 - 340
    /// leaves a gap of 50.
    /// </summary>
    private static readonly Vector2 WorldSize = new(340, 420);

    public static Built Build(Scene scene, MenuManager menu, AudioSource click)
    {
        // Starts with drawing and input both off, so building the screen does not show it or let
        // it take presses.
        var canvas = MenuUi.Canvas(scene, "SelectionCanvas", 15, enabled: false, input: false);
        // Added before any panel, because the buttons below take methods of this component as
        // their handlers; its fields are filled in as the panels are made.
        var ui = canvas.AddComponent<LevelSelectionUIScreen>();

        var topPanel = MenuUi.Fill(scene, "TopPannel", canvas);
        // The width is given as 0 because the anchors set next take over the horizontal extent;
        // only the height of 100 is a real size here.
        var bar = MenuUi.Rect(scene, "Bar", topPanel, new Vector2(0, -50), new Vector2(0, 100), MenuUi.Top);
        // The bar spans the window however wide it is.
        bar.RectTransform!.AnchorMin = new Vector2(0, 1);
        bar.RectTransform.AnchorMax = new Vector2(1, 1);
        MenuUi.Paint(bar, "rect", P.Panel);
        MenuUi.Label(scene, "Title", bar, "CHOOSE YOUR TRAIL", Vector2.Zero, new Vector2(700, 80), 40, P.Ink, bold: true);
        MenuUi.IconButton(scene, "SelectionBackButton", bar, new Vector2(76, 0), new Vector2(112, 70), P.Accent, "icon:back", "", ui.OnBtnClicked_Back, new Vector2(0, 0.5f)).Answers(60);
        // The default state holds the panel 160 up, out of view. The opening slide starts from
        // that offset and the reverse slide ends on it, so changing the distance means changing it
        // in all three clips, or the panel jumps between states.
        ui.m_animatorTopPannel = MenuAnim.Add(topPanel, new AnimatorController()
            .State("Hidden", MenuAnim.Hold("Hidden", "", new Vector2(0, 160)), isDefault: true)
            .State("LevelSelectTopPannelAnim", MenuAnim.Slide("LevelSelectTopPannelAnim", "", new Vector2(0, 160), Vector2.Zero, 0.35f))
            .State("LevelSelectTopPannelAnimReverse", MenuAnim.Slide("LevelSelectTopPannelAnimReverse", "", Vector2.Zero, new Vector2(0, 160), 0.35f)));

        var bottomPanel = MenuUi.Fill(scene, "BottomPannel", canvas);
        var hint = MenuUi.Rect(scene, "Hint", bottomPanel, new Vector2(0, 40), new Vector2(900, 56), MenuUi.Bottom);
        MenuUi.Paint(hint, "rounded", P.Panel, raycast: false);
        MenuUi.Label(scene, "HintText", hint, Catalogue.UnlockRule, Vector2.Zero, new Vector2(860, 50), 22, P.Muted);
        // Mirrors the top bar: the hint waits 140 below its place and both slides share that
        // offset.
        ui.m_animatorBottomPannel = MenuAnim.Add(bottomPanel, new AnimatorController()
            .State("Hidden", MenuAnim.Hold("Hidden", "", new Vector2(0, -140)), isDefault: true)
            .State("BottomPaneelAnimation", MenuAnim.Slide("BottomPaneelAnimation", "", new Vector2(0, -140), Vector2.Zero, 0.35f))
            .State("BottomPaneelAnimationReverse", MenuAnim.Slide("BottomPaneelAnimationReverse", "", Vector2.Zero, new Vector2(0, -140), 0.35f)));

        var backPanel = MenuUi.Fill(scene, "BackPannel", canvas);
        // The cards sit in a child of the animated panel because the clips address them by the
        // path "Worlds". Switching that child off leaves the panel and its animator active, so the
        // opening clip can switch it on again.
        var worlds = MenuUi.Fill(scene, "Worlds", backPanel);
        var forestWorld = WorldButton(scene, worlds, "ForestWorldButton", new Vector2(-390, 0), P.Forest, "forest", "FOREST", "8 trails", ui.OnBtnClicked_ForestModeBtn, null, unlocked: true);
        // The tuple gives the buy button its name, price and handler; forest passes null and so
        // gets no buy button. The unlocked flag only picks the starting look.
        var coalWorld = WorldButton(scene, worlds, "CoalWorldButton", new Vector2(0, 0), P.Coal, "mine", "COAL MINE", "8 trails", ui.OnBtnClicked_CoalModeBtn, ("BuyCoalButton", MenuManager.CoalPrice, menu.WorldTwoUnlock), unlocked: false);
        var desertWorld = WorldButton(scene, worlds, "DesertWorldButton", new Vector2(390, 0), P.Desert, "desert", "DESERT", "4 trails", ui.OnBtnClicked_DesertModeBtn, ("BuyDesertButton", MenuManager.DesertPrice, menu.worldThreeUnlock), unlocked: false);
        forestWorld.Default();
        var forestLock = forestWorld.AddComponent<WorldStarsanLock>();
        // Forest is open from the start: its lock follows the always-present first-level key.
        forestLock.lockUnlokkey = Keys.Unlock(2);
        forestLock.wstarsKey = Keys.ForestStars;
        forestLock.textObj = CounterText(forestWorld);
        coalWorld.AddComponent<WorldStarsUnlockTwo>().textObj = CounterText(coalWorld);
        desertWorld.AddComponent<WorldStarsanunlockThree>().textObj = CounterText(desertWorld);
        // The opening clip must switch Worlds on at time 0, since the reverse clip leaves it off.
        // The reverse switches it off at 0.38 s of a 0.4 s slide, when the cards have all but left
        // the view.
        ui.m_animatorBackPannel = MenuAnim.Add(backPanel, new AnimatorController()
            .State("Hidden", MenuAnim.Hold("Hidden", "Worlds", new Vector2(0, -760)), isDefault: true)
            .State("WorldSelectPannel", MenuAnim.Slide("WorldSelectPannel", "Worlds", new Vector2(0, -760), Vector2.Zero, 0.45f).Active("Worlds", (0, true)))
            // Off screen the world buttons are also switched off, so nothing can press them while a list shows.
            .State("WorldSelectPannelReverse", MenuAnim.Slide("WorldSelectPannelReverse", "Worlds", Vector2.Zero, new Vector2(0, -760), 0.4f).Active("Worlds", (0, true), (0.38f, false))));

        // Only the forest buttons are kept, for the returned record; the button arrays of the
        // other two lists are dropped.
        var (forest, forestButtons) = LevelList(scene, canvas, "ForestLevels", "FOREST", EModeType.Forest, P.Forest);
        var (coal, _) = LevelList(scene, canvas, "CoalLevels", "COAL MINE", EModeType.Coal, P.Coal);
        var (desert, _) = LevelList(scene, canvas, "DesertLevels", "DESERT", EModeType.Desert, P.Desert);
        ui.m_forestLevels = forest;
        ui.m_coalLevels = coal;
        ui.m_desertLevels = desert;
        ui.m_canvasUI = canvas.GetComponent<Canvas>();
        ui.m_graphicsRaycasterUI = canvas.GetComponent<PointerInput>();
        ui.m_audioSourceClickBtn = click;
        // A 2 by 2 rect with no offset from the canvas centre, returned as a position reference;
        // nothing is painted on it.
        var centre = MenuUi.Rect(scene, "CentreMarker", canvas, Vector2.Zero, new Vector2(2, 2)).RectTransform!;
        return new Built(ui, forestWorld, coalWorld, desertWorld, forestButtons, forest.m_rectTransLevels!, centre);
    }

    /// <summary>
    /// Relies on WorldButton having added lock, art and counter in that order, so index 2 is the
    /// counter. It works while the counter is inactive, as on the coal and desert cards. A
    /// reordered child or renamed label makes this fail with a null reference during Build.
    /// </summary>
    private static Text CounterText(SceneObject world) => world.Transform.GetChild(2).Find("Count")!.SceneObject.GetComponent<Text>()!;

    /// <summary>A world button: child 0 lock overlay (with the buy button), child 1 art and name, child 2 star counter.</summary>
    private static SceneObject WorldButton(Scene scene, SceneObject parent, string name, Vector2 pos, Color color, string icon, string title, string sub,
        Action onClick, (string Name, int Price, Action Buy)? buy, bool unlocked)
    {
        var b = MenuUi.Button(scene, name, parent, pos, WorldSize, color, onClick);
        var lockOverlay = MenuUi.Fill(scene, "Lock", b);
        MenuUi.Paint(lockOverlay, "rounded", P.Dim, raycast: false);
        // The overlay darkens the card; its lock and price sit below the art, which is drawn after it.
        MenuUi.Picture(scene, "LockIcon", lockOverlay, "lock", P.Ink, new Vector2(0, -78), new Vector2(52, 52));
        if (buy is { } shop)
        {
            // Parented to the overlay, so the price button disappears together with the lock.
            MenuUi.IconButton(scene, shop.Name, lockOverlay, new Vector2(0, -158), new Vector2(240, 64), P.Accent, "icon:coin", Keys.Decimal(shop.Price), shop.Buy, fontSize: 28);
        }
        // The overlay and the star counter below take opposite states, so a new card shows exactly
        // one of them.
        lockOverlay.SetActive(!unlocked);

        // Groups picture and texts under one object, which keeps the card at three children
        // however many shapes WorldArt draws.
        var art = MenuUi.Fill(scene, "Art", b);
        WorldArt(scene, art, icon);
        MenuUi.Label(scene, "Name", art, title, new Vector2(0, 18), new Vector2(320, 56), 40, P.Ink, bold: true);
        MenuUi.Label(scene, "Sub", art, sub, new Vector2(0, -22), new Vector2(320, 34), 22, P.Ink.WithAlpha(0.8f));

        var counter = MenuUi.Rect(scene, "StarCounter", b, new Vector2(0, -160), new Vector2(220, 56));
        MenuUi.Paint(counter, "rounded", P.Panel, raycast: false);
        MenuUi.Picture(scene, "Star", counter, "star", P.Gold, new Vector2(-72, 0), new Vector2(40, 40));
        // The total is three stars per trail: 8 trails give 24, the desert's 4 give 12. It is
        // fixed text chosen by the icon name, so it must be kept in step with the trail counts
        // passed in Build.
        MenuUi.Label(scene, "Count", counter, icon == "desert" ? "00 / 12 " : "00 / 24 ", new Vector2(22, 0), new Vector2(150, 50), 28, P.Ink, bold: true);
        counter.SetActive(unlocked);
        return b;
    }

    /// <summary>A little scene per world: pines, a lamplit mine mouth, dunes under the sun.</summary>
    private static void WorldArt(Scene scene, SceneObject art, string world)
    {
        // Shared centre for the shapes. Offsets are chosen so that their feet line up: the mine
        // hill spans 108 ± 60, from 48 up, and its mouth, centred at 74 and 52 high, also starts
        // at 48.
        var at = new Vector2(0, 108);
        switch (world)
        {
            case "forest":
                MenuUi.Picture(scene, "Pine1", art, "triangle", Color.FromHex(0x1f5a2a), at + new Vector2(-48, -6), new Vector2(70, 96));
                MenuUi.Picture(scene, "Pine2", art, "triangle", Color.FromHex(0x2b7a38), at + new Vector2(0, 6), new Vector2(86, 120));
                MenuUi.Picture(scene, "Pine3", art, "triangle", Color.FromHex(0x1f5a2a), at + new Vector2(50, -10), new Vector2(64, 88));
                break;
            case "mine":
                MenuUi.Picture(scene, "Hill", art, "triangle", Color.FromHex(0x2e3138), at + new Vector2(0, 0), new Vector2(190, 120));
                MenuUi.Picture(scene, "Mouth", art, "rounded", Color.FromHex(0x121316), at + new Vector2(0, -34), new Vector2(62, 52));
                MenuUi.Picture(scene, "Lamp", art, "circle", P.Gold, at + new Vector2(44, -8), new Vector2(18, 18));
                break;
            // Takes any name other than forest and mine, so a new world without its own case gets
            // the dunes.
            default:
                MenuUi.Picture(scene, "Sun", art, "circle", Color.FromHex(0xfff1b8), at + new Vector2(36, 26), new Vector2(54, 54));
                MenuUi.Picture(scene, "Dune1", art, "triangle", Color.FromHex(0xb7772c), at + new Vector2(-40, -30), new Vector2(150, 60));
                MenuUi.Picture(scene, "Dune2", art, "triangle", Color.FromHex(0xa0621f), at + new Vector2(46, -36), new Vector2(130, 48));
                break;
        }
    }

    private static (LevelScrollAnim List, Button[] Buttons) LevelList(Scene scene, SceneObject canvas, string name, string title, EModeType mode, Color color)
    {
        var list = MenuUi.Fill(scene, name, canvas);
        MenuUi.Label(scene, "Header", list, title, new Vector2(0, 222), new Vector2(700, 56), 40, P.Ink, bold: true);
        var container = MenuUi.Rect(scene, "Levels", list, Vector2.Zero, new Vector2(1000, 420));
        // Keeps catalogue order, which is also the order of the returned buttons; the place on
        // screen comes from PositionInMode instead.
        var levels = Catalogue.Levels.Where(l => l.Mode == mode).ToArray();
        var buttons = new List<Button>();
        foreach (var level in levels)
        {
            // PositionInMode counts from 1, the grid from 0.
            var i = level.PositionInMode - 1;
            // More than four levels make two rows of four, otherwise one centred row. Position 6
            // gives i = 5, column 1, so x = -345 + 230 = -115 and y = -120. The grid holds eight:
            // a ninth would land on the fifth.
            var pos = levels.Length > 4 ? new Vector2(-345 + 230 * (i % 4), i < 4 ? 80 : -120) : new Vector2(-345 + 230 * i, -20);
            buttons.Add(LevelButton(scene, container, level, pos, color).GetComponent<Button>()!);
        }
        var anim = list.AddComponent<LevelScrollAnim>();
        anim.m_rectTransLevels = container.RectTransform;
        // The clips use an empty path, so they move the list object itself, header included, in
        // from 1400 to the right.
        MenuAnim.Add(list, new AnimatorController()
            .State("Idle", MenuAnim.Hold("Idle", "", new Vector2(1400, 0)), isDefault: true)
            .State("ExprHorzPannel", MenuAnim.Slide("ExprHorzPannel", "", new Vector2(1400, 0), Vector2.Zero, 0.5f))
            .State("ExprHorzPannelReverse", MenuAnim.Slide("ExprHorzPannelReverse", "", Vector2.Zero, new Vector2(1400, 0), 0.45f)));
        // Switched off last, so a list needs activating as well as its slide before it can be
        // seen.
        list.SetActive(false);
        return (anim, buttons.ToArray());
    }

    private static SceneObject LevelButton(Scene scene, SceneObject container, LevelEntry level, Vector2 pos, Color color)
    {
        // The object name uses the catalogue number padded to two digits (7 gives Level07), while
        // the label shows the position within the world.
        var b = MenuUi.Button(scene, $"Level{level.Number:00}", container, pos, new Vector2(210, 176), Color.Lerp(color, P.Panel, 0.35f));
        var keys = b.AddComponent<KeysAndAchievements>();
        // Hooked up after creation because the handler belongs to a component that can only be
        // added once the button exists.
        b.GetComponent<Button>()!.OnClick += keys.ClickLeveLoad;
        // The first level of a world starts open even when the world itself is still locked.
        var open = level.PositionInMode == 1;
        if (open) b.Default();

        var lockOverlay = MenuUi.Fill(scene, "Lock", b);
        MenuUi.Paint(lockOverlay, "rounded", P.Dim, raycast: false);
        MenuUi.Picture(scene, "LockIcon", lockOverlay, "lock", P.Ink, new Vector2(72, 56), new Vector2(40, 40));
        lockOverlay.SetActive(!open);

        var stars = MenuUi.Rect(scene, "Stars", b, new Vector2(0, -26), new Vector2(156, 44));
        for (var s = 0; s < 3; s++)
        {
            // Slots stand at x = -50, 0 and 50. The lit star covers its slot at the same size and
            // starts inactive, leaving the unlit one visible.
            var slot = MenuUi.Picture(scene, $"Slot{s + 1}", stars, "star", P.StarOff, new Vector2(-50 + 50 * s, 0), new Vector2(42, 42));
            MenuUi.Picture(scene, "Lit", slot, "star", P.Gold, Vector2.Zero, new Vector2(42, 42)).SetActive(false);
        }
        stars.SetActive(open);

        var time = MenuUi.Rect(scene, "TimePanel", b, new Vector2(0, -66), new Vector2(150, 30));
        MenuUi.Paint(time, "rounded", P.Panel, raycast: false);
        MenuUi.Label(scene, "Time", time, "-- : --", Vector2.Zero, new Vector2(140, 28), 20, P.Ink);
        time.SetActive(open);

        // What opens it: the level before it in the same world.
        var lockedLook = MenuUi.Label(scene, "LockedLook", b, open ? "" : $"Finish level {level.PositionInMode - 1}", new Vector2(0, -50), new Vector2(180, 34), 22, P.Muted, bold: true).SceneObject;
        // The label exists on open levels too, with empty text, so that it keeps its child index.
        // On a locked level at position 5 it reads "Finish level 4".
        lockedLook.SetActive(!open);

        // Added last so that it draws over the lock overlay, staying readable on locked levels,
        // and does not shift the indexes of the four children before it.
        MenuUi.Label(scene, "Number", b, Keys.Decimal(level.PositionInMode), new Vector2(0, 36), new Vector2(120, 80), 64, P.Ink, bold: true);
        return b;
    }
}
