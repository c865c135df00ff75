using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A home button of the pause menu or the level-complete panel: back to the menu behind the loading panel.</summary>
public class HomeButtonScript : Behaviour
{
    public SceneObject? _mainCanvas;
    public SceneObject? loadPannel;

    protected override void OnStart()
    {
        _mainCanvas = Scene.FindWithTag(LevelTwoManager.CanvasTag);
        loadPannel = LevelFlow.LoadingPanelOf(_mainCanvas);
    }

    public void HomeButtonCall()
    {
        LevelFlow.ResetTimeScale(Time);
        LevelFlow.ShowLoadingPanel(_mainCanvas, loadPannel);
        Scenes.LoadInBackground(GameInfo.MenuScene);
    }

    public void HomeButtonCall_levelcomp() => HomeButtonCall();
}
