/*
 * Hooks the button on its own object to a retry that saves preferences, resets the time scale and
 * loads the active scene again in the background.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A retry button: saves progress and reloads the level.</summary>
public class RetryButtonScript : Behaviour
{
    public int cou;

    protected override void OnStart()
    {
        cou = Prefs.GetInt(Keys.Re);
        if (GetComponent<Button>() is { } button) button.OnClick += RetryButtonCall;
    }

    public void RetryButtonCall()
    {
        Prefs.Save();
        LevelFlow.ResetTimeScale(Time);
        Scenes.LoadInBackground(Scenes.ActiveBuildIndex);
    }
}
