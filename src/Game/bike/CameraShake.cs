/*
 * While shakeDuration is above zero, each frame places the transform at its rest position plus a
 * fresh random offset; otherwise it is put back at rest, so other writes to its local position do
 * not last.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Shakes a transform around where it was when enabled for as long as <see cref="shakeDuration"/> runs.</summary>
public class CameraShake : Behaviour
{
    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1.0f;
    public Vector3 originalPos;

    private readonly DeterministicRandom _random = new(0x5EED);

    protected override void OnCreate()
    {
        if (!camTransform.IsAlive()) camTransform = Transform;
    }

    protected override void OnEnable()
    {
        if (camTransform.IsAlive()) originalPos = camTransform!.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (!camTransform.IsAlive()) return;
        if (shakeDuration > 0)
        {
            camTransform!.LocalPosition = originalPos + InsideUnitSphere() * shakeAmount;
            // A decreaseFactor of 2 makes a 1 second shake last about half a second.
            shakeDuration -= Time.Delta * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform!.LocalPosition = originalPos;
        }
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            // Points outside the unit sphere are redrawn: (0.9, 0.9, 0) has squared length 1.62
            // and is rejected.
            var p = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
