using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.LevelCommon;

/// <summary>
/// The ghost of the level's best run and what it shows: the split against it, high in the middle of the screen,
/// and, on the level-complete panel, the "new best run" badge over the star goals and "Watch best run" under them. Added after the track, so the ghost's fingerprint
/// sees the whole level as built.
/// </summary>
internal static class GhostHud
{
    public static GhostRider Add(Scene scene)
    {
        var ghost = scene.CreateObject("GhostRider").AddComponent<GhostRider>();
        // Appended to the canvas, so the children the game finds by index keep their places; it stays up over
        // the finish, when the riding interface is put away.
        var canvas = scene.FindWithTag(LevelTwoManager.CanvasTag)!;
        ghost.splitText = LevelUi.Label(scene, "GhostSplit", canvas, "", new Vector2(0, -150), new Vector2(360, 64), 48, bold: true, anchor: LevelUi.Top);
        // At the finish the panel comes up: the split moves over its star goals, under the new-best badge.
        ghost.finishSplitPlace = (new Vector2(370, -108), 34f);
        var panel = scene.FindWithTag(LevelCompletePanel.TagName);
        if (panel != null && panel.Transform.ChildCount > 0)
        {
            var window = panel.Transform.GetChild(0).SceneObject;
            ghost.newBestBadge = LevelUi.Label(scene, "NewBestRun", window, "NEW BEST RUN!", new Vector2(370, 285), new Vector2(360, 40), 30,
                LevelPalette.Good, bold: true).SceneObject;
            ghost.watchButton = LevelUi.Button(scene, "WatchBestButton", window, "Watch best run", new Vector2(370, -264), new Vector2(300, 68),
                LevelPalette.PanelLight, fontSize: 26).GetComponent<Button>();
        }
        // Watching: a press anywhere leaves (the back key presses the same button); the banner says so.
        var leave = LevelUi.Fill(scene, "WatchLeaveButton", canvas);
        LevelUi.Paint(leave, "rect", Color.Black.WithAlpha(0));
        ghost.leaveButton = leave.AddComponent<Button>();
        // The whole screen is the button: no focus ring round it.
        ghost.leaveButton.Focusable = false;
        // Before every other way back: while watching, the back key leaves.
        LevelCanvas.Answers(leave, 1, pause: true);
        var banner = LevelUi.Picture(scene, "WatchBanner", canvas, "rounded", LevelPalette.Control, new Vector2(0, -60), new Vector2(620, 70), LevelUi.Top);
        LevelUi.Label(scene, "Title", banner, "WATCHING BEST RUN", new Vector2(0, 12), new Vector2(600, 34), 28, LevelPalette.Gold, bold: true);
        LevelUi.Label(scene, "Hint", banner, "Esc or click to leave", new Vector2(0, -18), new Vector2(600, 24), 20, LevelPalette.Muted);
        banner.GetComponent<Image>()!.RaycastTarget = false;
        ghost.watchBanner = banner;
        return ghost;
    }
}
