using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Scene moves out of a level that several buttons share.</summary>
public static class LevelFlow
{
    /// <summary>The scene after <paramref name="buildIndex"/>; after the last level there is none, so the menu.</summary>
    public static int NextBuildIndex(int buildIndex) => buildIndex >= GameInfo.LastBuildIndex ? GameInfo.MenuScene : buildIndex + 1;

    /// <summary>Leaving a level must not carry a pause into the next scene: the time scale outlives loads.</summary>
    public static void ResetTimeScale(Time time)
    {
        if (time.Scale == 0) time.Scale = 1;
    }

    /// <summary>Hides the first nine children of the in-level canvas and shows its loading panel (child 8).</summary>
    public static void ShowLoadingPanel(SceneObject? canvas, SceneObject? loadPannel)
    {
        if (canvas.IsAlive())
        {
            var t = canvas!.Transform;
            for (var i = 0; i <= 8 && i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(false);
        }
        if (loadPannel.IsAlive()) loadPannel!.SetActive(true);
    }

    /// <summary>Child 8 of the canvas: the loading panel.</summary>
    public static SceneObject? LoadingPanelOf(SceneObject? canvas) =>
        canvas.IsAlive() && canvas!.Transform.ChildCount > 8 ? canvas.Transform.GetChild(8).SceneObject : null;
}
