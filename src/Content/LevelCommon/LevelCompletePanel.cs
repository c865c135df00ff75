using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.LevelCommon;

/// <summary>
/// The level-complete panel (tag "LVC"). Child 0 is the window, whose child 0 holds the four star slots, each
/// with its lit star as child 0: the Forest and Desert finishes light slots 1 to 3 and the mine finish slots 0
/// to 2, so the slot a world never lights is left empty and only three stars show. Under the stars the result
/// rows count up one after the other, and confetti falls once the window has popped open: it hangs after the star
/// slots (their fifth child), so it draws over the window's plate and stars but under every row, goal and label.
/// </summary>
public static class LevelCompletePanel
{
    public const string TagName = SceneNames.LevelCompletePanel;
    private const float OpenLength = 0.45f;
    /// <summary>The centre of the result column; the star goals take the window's right side.</summary>
    private const float Left = -190f;
    private const string ConfettiPath = "Window/StarSlots/Confetti";
    private static readonly Color Confetti1 = Color.FromHex(0xff8a1f);
    private static readonly Color Confetti2 = Color.FromHex(0x45b35a);
    private static readonly Color Confetti3 = Color.FromHex(0x2f9be0);
    private static readonly Color Confetti4 = Color.FromHex(0xffc93c);
    private static readonly Color Confetti5 = Color.FromHex(0xe35d8f);

    public static SceneObject Build(Scene scene, SceneObject canvas)
    {
        var mode = scene.BuildIndex is >= 2 and <= GameInfo.LastBuildIndex ? Catalogue.Level(scene.BuildIndex - 1).Mode : EModeType.Forest;
        var level = scene.BuildIndex is >= 2 and <= GameInfo.LastBuildIndex ? Catalogue.Level(scene.BuildIndex - 1) : Catalogue.Level(1);

        var panel = LevelUi.Fill(scene, "LevelComplete", canvas);
        panel.Tag = TagName;
        // The panel dims the track behind it by itself; it never takes a press, so the riding controls stay reachable while it is hidden.
        LevelUi.Paint(panel, "rect", Color.Black.WithAlpha(0), raycast: false);
        var window = LevelUi.Picture(scene, "Window", panel, "rounded", LevelPalette.Panel, Vector2.Zero, new Vector2(1160, 640));
        window.GetComponent<Image>()!.RaycastTarget = true;

        var slots = Stars(scene, window, mode);
        ConfettiShower(scene, slots);
        Goals(scene, window, level.Number);
        LevelUi.Label(scene, "Title", window, "LEVEL COMPLETE", new Vector2(Left, 285), new Vector2(720, 56), 44, LevelPalette.Gold, bold: true);
        LevelUi.Label(scene, "Subtitle", window, $"{Catalogue.WorldName(level.Mode)} · Level {level.PositionInMode}", new Vector2(Left, 248), new Vector2(600, 30), 24, LevelPalette.Muted);

        var rows = panel.AddComponent<ResultPanel>();
        var time = Row<TimeTaken>(scene, window, "Time", "Time", 92, "00 : 00");
        time._tmins = canvas.GetComponentInChildren<TimerScript>(includeInactive: true);
        rows.timeRow = time;
        rows.stuntRow = Row<StuntBonus>(scene, window, "Stunt", "Stunts", 48, "");
        Row<LevelCompleteBonus>(scene, window, "Life", "Life bonus", 4, "0");
        Row<AchieveMentBonus>(scene, window, "Star", "Star bonus", -40, "0");
        var coins = Row<TotalBonus>(scene, window, "Coins", "Coins", -92, "0", highlight: true);
        LevelUi.Picture(scene, "CoinIcon", coins.SceneObject.Transform.Parent!.SceneObject, "icon:coin", LevelPalette.Gold, new Vector2(-250, 0), new Vector2(34, 34));

        // The mine's finish pays the whole bonus at once and has no doubled reward to offer.
        if (mode != EModeType.Coal) DoubleButton(scene, window);

        LevelUi.Button(scene, "RetryButton", window, "Retry", new Vector2(Left - 250, -264), new Vector2(210, 68), LevelPalette.Accent).AddComponent<RetryButtonScript>();
        var home = LevelUi.Button(scene, "HomeButton", window, "Menu", new Vector2(Left, -264), new Vector2(210, 68), LevelPalette.PanelLight);
        var homeScript = home.AddComponent<HomeButtonScript>();
        home.GetComponent<Button>()!.OnClick += homeScript.HomeButtonCall_levelcomp;
        LevelCanvas.Answers(home, 56);
        var next = LevelUi.Button(scene, "NextButton", window, level.Number == GameInfo.LevelCount ? "Finish" : "Next", new Vector2(Left + 250, -264), new Vector2(210, 68), LevelPalette.Good);
        next.AddComponent<NextButtonScript>();
        next.GetComponent<Button>()!.IsDefault = true;

        LevelUi.Animate(panel, PanelController());
        panel.AddComponent<AnimationEvent>();
        return panel;
    }

