using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A one-shot mover: slides along world x on the physics step until x ≥ checkX, then retires its trigger.</summary>
public sealed class ForwardTranslate : Behaviour, IOneShotMover
{
    Transform? IOneShotMover.Moved => mrTrans;
    void IOneShotMover.Halt() => isTranslating = false;

    public Transform? mrTrans;
    public bool isTranslating;
    public float checkX;
    public float translateSpeed;

    protected override void OnTriggerEnter(Collider other) => isTranslating = true;

    protected override void OnPhysicsStep()
    {
        if (mrTrans == null) return;
        if (isTranslating) mrTrans.Position += new Vector3(translateSpeed * Time.StepLength, 0, 0);
        if (mrTrans.Position.X >= checkX)
        {
            isTranslating = false;
            SceneObject.SetActive(false);
        }
    }
}
