using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A one-shot mover: slides along world x every frame until x ≤ checkX; its trigger stays armed.</summary>
public sealed class RampTranslation : Behaviour
{
    public Transform? objectTransform;
    public bool translationTrue;
    public float translationSpeed;
    public float checkX;

    protected override void OnTriggerEnter(Collider other) => translationTrue = true;

    protected override void OnFrame()
    {
        if (objectTransform == null) return;
        if (translationTrue) objectTransform.Position += new Vector3(translationSpeed * Time.Delta, 0, 0);
        if (objectTransform.Position.X <= checkX) translationTrue = false;
    }
}
