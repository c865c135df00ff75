using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A tap effect on a scene object's collider.</summary>
public class MouseCLick : Behaviour
{
    public ParticleEffect? psystem;

    protected override void OnPointerDown()
    {
        if (psystem.IsAlive()) psystem!.Play();
        Debug.Log("Click Received");
    }
}
