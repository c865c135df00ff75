using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The pause button: opens the pause menu; the menu's opening animation then freezes the game.</summary>
public class PauseScript : Behaviour
{
    public const string PauseMenuTag = "PauseMenu";

    public Animator? pause;

    protected override void OnStart()
    {
        pause = Scene.FindWithTag(PauseMenuTag)?.GetComponent<Animator>();
        if (GetComponent<Button>() is { } button) button.OnClick += () => UIManager.Of(Scene)?.EnabledBoolAnimator(pause);
    }
}
