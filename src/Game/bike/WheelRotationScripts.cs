using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A visible wheel: follows a physics wheel's position and spins by the bike's speed, so the wheel looks right
/// even while the brake locks the physics wheel. The spin is per rendered frame.
/// </summary>
public abstract class WheelRotationBase : Behaviour
{
    public Transform? pTrans;
    public Rigidbody? rearWheelObject;
    public AccordController? _controllerInstance;
    public Transform? frontWheelTrans;

    /// <summary>Degrees of spin per rendered frame per m/s of speed.</summary>
    protected abstract float SpinFactor { get; }

    protected override void OnStart() => pTrans = Transform;

    protected override void OnFrame()
    {
        if (!_controllerInstance.IsAlive()) _controllerInstance = Scene.FindObjectOfType<AccordController>();
        if (frontWheelTrans.IsAlive()) Transform.Position = frontWheelTrans!.Position;
        var s = rearWheelObject.IsAlive() ? rearWheelObject!.Velocity.Length() : 0f;
        var grounded = _controllerInstance.IsAlive() && !_controllerInstance!.inAir;
        Transform.Rotate(0, 0, grounded ? -SpinFactor * s : 0f);
    }
}

public class FrontWheelRotationScript : WheelRotationBase
{
    protected override float SpinFactor => 1.5f;
}

public class RearWheelRotationScript : WheelRotationBase
{
    protected override float SpinFactor => 2.7f;
}
