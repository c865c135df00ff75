/*
 * Holds the game at time scale zero from the moment the button starts until a click resets the
 * scale, shows the loading panel and starts loading the menu scene.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The goals panel's close button: leaves the level for the menu.</summary>
public class CloseGoalsScript : Behaviour
{
    public SceneObject? _mainCanvas;
    public SceneObject? loadPannel;

    protected override void OnStart()
    {
        _mainCanvas = Scene.FindWithTag(LevelTwoManager.CanvasTag);
        loadPannel = LevelFlow.LoadingPanelOf(_mainCanvas);
        Time.Scale = 0;
        if (GetComponent<Button>() is { } button) button.OnClick += CLickGo;
    }

    public void CLickGo()
    {
        // Lifts the freeze set in OnStart before the menu load begins.
        LevelFlow.ResetTimeScale(Time);
        LevelFlow.ShowLoadingPanel(_mainCanvas, loadPannel);
        Scenes.LoadInBackground(GameInfo.MenuScene);
    }
}
