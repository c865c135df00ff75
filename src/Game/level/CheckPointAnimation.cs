using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Plays its animation while checkpoint <see cref="index"/> (the second one reached, unless a level's flag says
/// otherwise) is the current one.
/// </summary>
public class CheckPointAnimation : Behaviour
{
    public LevelTwoManager? _lvInstance;
    /// <summary>The checkpoint count at which this animation plays; 1 is the second checkpoint reached.</summary>
    public int index = 1;

    protected override void OnFrame()
    {
        if (!_lvInstance.IsAlive() || _lvInstance!.currentCheckpointindex != index) return;
        var anim = GetComponent<Animation>();
        // Asking again while it plays must not rewind it.
        if (anim != null && !anim.IsPlaying) anim.Play();
    }
}
