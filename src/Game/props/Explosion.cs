using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A mine: anything entering its trigger sets it off. It frees and blows up the current bike's wheels, throws
/// the rider, declares the crash, hides itself and switches its object off 0.62 s later.
/// </summary>
public sealed class Explosion : Behaviour
{
    public const float DisableDelay = 0.62f;

    public AccordController? _instanceCurrent;
    public SceneObject? oCharac;
    public SceneObject? rCharc;
    public SceneObject? InputManager;
    public LevelTwoManager? lvlInstance;
    public ParticleEffect? explode;
    public Fall? _fallScript;

    protected override void OnStart()
    {
        if (Transform.ChildCount > 0) explode = Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>();
    }

    protected override void OnFrame()
    {
        if (!_fallScript.IsAlive()) _fallScript = Scene.FindObjectOfType<Fall>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // 1. the blast
        explode?.Play();
        // 2. the current bike and rider
        _instanceCurrent = InputManager?.GetComponent<AccordController>();
        if (lvlInstance != null)
        {
            oCharac = lvlInstance.bikerObjectAnim;
            rCharc = lvlInstance.currentbikerObject;
        }
        if (!_fallScript.IsAlive()) _fallScript = Scene.FindObjectOfType<Fall>();
        var c = _instanceCurrent;
        if (c != null)
        {
            // 3. free every part (this also ends a brake lock)
            foreach (var rb in new[] { c.body, c.rearWheel, c.frontWheel, c.rearFork, c.frontFork })
            {
                if (rb.IsAlive()) rb!.Constraints = RigidbodyConstraints.None;
            }
            // 4. blow the wheels up and out of the plane of the ride
            var t = Time.StepLength;
            if (c.rearWheel.IsAlive()) c.rearWheel!.AddForce(new Vector3(0, 3800 * t, 1200 * t), ForceMode.Impulse);
            if (c.frontWheel.IsAlive()) c.frontWheel!.AddForce(new Vector3(0, 5460 * t, 1200 * t), ForceMode.Impulse);
            // 5. wheels keep their x, nothing else
            if (c.rearWheel.IsAlive()) c.rearWheel!.Constraints = RigidbodyConstraints.FreezePositionX;
            if (c.frontWheel.IsAlive()) c.frontWheel!.Constraints = RigidbodyConstraints.FreezePositionX;
        }
        // 6. throw the rider
        AddExplosionFunctionCharacter();
        // 7. hide the mine so it cannot fire again
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (GetComponent<MeshRenderer>() is { } mr) mr.Enabled = false;
        // 8. and switch it off once the blast has shown
        Invoke(nameof(DisableMineObject), DisableDelay);
    }

    /// <summary>The mine throw: the ragdoll takes the rider's place, detached and kicked upward; the rider stays "connected".</summary>
    public void AddExplosionFunctionCharacter()
    {
        if (oCharac.IsAlive()) oCharac!.SetActive(false);
        if (rCharc.IsAlive())
        {
            rCharc!.SetActive(true);
            rCharc.Transform.SetParent(null, keepWorldPose: true);
            if (rCharc.Transform.ChildCount > 1 && rCharc.Transform.GetChild(1).SceneObject.GetComponent<Rigidbody>() is { } kick)
                kick.AddForce(new Vector3(0, 15, 0), ForceMode.Impulse);
        }
        if (_fallScript.IsAlive()) _fallScript!.crashed = true;
    }

    public void DisableMineObject() => SceneObject.SetActive(false);
}
