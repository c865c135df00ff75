using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The rider's crash sensor: a trigger around head and torso. Touching anything but a checkpoint or a level
/// trigger throws the rider off as a ragdoll, frees the bike and raises <see cref="crashed"/>.
/// </summary>
public class Fall : Behaviour
{
    public const string CheckpointTag = "Checkpoint";
    public const string LevelTriggerTag = "levelTrigger";
    /// <summary>Upward kick (N·s) a mine gives the ragdoll's core bone.</summary>
    public static readonly Vector3 MineThrow = new(0, 15, 0);

    public bool crashed;
    public SceneObject? originalCharacter;
    public SceneObject? ragdollCharacter;
    public Rigidbody? bikeBody;
    public Rigidbody? rearWheel;
    public Rigidbody? frontWheel;
    public Rigidbody? rearSuspension;
    public Rigidbody? frontSuspension;
    public bool isCon = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == CheckpointTag || tag == LevelTriggerTag) return;
        FallFunc();
    }

    /// <summary>The sensor crash. While <see cref="crashed"/> is still set a repeat changes nothing visible.</summary>
    public void FallFunc()
    {
        isCon = false;
        crashed = true;
        ThrowRider(originalCharacter, ragdollCharacter);
        foreach (var rb in new[] { bikeBody, rearWheel, frontWheel, rearSuspension, frontSuspension })
        {
            if (rb.IsAlive()) rb!.Constraints = RigidbodyConstraints.None;
        }
    }

    /// <summary>
    /// The mine throw: swaps the given rider for its ragdoll, kicks the ragdoll's core bone upward and raises
    /// <see cref="crashed"/>. The rider counts as still connected (<see cref="isCon"/> stays as it is).
    /// </summary>
    public void AddExplosionFunctionCharacter(SceneObject? animatedRider, SceneObject? ragdoll)
    {
        ThrowRider(animatedRider, ragdoll);
        if (ragdoll.IsAlive() && ragdoll!.Transform.ChildCount > 1
            && ragdoll.Transform.GetChild(1).SceneObject.GetComponent<Rigidbody>() is { } core)
        {
            core.AddForce(MineThrow, ForceMode.Impulse);
        }
        crashed = true;
    }

    /// <summary>The mine throw on this bike's own rider.</summary>
    public void AddExplosionFunctionCharacter() => AddExplosionFunctionCharacter(originalCharacter, ragdollCharacter);

    private void ThrowRider(SceneObject? animated, SceneObject? ragdoll)
    {
        if (animated.IsAlive()) animated!.SetActive(false);
        if (!ragdoll.IsAlive()) return;
        var wasLoose = ragdoll!.Transform.Parent == null;
        ragdoll.SetActive(true);
        if (wasLoose) return;
        ragdoll.Transform.SetParent(null, keepWorldPose: true);
        // The rider leaves the bike at the bike's own speed, so it flies on instead of stopping dead.
        if (bikeBody.IsAlive())
        {
            foreach (var bone in ragdoll.GetComponentsInChildren<Rigidbody>())
            {
                bone.Velocity = bikeBody!.GetPointVelocity(bone.Transform.Position);
                bone.AngularVelocity = bikeBody.AngularVelocity;
            }
        }
    }
}
