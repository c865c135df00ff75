using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A wind zone: once entered it follows the current bike for the rest of the scene and pushes its body with a
/// constant force whenever anything stays inside. The step's work runs before that step's trigger reports, so
/// the force set in a step follows the stay reports of the step before.
/// </summary>
public sealed class WIndScript : Behaviour
{
    public bool windEffect;
    public bool isFlowing;
    public SceneObject? iManager;
    public AccordController? _instAccord;
    public ConstantForce? _windForce;
    public Rigidbody? bikeBody;
    public Vector3 forceWnd;

    protected override void OnStart() => _instAccord = iManager?.GetComponent<AccordController>();

    protected override void OnTriggerEnter(Collider other) => isFlowing = true;

    protected override void OnTriggerStay(Collider other) => windEffect = true;

    protected override void OnTriggerExit(Collider other)
    {
        windEffect = false;
        if (_windForce.IsAlive()) _windForce!.Force = Vector3.Zero;
    }

    protected override void OnPhysicsStep()
    {
        if (isFlowing && _instAccord != null)
        {
            bikeBody = _instAccord.body;
            _windForce = bikeBody.IsAlive() ? bikeBody!.GetComponent<ConstantForce>() : null;
        }
        if (windEffect && _windForce.IsAlive()) _windForce!.Force = forceWnd;
    }
}