    private static void DoubleButton(Scene scene, SceneObject window)
    {
        var d = LevelCanvas.RewardButton(scene, window, "DoubleRewardButton", "Double", "your coins", new Vector2(Left, -172));
        d.RectTransform!.SizeDelta = new Vector2(280, 72);
        var doubler = d.AddComponent<DoubleReward>();
        // No video is ever offered for the doubled reward: a press says so in the button's toast.
        d.GetComponent<Button>()!.OnClick += doubler.NoVideo;
        // Its bubble rises over the coin row rather than over the buttons below.
        d.Transform.GetChild(3).SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 62);
    }

    /// <summary>The level's star goals in the goals panel's words, one star each, lit for the goals the run met.</summary>
    private static void Goals(Scene scene, SceneObject window, int level)
    {
        var column = LevelUi.Picture(scene, "StarGoals", window, "rounded", LevelPalette.PanelLight.WithAlpha(0.55f), new Vector2(370, 20), new Vector2(360, 420));
        column.GetComponent<Image>()!.RaycastTarget = false;
        LevelUi.Label(scene, "Heading", column, "STAR GOALS", new Vector2(0, 172), new Vector2(320, 40), 26, LevelPalette.Gold, bold: true);
        LevelUi.Label(scene, "Rule", column, "Each goal met earns one star", new Vector2(0, 136), new Vector2(320, 30), 20, LevelPalette.Muted);
        var goals = LevelGoals.For(level);
        var view = column.AddComponent<ResultGoals>();
        view.stars = new Image?[goals.Length];
        view.lines = new Text?[goals.Length];
        for (var i = 0; i < goals.Length; i++)
        {
            var y = 70 - i * 96;
            view.stars[i] = LevelUi.Picture(scene, $"Goal{i + 1}Star", column, "star", LevelPalette.StarOff, new Vector2(-140, y), new Vector2(40, 40)).GetComponent<Image>();
            view.lines[i] = LevelUi.Label(scene, $"Goal{i + 1}", column, goals[i], new Vector2(26, y), new Vector2(270, 84), 22, LevelPalette.Muted, TextAlign.Left);
        }
        view.lit = LevelPalette.Gold;
        view.dim = LevelPalette.StarOff;
        view.litText = LevelPalette.Ink;
        view.dimText = LevelPalette.Muted;
    }

    /// <summary>Three visible slots, the middle one larger and raised; each lit star pops in with a burst ring.</summary>
    private static SceneObject Stars(Scene scene, SceneObject window, EModeType mode)
    {
        var stars = LevelUi.Rect(scene, "StarSlots", window, new Vector2(Left, 158), new Vector2(480, 130));
        var firstLit = mode == EModeType.Coal ? 0 : 1;
        for (var i = 0; i < 4; i++)
        {
            var visible = i >= firstLit && i < firstLit + 3;
            var place = i - firstLit;
            var size = place == 1 ? 116f : 92f;
            var pos = new Vector2((place - 1) * 130f, place == 1 ? 14f : 0f);
            var slot = LevelUi.Rect(scene, $"Slot{i}", stars, visible ? pos : Vector2.Zero, new Vector2(size, size));
            if (visible) LevelUi.Paint(slot, "star", LevelPalette.StarOff, raycast: false);
            var star = LevelUi.Picture(scene, "Star", slot, "star", LevelPalette.Gold, Vector2.Zero, new Vector2(size, size));
            var ring = LevelUi.Picture(scene, "Burst", star, "ring", LevelPalette.Gold, Vector2.Zero, new Vector2(size, size));
            LevelUi.Animate(star, StarPop());
            star.SetActive(false);
            _ = ring;
        }
        return stars;
    }

    private static T Row<T>(Scene scene, SceneObject window, string name, string caption, float y, string initial, bool highlight = false) where T : Behaviour, new()
    {
        var row = LevelUi.Picture(scene, name + "Row", window, "rounded", highlight ? LevelPalette.Gold.WithAlpha(0.16f) : LevelPalette.PanelLight.WithAlpha(0.55f),
            new Vector2(Left, y), new Vector2(560, highlight ? 50 : 40));
        LevelUi.Label(scene, name + "Caption", row, caption, new Vector2(highlight ? -80 : -110, 0), new Vector2(300, 40), highlight ? 30 : 26,
            highlight ? LevelPalette.Gold : LevelPalette.Muted, TextAlign.Left, bold: highlight);
        var value = LevelUi.Label(scene, name + "Value", row, initial, new Vector2(150, 0), new Vector2(220, 40), highlight ? 34 : 28,
            highlight ? LevelPalette.Gold : LevelPalette.Ink, TextAlign.Right, bold: true);
        LevelUi.Animate(value.SceneObject, LevelUi.Pop(FinishLinks.RowParam));
        return value.SceneObject.AddComponent<T>();
    }

    /// <summary>Hidden until "lvComp"; the window pops open, the confetti starts, and at the end the time and stunt rows count.</summary>
    private static AnimatorController PanelController()
    {
        var hidden = new AnimationClip("Hidden", 0.01f)
            .With(new Track("", TrackProperty.Alpha, new Key(0, Vector3.Zero)))
            .With(new Track("Window", TrackProperty.Active, new Key(0, Vector3.Zero)))
            .With(new Track(ConfettiPath, TrackProperty.Active, new Key(0, Vector3.Zero)));
        var open = new AnimationClip("Open", OpenLength)
            .With(new Track("Window", TrackProperty.Active, new Key(0, Vector3.One)))
            .With(new Track(ConfettiPath, TrackProperty.Active, new Key(0, Vector3.One)))
            .With(new Track("", TrackProperty.Alpha, new Key(0, Vector3.Zero), new Key(OpenLength, new Vector3(0.55f, 0, 0))))
            .With(new Track("Window", TrackProperty.LocalScale, new Key(0, new Vector3(0.5f, 0.5f, 1)),
                new Key(OpenLength * 0.7f, new Vector3(1.06f, 1.06f, 1)), new Key(OpenLength, Vector3.One)))
            .WithEvent(OpenLength, nameof(ResultPanel.OpenRows));
        return new AnimatorController()
            .State("Hidden", hidden, isDefault: true)
            .State("Open", open)
            .Transition(null, "Open", (FinishScript.PanelParamName, true))
            .Transition("Open", "Hidden", (FinishScript.PanelParamName, false));
    }

    /// <summary>A lit star drops in big and settles; its ring bursts out and fades.</summary>
    private static AnimatorController StarPop()
    {
        var idle = new AnimationClip("Idle", 0.01f);
        var pop = new AnimationClip("Pop", 0.5f)
            .With(new Track("", TrackProperty.LocalScale, new Key(0, new Vector3(2.2f, 2.2f, 1)), new Key(0.22f, new Vector3(0.9f, 0.9f, 1)),
                new Key(0.32f, new Vector3(1.08f, 1.08f, 1)), new Key(0.4f, Vector3.One)))
            .With(new Track("Burst", TrackProperty.LocalScale, new Key(0.18f, new Vector3(0.8f, 0.8f, 1)), new Key(0.5f, new Vector3(1.9f, 1.9f, 1))))
            .With(new Track("Burst", TrackProperty.Alpha, new Key(0, Vector3.Zero), new Key(0.18f, Vector3.One), new Key(0.5f, Vector3.Zero)));
        return new AnimatorController().State("Idle", idle, isDefault: true).State("Pop", pop)
            .Transition("Idle", "Pop", (FinishLinks.RowParam, true));
    }

    /// <summary>Forty pieces of confetti over the whole screen, falling and fluttering once, each on its own delay.</summary>
    private static void ConfettiShower(Scene scene, SceneObject slots)
    {
        // Centred on the window again, whatever the slots' own place in it.
        var at = slots.RectTransform!.AnchoredPosition;
        var shower = LevelUi.Rect(scene, "Confetti", slots, -at, new Vector2(1280, 840));
        var rnd = new DeterministicRandom(0xC0FFEE);
        Color[] colors = [Confetti1, Confetti2, Confetti3, Confetti4, Confetti5];
        for (var i = 0; i < 40; i++)
        {
            var x = rnd.Range(-620f, 620f);
            var drift = rnd.Range(-90f, 90f);
            var delay = rnd.Range(0f, 1.4f);
            var fall = rnd.Range(1.8f, 3.0f);
            var w = rnd.Range(10f, 18f);
            var piece = LevelUi.Picture(scene, $"Piece{i}", shower, i % 3 == 0 ? "circle" : "rect", colors[i % colors.Length], new Vector2(x, 420), new Vector2(w, w * 1.6f));
            var end = delay + fall;
            var clip = new AnimationClip("Fall", end + 0.05f)
                .With(new Track("", TrackProperty.AnchoredPosition,
                    new Key(0, new Vector3(x, 420, 0)), new Key(delay, new Vector3(x, 420, 0)),
                    new Key(delay + fall * 0.35f, new Vector3(x + drift, 140, 0)), new Key(delay + fall * 0.7f, new Vector3(x - drift * 0.5f, -130, 0)),
                    new Key(end, new Vector3(x + drift * 0.3f, -420, 0))))
                .With(new Track("", TrackProperty.LocalScale,
                    new Key(delay, Vector3.One), new Key(delay + 0.3f, new Vector3(0.3f, 1, 1)), new Key(delay + 0.6f, Vector3.One),
                    new Key(delay + 0.9f, new Vector3(0.3f, 1, 1)), new Key(delay + 1.2f, Vector3.One)))
                .With(new Track("", TrackProperty.Alpha, new Key(0, Vector3.Zero), new Key(delay, Vector3.Zero), new Key(delay + 0.05f, Vector3.One),
                    new Key(end - 0.4f, Vector3.One), new Key(end, Vector3.Zero)));
            LevelUi.Animate(piece, new AnimatorController().State("Fall", clip, isDefault: true));
        }
        shower.SetActive(false);
    }
}
