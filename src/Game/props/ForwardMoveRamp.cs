using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A one-shot mover: slides a ramp along world x on the physics step until x ≤ checkX, then retires its trigger.</summary>
public sealed class ForwardMoveRamp : Behaviour, IOneShotMover
{
    Transform? IOneShotMover.Moved => forwardRamp;
    void IOneShotMover.Halt() => isTranslating = false;

    public Transform? forwardRamp;
    public float rtrSpeed = -8f;
    public bool isTranslating;
    public float checkX;

    protected override void OnTriggerEnter(Collider other) => isTranslating = true;

    protected override void OnPhysicsStep()
    {
        if (forwardRamp == null) return;
        if (isTranslating) forwardRamp.Position += new Vector3(rtrSpeed * Time.StepLength, 0, 0);
        if (forwardRamp.Position.X <= checkX)
        {
            isTranslating = false;
            SceneObject.SetActive(false);
        }
    }
}
