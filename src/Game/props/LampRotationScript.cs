using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Turns its object about its own x axis on every physics step (swinging mine lamps).</summary>
public sealed class LampRotationScript : Behaviour
{
    public float rotationSpeed = 12f;
    public Transform? mainTransform;

    protected override void OnStart() => mainTransform = Transform;

    protected override void OnPhysicsStep() => mainTransform?.Rotate(rotationSpeed * Time.StepLength, 0, 0);
}
