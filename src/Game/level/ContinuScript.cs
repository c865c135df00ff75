using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The pause menu's continue button: closes the menu and lets the game run again.</summary>
public class ContinuScript : Behaviour
{
    public Animator? pause;

    protected override void OnStart()
    {
        pause = Scene.FindWithTag(PauseScript.PauseMenuTag)?.GetComponent<Animator>();
        if (GetComponent<Button>() is not { } button) return;
        button.OnClick += () => UIManager.Of(Scene)?.DisabledBoolAnimator(pause);
        button.OnClick += () => UIManager.Of(Scene)?.OnResume();
    }
}
