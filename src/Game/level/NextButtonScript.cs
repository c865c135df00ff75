using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The next-level button: loads the following level behind the loading panel (the menu after the last).</summary>
public class NextButtonScript : Behaviour
{
    public SceneObject? _mainCanvas;
    public SceneObject? loadPannel;

    protected override void OnStart()
    {
        _mainCanvas = Scene.FindWithTag(LevelTwoManager.CanvasTag);
        if (GetComponent<Button>() is { } button) button.OnClick += NextButtonCall;
        loadPannel = LevelFlow.LoadingPanelOf(_mainCanvas);
    }

    public void NextButtonCall()
    {
        LevelFlow.ShowLoadingPanel(_mainCanvas, loadPannel);
        Scenes.LoadInBackground(LevelFlow.NextBuildIndex(Scenes.ActiveBuildIndex));
    }
}
