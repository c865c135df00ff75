using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Shakes the scene's camera when its mine goes off, so the blast is felt as well as seen.</summary>
public sealed class BlastShake : Behaviour
{
    public float seconds = 0.45f;
    public CameraShake? shake;

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a live mine shakes: one already spent has its collider off and reports nothing anyway.
        if (!shake.IsAlive()) shake = Scene.FindObjectOfType<CameraShake>();
        if (shake.IsAlive()) shake!.shakeDuration = MathF.Max(shake.shakeDuration, seconds);
    }
}
