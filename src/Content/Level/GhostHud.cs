using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Level;

/// <summary>
/// The ghost of the level's best run and what it shows: the split against it, high in the middle of the screen,
/// and the "new best run" badge on the level-complete panel. Added after the track, so the ghost's fingerprint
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
        var panel = scene.FindWithTag(LevelCompletePanel.TagName);
        if (panel != null && panel.Transform.ChildCount > 0)
        {
            var window = panel.Transform.GetChild(0).SceneObject;
            ghost.newBestBadge = LevelUi.Label(scene, "NewBestRun", window, "NEW BEST RUN!", new Vector2(0, 212), new Vector2(420, 34), 26,
                LevelPalette.Good, bold: true).SceneObject;
        }
        return ghost;
    }
}
