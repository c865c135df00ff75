using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Plays its animation once the second checkpoint reached is the current one.</summary>
public class CheckPointAnimation : Behaviour
{
    public LevelTwoManager? _lvInstance;

    protected override void OnFrame()
    {
        if (!_lvInstance.IsAlive() || _lvInstance!.currentCheckpointindex != 1) return;
        var anim = GetComponent<Animation>();
        // Asking again while it plays must not rewind it.
        if (anim != null && !anim.IsPlaying) anim.Play();
    }
}
