/*
 * Serves the level's menu buttons: it shows or hides a panel together with the shared backdrop,
 * pauses by setting the time scale, and loads other scenes. Other code reaches it through Of,
 * which looks it up by tag and gives null if there is none. Home and retry reset the time scale
 * before loading, because OnPaused may have left it at zero.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The in-level menu manager (tag "UMG"): shows and hides panels, pauses and leaves the level.</summary>
public class UIManager : Behaviour
{
    public const string TagName = "UMG";
    public const string Displayed = "IsdisPlayed";

    public Animator? fncPassAnimator;
    public SceneObject? pannelBG;

    public static UIManager? Of(Scene scene) => scene.FindWithTag(TagName)?.GetComponent<UIManager>();

    /// <summary>
    /// Backdrop and panel are checked separately, so either may be missing.
    /// </summary>
    public void EnabledBoolAnimator(Animator? amim)
    {
        if (pannelBG.IsAlive()) pannelBG!.SetActive(true);
        if (amim.IsAlive()) amim!.SetBool(Displayed, true);
    }

    public void DisabledBoolAnimator(Animator? anim)
    {
        if (pannelBG.IsAlive()) pannelBG!.SetActive(false);
        if (anim.IsAlive()) anim!.SetBool(Displayed, false);
    }

    public void OnPaused() => Time.Scale = 0;

    public void OnResume() => Time.Scale = 1;

    public void HomeButton()
    {
        LevelFlow.ResetTimeScale(Time);
        Scenes.Load(GameInfo.BootScene);
    }

    public void RetryButton()
    {
        LevelFlow.ResetTimeScale(Time);
        Scenes.Load(Scenes.ActiveBuildIndex);
    }

    public void NextButton() => Scenes.Load(LevelFlow.NextBuildIndex(Scenes.ActiveBuildIndex));
}
