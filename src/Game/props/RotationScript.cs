using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Turns its object about its own y axis on every physics step (turning wheels).</summary>
public sealed class RotationScript : Behaviour
{
    public float rotationSpeed = 12f;
    public Transform? mainTransform;

    protected override void OnStart() => mainTransform = Transform;

    protected override void OnPhysicsStep() => mainTransform?.Rotate(0, rotationSpeed * Time.StepLength, 0);
}
