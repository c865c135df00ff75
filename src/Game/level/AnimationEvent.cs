using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Receives the events at the end of the panels' opening animations, which freeze the game.</summary>
public class AnimationEvent : Behaviour
{
    public bool flag;

    public void AnimationEventPause() => UIManager.Of(Scene)?.OnPaused();

    public void CrashedPause()
    {
        Debug.Log("Function Called");
        Time.Scale = 0;
    }

    public void FinishStarEvent() { }
}
