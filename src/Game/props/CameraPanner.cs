using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Keeps asking its animator to play the camera pan, starting a little after it is enabled.</summary>
public class CameraPanner : Behaviour
{
    public const float Delay = 0.88f;

    public Animator? _camAnim;

    protected override void OnStart() => _camAnim = GetComponent<Animator>();

    protected override void OnFrame() => Invoke(nameof(playCamAnim), Delay);

    public void playCamAnim()
    {
        if (_camAnim.IsAlive()) _camAnim!.Play("camAnim");
    }
}
