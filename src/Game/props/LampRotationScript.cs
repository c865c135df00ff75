using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Turns its object about its own x axis on every physics step (swinging mine lamps).</summary>
public sealed class LampRotationScript : Behaviour
{
    public float rotationSpeed = 12f;
    public Transform? mainTransform;

    protected override void OnStart() => mainTransform = Transform;

    protected override void OnPhysicsStep()
    {
        if (mainTransform == null) return;
        // The same turn every step: its quaternion is made again only when the speed or the step changes.
        var degrees = rotationSpeed * Time.StepLength;
        if (degrees != _turnDegrees)
        {
            _turnDegrees = degrees;
            _turn = MathUtil.FromEuler(degrees, 0, 0);
        }
        mainTransform.LocalRotation = mainTransform.LocalRotation * _turn;
    }

    private float _turnDegrees = float.NaN;
    private System.Numerics.Quaternion _turn;
}
