using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Starts a scenery animation once anything enters its trigger volume.</summary>
public class AnimationPlayScript : Behaviour
{
    public Animator? rmAnim;

    protected override void OnTriggerEnter(Collider other)
    {
        if (rmAnim.IsAlive()) rmAnim!.SetBool("PlayAnim", true);
    }
}
