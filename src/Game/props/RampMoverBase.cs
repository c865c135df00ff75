using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A one-shot mover: once anything enters its trigger it slides its object along world x every frame until the
/// object reaches its bound; its trigger stays armed. The movers differ only in the bound.
/// </summary>
public abstract class RampMoverBase : Behaviour
{
    public Transform? objectTransform;
    public bool translationTrue;
    public float translationSpeed;
    public float checkX;

    /// <summary>Whether an object at world <paramref name="x"/> has reached this mover's bound.</summary>
    protected abstract bool Reached(float x);

    protected override void OnTriggerEnter(Collider other) => translationTrue = true;

    protected override void OnFrame()
    {
        if (objectTransform == null) return;
        if (translationTrue) objectTransform.Position += new Vector3(translationSpeed * Time.Delta, 0, 0);
        if (Reached(objectTransform.Position.X)) translationTrue = false;
    }
}
