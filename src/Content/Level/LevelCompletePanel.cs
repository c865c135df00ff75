/*
 * Builds the result window once, as part of the level canvas, and leaves its numbers and stars to
 * components and animations that act at the finish. Build makes the panel, its window, the star
 * slots, five result rows through Row, and the buttons, then attaches the show/hide animation to
 * the panel. GhostHud later finds the panel by its tag and adds to its first child, so the window
 * must stay child 0.
 */
using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Level;

/// <summary>
/// The level-complete panel (tag "LVC"), child 6 of the canvas. Child 0 holds the star slots under its own child
/// 0: slot i's child 0 is the star that the finish switches on. Then the result rows and the buttons.
/// </summary>
public static class LevelCompletePanel
{
    public const string TagName = "LVC";

    public static SceneObject Build(Scene scene, SceneObject canvas)
    {
        var panel = LevelUi.Fill(scene, "LevelComplete", canvas);
        panel.Tag = TagName;
        var window = LevelUi.Picture(scene, "Window", panel, "rounded", LevelPalette.Panel, Vector2.Zero, new Vector2(760, 600));
        window.GetComponent<Image>()!.RaycastTarget = true;

        // Four slots: Forest and Desert finishes light slots 1 to 3, the mine finish slots 0 to 2.
        var stars = LevelUi.Rect(scene, "StarSlots", window, new Vector2(0, 205), new Vector2(480, 110));
        // Slot centres fall at x = -180, -60, 60 and 180, symmetric about the window's middle,
        // with 24 units between the 96-wide stars.
        for (var i = 0; i < 4; i++)
        {
            var slot = LevelUi.Picture(scene, $"Slot{i}", stars, "star", LevelPalette.StarOff, new Vector2(-180 + i * 120, 0), new Vector2(96, 96));
            var star = LevelUi.Picture(scene, "Star", slot, "star", LevelPalette.Gold, Vector2.Zero, new Vector2(96, 96));
            LevelUi.Animate(star, LevelUi.Pop("starTrig"));
            star.SetActive(false);
        }
        LevelUi.Label(scene, "Title", window, "Level complete!", new Vector2(0, 270), new Vector2(700, 60), 46, LevelPalette.Gold, bold: true);

        Row<TimeTaken>(scene, window, "Time", 125, b => b.isActive = true);
        Row<StuntBonus>(scene, window, "Stunt bonus", 80, b => b.isActive = true);
        Row<LevelCompleteBonus>(scene, window, "Life bonus", 35, _ => { });
        Row<AchieveMentBonus>(scene, window, "Star bonus", -10, _ => { });
        Row<TotalBonus>(scene, window, "Coins", -60, _ => { });

        LevelUi.Button(scene, "RetryButton", window, "Retry", new Vector2(-240, -220), new Vector2(200, 80), LevelPalette.Accent).AddComponent<RetryButtonScript>();
        var home = LevelUi.Button(scene, "HomeButton", window, "Menu", new Vector2(0, -220), new Vector2(200, 80), LevelPalette.PanelLight);
        var homeScript = home.AddComponent<HomeButtonScript>();
        // Uses the level-complete handler, where the Menu buttons of the pause and crashed panels
        // use HomeButtonCall.
        home.GetComponent<Button>()!.OnClick += homeScript.HomeButtonCall_levelcomp;
        LevelUi.Button(scene, "NextButton", window, "Next", new Vector2(240, -220), new Vector2(200, 80), LevelPalette.Good).AddComponent<NextButtonScript>();
        // RewardButton makes it 120 high, which at y -130 would overlap the Coins row and the
        // lower buttons; at 70 it spans -95 to -165 and clears both.
        LevelCanvas.RewardButton(scene, window, "DoubleRewardButton", "Double", "coins x2", new Vector2(0, -130)).RectTransform!.SizeDelta = new Vector2(260, 70);

        // "Window" has to match the child's name above, and FinishStarEvent belongs to the
        // AnimationEvent component added to this same panel.
        LevelUi.Animate(panel, LevelUi.ShowHide("lvComp", "Window", 0.4f, nameof(AnimationEvent.FinishStarEvent)));
        panel.AddComponent<AnimationEvent>();
        return panel;
    }

    /// <summary>
    /// T goes on the value label's own object, beside its text and pop animation, and setup runs
    /// only after T has been added.
    /// </summary>
    private static void Row<T>(Scene scene, SceneObject window, string caption, float y, Action<T> setup) where T : Behaviour, new()
    {
        LevelUi.Label(scene, caption + "Caption", window, caption, new Vector2(-150, y), new Vector2(300, 44), 30, LevelPalette.Muted, TextAlign.Left);
        var value = LevelUi.Label(scene, caption + "Value", window, "0", new Vector2(170, y), new Vector2(220, 44), 32, bold: true, align: TextAlign.Right);
        LevelUi.Animate(value.SceneObject, LevelUi.Pop("starTrig"));
        setup(value.SceneObject.AddComponent<T>());
    }
}
